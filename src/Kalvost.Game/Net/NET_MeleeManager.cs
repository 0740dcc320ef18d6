using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// The online character's melee weapons: the owner announces each melee weapon it equips by object
/// name (kept for late joiners); firearms are left to the shooter manager to announce.
/// </summary>
public class NET_MeleeManager : MeleeManager
{
    /// <summary>Whether the last equipped weapon was announced.</summary>
    public bool send = true;

    private NetView? _view;

    private NetView? View => _view ??= GetComponent<NetView>();

    // the object overloads go through the component overloads, which announce once
    public override void SetRightWeapon(GameObject? weaponObject)
    {
        if (!weaponObject.IsAlive()) return;
        base.SetRightWeapon(weaponObject);
    }

    public override void SetLeftWeapon(GameObject? weaponObject)
    {
        if (!weaponObject.IsAlive()) return;
        base.SetLeftWeapon(weaponObject);
    }

    public override void SetRightWeapon(MeleeWeapon? weapon)
    {
        if (!weapon.IsAlive()) return;
        base.SetRightWeapon(weapon);
        Announce("SetRightWeapon", weapon!.GameObject);
    }

    public override void SetLeftWeapon(MeleeWeapon? weapon)
    {
        if (!weapon.IsAlive()) return;
        base.SetLeftWeapon(weapon);
        Announce("SetLeftWeapon", weapon!.GameObject);
    }

    private void Announce(string method, GameObject weapon)
    {
        var view = View;
        if (view is not { IsBound: true, IsMine: true }) return;
        send = !IsFirearm(weapon);
        if (send) view.Rpc(method, CallTarget.OthersBuffered, weapon.Name);
    }

    private static bool IsFirearm(GameObject weapon)
    {
        foreach (var c in weapon.GetComponents<Component>())
            if (c.ToString().Contains(nameof(ShooterWeapon), StringComparison.Ordinal) || c is ShooterWeapon) return true;
        return false;
    }
}
