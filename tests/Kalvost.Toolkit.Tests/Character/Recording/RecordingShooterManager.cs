/*
 * Adds the name of each overridden shooter operation to Calls and then runs the base version, so
 * tests can check the path taken without losing the effect.
 */
using System.Collections;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingShooterManager : ShooterManager
{
    public readonly List<string> Calls = new();

    public override void ReloadWeapon() { Calls.Add(nameof(ReloadWeapon)); base.ReloadWeapon(); }

    /// <summary>
    /// Has no yield and so is not an iterator: the entry is added when the routine is requested,
    /// not when the enumerator is first advanced.
    /// </summary>
    protected override IEnumerator RecoilRoutine(float horizontal, float up) { Calls.Add(nameof(RecoilRoutine)); return base.RecoilRoutine(horizontal, up); }

    public override void SetRightWeapon(GameObject? weaponObject) { Calls.Add(nameof(SetRightWeapon)); base.SetRightWeapon(weaponObject); }

    public override void SetLeftWeapon(GameObject? weaponObject) { Calls.Add(nameof(SetLeftWeapon)); base.SetLeftWeapon(weaponObject); }

    public override void OnDestroyWeapon(GameObject? weaponObject) { Calls.Add(nameof(OnDestroyWeapon)); base.OnDestroyWeapon(weaponObject); }
}
