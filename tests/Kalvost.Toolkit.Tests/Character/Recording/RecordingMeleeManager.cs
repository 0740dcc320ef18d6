/*
 * Notes each weapon setter call in Calls before passing it to MeleeManager, so a test sees the
 * order while the base behaviour still runs. The entries spell out the parameter, because nameof
 * would give both overloads the same text.
 */
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingMeleeManager : MeleeManager
{
    public readonly List<string> Calls = new();

    public override void SetRightWeapon(GameObject? weaponObject) { Calls.Add("SetRightWeapon(object)"); base.SetRightWeapon(weaponObject); }

    public override void SetRightWeapon(MeleeWeapon? weapon) { Calls.Add("SetRightWeapon(weapon)"); base.SetRightWeapon(weapon); }

    public override void SetLeftWeapon(GameObject? weaponObject) { Calls.Add("SetLeftWeapon(object)"); base.SetLeftWeapon(weaponObject); }

    public override void SetLeftWeapon(MeleeWeapon? weapon) { Calls.Add("SetLeftWeapon(weapon)"); base.SetLeftWeapon(weapon); }
}
