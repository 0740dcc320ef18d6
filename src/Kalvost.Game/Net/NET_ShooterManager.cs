using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// The online character's firearms: the reload and shot triggers play on every peer, and the owner
/// announces which firearm each hand holds and which weapon it destroyed, buffered for late joiners.
/// </summary>
public class NET_ShooterManager : ShooterManager
{
    protected override void PlayTrigger(string trigger)
    {
        switch (NetOwnership.Of(this, out var view))
        {
            case NetRole.Owner: view!.BeginRpc("SetTrigger", CallTarget.All).Add(trigger).Send(); break;
            case NetRole.Offline: base.PlayTrigger(trigger); break;
        }
    }

    public override void SetRightWeapon(GameObject? weaponObject)
    {
        base.SetRightWeapon(weaponObject);
        Announce("SetRightWeapon", weaponObject);
    }

    public override void SetLeftWeapon(GameObject? weaponObject)
    {
        base.SetLeftWeapon(weaponObject);
        Announce("SetLeftWeapon", weaponObject);
    }

    // an empty name tells the copies the hand is empty again
    private void Announce(string method, GameObject? weaponObject)
    {
        if (NetOwnership.Of(this, out var view) != NetRole.Owner) return;
        NetLoadoutBuffer.For(view!).Send(view!, method, method, weaponObject.IsAlive() ? weaponObject.Name : "");
    }

    public override void OnDestroyWeapon(GameObject? weaponObject)
    {
        var side = weaponObject.IsAlive() ? SideOf(weaponObject) : HandSide.Right;
        base.OnDestroyWeapon(weaponObject);
        if (!weaponObject.IsAlive() || NetOwnership.Of(this, out var view) != NetRole.Owner) return;
        string name = weaponObject.Name;
        NetLoadoutBuffer.For(view!).Send(view!, "OnDestroyWeapon:" + (int)side + ":" + name, "OnDestroyWeapon", name, (int)side);
    }

    /// <summary>The hand a weapon object is in: the one holding it, else the side object above it.</summary>
    private HandSide SideOf(GameObject weapon)
    {
        if (LeftWeapon is { } l && l.GameObject == weapon) return HandSide.Left;
        if (RightWeapon is { } r && r.GameObject == weapon) return HandSide.Right;
        for (var t = weapon.Transform.Parent; t is not null && t != Transform; t = t.Parent)
        {
            if (t.Name == EquipmentHandlers.LeftHandlers) return HandSide.Left;
            if (t.Name == EquipmentHandlers.RightHandlers) return HandSide.Right;
        }
        return HandSide.Right;
    }
}
