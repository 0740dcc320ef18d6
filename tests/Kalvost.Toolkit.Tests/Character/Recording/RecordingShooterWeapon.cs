/*
 * Logs a weapon's effect calls before the base ShooterWeapon handles them. The two ShootEffect
 * overloads get different entries, so a test can see the aimed call lead to the plain one.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingShooterWeapon : ShooterWeapon
{
    public readonly List<string> Calls = new();

    public override void ShootEffect(Transform? sender) { Calls.Add("ShootEffect"); base.ShootEffect(sender); }

    public override void ShootEffect(Vector3 aimPosition, Transform? sender) { Calls.Add("ShootEffect(aim)"); base.ShootEffect(aimPosition, sender); }

    public override void ReloadEffect() { Calls.Add(nameof(ReloadEffect)); base.ReloadEffect(); }

    public override void EmptyClipEffect() { Calls.Add(nameof(EmptyClipEffect)); base.EmptyClipEffect(); }

    public override void StopSound() { Calls.Add(nameof(StopSound)); base.StopSound(); }
}
