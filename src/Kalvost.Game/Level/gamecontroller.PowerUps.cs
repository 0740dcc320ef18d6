/*
 * Exposes power-up state as properties that read and write straight through to B and H, so no
 * second copy can drift out of step. CheatTime and the bullet properties go to B, the health ones
 * to H; the message constants take their text from Level.PowerUps at compile time.
 */
namespace Kalvost.Game.Level;

/// <summary>The story controller's extra read-outs of the shared <see cref="Level.PowerUps"/>.</summary>
public partial class gamecontroller
{
    public const string BulletsInUseMessage = Level.PowerUps.BulletsInUseMessage;
    public const string HealthInUseMessage = Level.PowerUps.HealthInUseMessage;

    public float CheatTime { get => B.Time; set => B.Time = value; }
    public float HealthCheatTime { get => H.Time; set => H.Time = value; }
    public bool BulletCheatOnce { get => B.Running; set => B.Running = value; }
    public bool HealthCheatOnce { get => H.Running; set => H.Running = value; }
    public int BulletCheatCounter { get => B.Counter; set => B.Counter = value; }
    public int HealthCheatCounter { get => H.Counter; set => H.Counter = value; }
    public bool CanUseBulletCheat { get => B.CanUse; set => B.CanUse = value; }
    public bool CanUseHealthCheat { get => H.CanUse; set => H.CanUse = value; }
}
