using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Game.Net;

/// <summary>An online weapon holder: the owner's holstered weapons show the same on every peer, late joiners included.</summary>
public class NET_WeaponHolder : WeaponHolder
{
    public override void SetActiveHolder(bool active)
    {
        base.SetActiveHolder(active);
        Announce("WeaponHolderSetActiveHolder", active);
    }

    public override void SetActiveWeapon(bool active)
    {
        base.SetActiveWeapon(active);
        Announce("WeaponHolderSetActiveWeapon", active);
    }

    private void Announce(string method, bool active)
    {
        if (NetOwnership.Of(this, out var view) != NetRole.Owner) return;
        NetLoadoutBuffer.For(view!).Send(view!, method + ":" + ItemId, method, active, ItemId);
    }
}
