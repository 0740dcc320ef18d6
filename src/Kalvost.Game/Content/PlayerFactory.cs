using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content;

/// <summary>Builds the player of a story level (tagged "Player", with the weapons the weapon inventory equips) and the camera that follows it.</summary>
public static class PlayerFactory
{
    /// <summary>Builds the player; a gunner carries the firearms instead of the melee weapons.</summary>
    public static CharacterParts Build(SceneBuildContext ctx, Vector3 position, float yaw, bool gunner = false)
    {
        var w = ctx.World;
        var source = new InputStateSource(w.GetOrAddSystem<InputState>());
        var parts = CharacterFactory.Create(w, "Player", position, new CharacterOptions
        {
            Input = source,
            InputNames = GameKeyMap.CharacterNames,
            Tag = GameTags.Player,
            Layer = GameLayers.Player,
            MaxHealth = 1000f,
            Shooter = gunner,
            Controller = PlayerAbilityRig.Controller(),
        });
        var root = parts.Root;
        root.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var body = ctx.CreateObject("Body", root.Transform);
        var rig = body.AddComponent<CharacterRig>(r => r.Build = CharacterPresets.Player);
        root.AddComponent<AnimatorRigPose>(p => { p.Animator = parts.Animator; p.Rig = rig; p.OverrideLayer = CharacterAnimatorControllers.ArmsLayer; });
        root.AddComponent<CustomSensor>();
        root.AddComponent<ParticleOnOff>();
        root.AddComponent<PlayerStates>();

        var inventory = root.AddComponent<WeaponInventory>(i =>
        {
            i.isMelee = !gunner;
            i.MeleeManager = parts.Melee;
            i.ShooterManager = parts.Shooter;
            i.Rig = rig;
            i.swordImages = PlayerWeaponCatalog.IconsById();
            i.handGunImage = SpriteNames.HandGunIcon;
        });
        root.AddComponent<WeaponTrailOnOff>();
        PlayerAbilityRig.Build(ctx, parts);
        if (gunner) BuildFirearms(w, root.Transform, inventory);
        else BuildMeleeWeapons(w, root.Transform, inventory);

        var camGo = ctx.CreateObject("Main Camera");
        camGo.Tag = GameTags.MainCamera;
        camGo.AddComponent<Camera>(c => { c.FarClip = 100f; c.FieldOfView = 60f; });
        camGo.Transform.Position = position + new Vector3(0, 2.5f, -4.5f);
        var rigCam = camGo.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = root.Transform;
            c.Source = source;
            c.Names = GameKeyMap.CharacterNames;
            c.Raycaster = new PhysicsRaycaster(w, root.Transform);
            c.Yaw = yaw;
            foreach (var state in c.States)
                if (state.Name == ThirdPersonCamera.DefaultState) state.Distance = 4.2f;
        });
        parts.Controller.RotationReference = camGo.Transform;
        parts.LockOn.CameraRig = rigCam;
        return parts;
    }

    /// <summary>
    /// The melee weapons, children of the right hand's melee handler in id order; the weapon
    /// inventory hides them all and shows the one in hand. They carry no mesh: the rig draws the
    /// model in the animated hand, while the hit box sweeps in front of the player.
    /// </summary>
    internal static void BuildMeleeWeapons(Kalvost.Engine.World w, Transform root, WeaponInventory inventory)
    {
        var right = EquipmentHandlers.Find(root, HandSide.Right, ItemKind.MeleeWeapon)!;
        var left = EquipmentHandlers.Find(root, HandSide.Left, ItemKind.MeleeWeapon)!;
        inventory.allMeleeWeaponParent = right.GameObject;
        foreach (var e in PlayerWeaponCatalog.Melee)
        {
            var weapon = CreateMelee(w, e.Name, e, right);
            if (e.LeftModel is { } leftModel)
            {
                // the other hand's blade sits at the left handler, outside the switching list
                var second = CreateMelee(w, e.Name + " (left)", e with { Model = leftModel }, left);
                second.GameObject.SetActive(false);
                weapon.LeftWeapon = second;
            }
        }
    }

    private static PlayerMeleeWeapon CreateMelee(Kalvost.Engine.World w, string name, PlayerWeaponCatalog.Entry e, Transform handler)
    {
        // the box stands for the blade's sweep in front of the player, not the blade alone: enemies circle at 1-2 m
        var weapon = CharacterFactory.CreateMeleeWeapon<PlayerMeleeWeapon>(w, name, 40f, handler, hitBoxRadius: 0.6f);
        weapon.HitBoxes[0].Transform.LocalPosition = new Vector3(0f, 0f, 0.85f);
        weapon.WeaponId = e.Id;
        weapon.MinDamage = e.MinDamage;
        weapon.MaxDamage = e.MaxDamage;
        weapon.GameObject.AddComponent<WeaponModel>(m => m.Model = e.Model);
        var trail = w.CreateObject(name + " Trail", weapon.Transform);
        trail.SetActive(false);
        weapon.Trail = trail;
        return weapon;
    }

    /// <summary>The gunner's firearms, children of the right hand's firearm handler, shown only when equipped.</summary>
    private static void BuildFirearms(Kalvost.Engine.World w, Transform root, WeaponInventory inventory)
    {
        var right = EquipmentHandlers.Find(root, HandSide.Right, ItemKind.ShooterWeapon)!;
        inventory.allWeaponParent = right.GameObject;
        foreach (var e in PlayerWeaponCatalog.Firearms)
        {
            var go = w.CreateObject(e.Name, right);
            go.AddComponent<ShooterWeapon>(g =>
            {
                g.WeaponId = e.Id;
                g.Damage = new DamageRecord((e.MinDamage + e.MaxDamage) / 2f);
                g.EquipId = 1;
            });
            var gun = go.GetComponent<ShooterWeapon>()!;
            gun.OnHit.AddListener(r => CombatFeedback.PlayerHit(w, r.Receiver?.GameObject, r.HitPosition, r.DamageValue, killed: false));
            go.AddComponent<WeaponModel>(m => m.Model = e.Model);
            go.SetActive(false);
        }
    }
}
