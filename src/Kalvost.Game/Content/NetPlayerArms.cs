using System.Numerics;
using Kalvost.Engine;
using Kalvost.Game.Net;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Items;

namespace Kalvost.Game.Content;

/// <summary>
/// The online character's firearms, as the story gunner carries them: each a networked firearm under
/// the right hand's firearm handler, hidden until drawn, with a holder on the back that shows it
/// holstered. Every peer builds the same names, so announcements by name find them on copies.
/// </summary>
public static class NetPlayerArms
{
    /// <summary>Name of a holder object on the back, for the firearm of this name.</summary>
    public static string HolderName(string weapon) => weapon + "Holder";

    public static void Build(World w, CharacterParts parts)
    {
        var right = EquipmentHandlers.Find(parts.Root.Transform, HandSide.Right, ItemKind.ShooterWeapon)!;
        var back = w.CreateObject("Holsters", parts.Root.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 1.3f, -0.2f);
        int slot = 0;
        foreach (var e in PlayerWeaponCatalog.Firearms)
        {
            var go = w.CreateObject(e.Name, right);
            go.AddComponent<NET_ShooterWeapon>(g =>
            {
                g.WeaponId = e.Id;
                g.Damage = new DamageRecord((e.MinDamage + e.MaxDamage) / 2f);
                g.EquipId = 1;
            });
            go.AddComponent<WeaponModel>(m => m.Model = e.Model);
            go.SetActive(false);
            parts.Ammo?.AddAmmo(e.Id, 60);

            var holder = w.CreateObject(HolderName(e.Name), back.Transform);
            holder.Transform.LocalPosition = new Vector3(slot++ * 0.25f - 0.125f, 0f, 0f);
            var holstered = w.CreateObject(e.Name + "Holstered", holder.Transform);
            holstered.AddComponent<WeaponModel>(m => m.Model = e.Model);
            var h = holder.AddComponent<NET_WeaponHolder>(x => { x.ItemId = e.Id; x.HolderObject = holder; x.WeaponObject = holstered; });
            parts.Holders.Holders.Add(h);
        }
    }
}
