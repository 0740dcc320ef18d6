/*
 * Logs both SetActive calls by name, leaving out the flag, before the base WeaponHolder handles
 * them.
 */
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingWeaponHolder : WeaponHolder
{
    public readonly List<string> Calls = new();

    public override void SetActiveHolder(bool active) { Calls.Add(nameof(SetActiveHolder)); base.SetActiveHolder(active); }

    public override void SetActiveWeapon(bool active) { Calls.Add(nameof(SetActiveWeapon)); base.SetActiveWeapon(active); }
}
