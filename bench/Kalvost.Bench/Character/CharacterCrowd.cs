/*
 * Builds a ready-to-measure world once and then advances it one fixed step per call. The
 * constructor lays the floor, places the characters on a grid and warms the world up, so callers
 * only need Frame. One input source is handed to every character, so a single pair of axis values
 * steers them all.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Bench.Character;

/// <summary>A world with a floor and a grid of armed characters (controller, health, melee, animator, capsule) walking in circles.</summary>
public sealed class CharacterCrowd
{
    public CharacterCrowd(int count, bool physics = true)
    {
        World = new World();
        Input = new ManualInputSource(World);
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(1000f, 1f, 1000f));
        // Side of the smallest square that holds the count: 200 gives 15, so index 17 lands in
        // column 2, row 1, at (6, 0, 3).
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        Characters = new CharacterParts[count];
        for (int i = 0; i < count; i++)
        {
            var pos = new Vector3((i % side) * 3f, 0f, (i / side) * 3f);
            var c = CharacterFactory.Create(World, "C" + i, pos, new CharacterOptions
            {
                Input = Input,
                Shooter = false,
                Motor = physics ? null : static go => go.AddComponent<FlatGroundMotor>(),
            });
            c.Melee.SetRightWeapon(CharacterFactory.CreateMeleeWeapon(World, "Sword" + i, 10f, c.RightHand));
            c.Controller.HealthRecovery = 5f;
            Characters[i] = c;
        }
        // walking in circles keeps the crowd inside the cells the physics grid has already made
        Warm(800);
    }

    public World World { get; }

    public ManualInputSource Input { get; }

    public CharacterParts[] Characters { get; }

    private int _frame;

    public void Frame()
    {
        // Grows by 0.02 per call, matching the 1/50 s step, so the walking direction turns one
        // radian per simulated second and comes round after about 314 frames.
        float t = _frame++ * 0.02f;
        Input.SetAxis("Horizontal", MathF.Sin(t));
        Input.SetAxis("Vertical", MathF.Cos(t));
        World.RunFrame(1.0 / 50.0);
    }

    public void Warm(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }
}
