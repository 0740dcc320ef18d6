using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// Draws the online character holding what its hands hold, on the owner and on every copy alike: the
/// hands follow the firearm and melee managers, which the owner's announcements fill on copies.
/// </summary>
public sealed class NetHeldItems : Behaviour
{
    public CharacterRig? Rig;
    public ShooterManager? Shooter;
    public MeleeManager? Melee;

    protected override void Awake()
    {
        Shooter ??= GetComponent<ShooterManager>();
        Melee ??= GetComponent<MeleeManager>();
    }

    protected override void LateUpdate()
    {
        if (Rig is not { IsDestroyed: false } rig) return;
        rig.RightHandItem = ModelOf(Shooter?.RightWeapon) ?? ModelOf(Melee?.RightWeapon);
        rig.LeftHandItem = ModelOf(Shooter?.LeftWeapon) ?? ModelOf(Melee?.LeftWeapon);
    }

    private static string? ModelOf(Behaviour? weapon)
    {
        if (!weapon.IsAlive() || !weapon.GameObject.ActiveInHierarchy) return null;
        return weapon.GetComponent<WeaponModel>() is { } model ? model.Model : weapon.GameObject.Name;
    }
}
