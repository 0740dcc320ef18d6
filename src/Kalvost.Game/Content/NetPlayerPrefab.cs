/*
 * Assembles the networked player character as a prefab. Build has CharacterFactory make the base
 * character with NET_ component types in chosen roles, then adds firearms, a bone chain, a rig,
 * melee weapons, floating plates and the network view. Later steps use objects made by earlier
 * ones: the rig needs the bones, the held items and inventory need the rig, and the view needs the
 * sync component. Components reserved for the owner start disabled and are gathered in one list,
 * which NET_SyncPlayer receives.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Net;
using Kalvost.Game.Player;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content;

/// <summary>
/// The online character: the framework's third-person character with its input and actions left
/// off (the owner switches them on), an upper-body bone chain the rig draws, a view that streams
/// <see cref="NET_SyncPlayer"/>, and a name plate.
/// </summary>
public static class NetPlayerPrefab
{
    public const string Name = "NetPlayer";

    public const float NetMaxHealth = 25f;

    /// <summary>
    /// Holds only the recipe: the objects are made when Build runs against a given world, so this
    /// static keeps no character of its own.
    /// </summary>
    public static Prefab Prefab { get; } = new(Name, Build);

    private static GameObject Build(World w)
    {
        var source = new InputStateSource(w.GetOrAddSystem<InputState>());
        var parts = CharacterFactory.Create(w, Name, Vector3.Zero, new CharacterOptions
        {
            Input = source,
            InputNames = GameKeyMap.CharacterNames,
            Layer = GameLayers.Player,
            // every hit online costs one health whatever its strength: 25 hits make a fight, not a siege
            MaxHealth = NetMaxHealth,
            Shooter = true,
            Controller = PlayerAbilityRig.Controller(),
            Types = new CharacterComponentTypes
            {
                Controller = typeof(NET_ThirdPersonController),
                MeleeManager = typeof(NET_MeleeManager),
                MeleeInput = typeof(NET_MeleeCombatInput),
                AimCanvas = typeof(NET_ControlAimCanvas),
                LadderAction = typeof(NET_LadderAction),
                GenericAction = typeof(NET_GenericAction),
                ShooterManager = typeof(NET_ShooterManager),
                ShooterMeleeInput = typeof(NET_ShooterMeleeInput),
            },
        });
        // Needs the finished factory result, since it looks up the right hand's firearm handler
        // and adds to the character's ammo and holder list.
        NetPlayerArms.Build(w, parts);
        var root = parts.Root;
        var body = w.CreateObject("Body", root.Transform);
        // the bone chain the animator and replication find by name
        var hips = Bone(w, body.Transform, "Hips", 0.95f);
        // Offsets are relative to the parent bone and add up: hips 0.95, spine 1.10, chest 1.30,
        // neck 1.55 and head 1.65 above Body. Moving one bone therefore shifts those after it.
        var spine = Bone(w, hips, "Spine", 0.15f);
        var chest = Bone(w, spine, "Chest", 0.2f);
        var neck = Bone(w, chest, "Neck", 0.25f);
        var head = Bone(w, neck, "Head", 0.1f);
        var rig = body.AddComponent<CharacterRig>(r =>
        {
            r.Build = CharacterPresets.Player;
            r.SpineBone = spine;
            r.ChestBone = chest;
            r.NeckBone = neck;
            r.HeadBone = head;
        });
        root.AddComponent<NetHeldItems>(h => h.Rig = rig);
        root.AddComponent<AnimatorRigPose>(p => { p.Animator = parts.Animator; p.Rig = rig; p.OverrideLayer = CharacterAnimatorControllers.ArmsLayer; });

        // the story player's melee weapons (the store's), equipped by the owner's weapon inventory
        var inventory = root.AddComponent<WeaponInventory>(i =>
        {
            i.isMelee = true;
            i.MeleeManager = parts.Melee;
            i.ShooterManager = parts.Shooter;
            i.Rig = rig;
            i.swordImages = PlayerWeaponCatalog.IconsById();
            i.handGunImage = SpriteNames.HandGunIcon;
        });
        root.AddComponent<WeaponTrailOnOff>();
        PlayerFactory.BuildMeleeWeapons(w, root.Transform, inventory);
        // Reads allMeleeWeaponParent without a null check, so it has to be set by this point.
        // Inactive children are searched too, so the result does not depend on how a weapon was
        // left.
        foreach (var weapon in inventory.allMeleeWeaponParent!.GetComponentsInChildren<MeleeWeapon>(includeInactive: true)) weapon.GameObject.SetActive(false);

        // The loop below switches these off, and membership in the list is what hands them to
        // NET_SyncPlayer. A new owner-only component needs both steps.
        var ownerOnly = new List<Behaviour> { parts.Input, parts.MeleeInput, parts.Ladder, parts.GenericAction, parts.LockOn, inventory };
        foreach (var b in ownerOnly) b.Enabled = false;
        // Created after the loop has run, so it is disabled by hand before it joins the list.
        var look = root.AddComponent<LookPitchBones>(l => { l.spine = spine; l.chest = chest; l.head = head; });
        look.Enabled = false;
        ownerOnly.Add(look);

        var (plate, label, teamColor) = NamePlate(w, root.Transform);
        var marker = w.CreateObject("PlayerCanvas", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 2.45f, 0);
        var markerCanvas = marker.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldScale = 2.5f; c.SizeDelta = new Vector2(120f, 26f); });
        markerCanvas.Projector = ScreenProjection.For(w);
        var ally = w.CreateObject("Ally", marker.Transform).AddComponent<Text>(t => { t.Content = "ALLY"; t.FontSize = 20; t.Alignment = TextAnchor.MiddleCenter; t.Color = weaponInventory.TeamAColor; t.RaycastTarget = false; });
        ally.Stretch();
        marker.SetActive(false);

        var sync = root.AddComponent<NET_SyncPlayer>(s =>
        {
            s.OwnerOnly = ownerOnly;
            s.PlayerCanvas = marker;
            s.local_head = head;
            s.local_neck = neck;
            s.local_spine = spine;
            s.local_chest = chest;
        });
        // The view is given sync as an observed component, so sync has to exist first.
        var view = root.AddComponent<NetView>(v => v.ObservedComponents.Add(sync));
        // This type and the WeaponInventory added earlier differ only in the case of the first
        // letter but are separate classes; this one takes the name plate's parts.
        root.AddComponent<weaponInventory>(n => { n.txtPlayerName = label; n.imgTeamColor = teamColor; n.plate = plate; });
        root.AddComponent<NET_ThirdPersonCameraVerify>();
        return root;
    }

    private static Transform Bone(World w, Transform parent, string name, float up)
    {
        var go = w.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, up, 0);
        return go.Transform;
    }

    private static (GameObject, Text, Image) NamePlate(World w, Transform root)
    {
        var plate = w.CreateObject("NamePlate", root);
        plate.Transform.LocalPosition = new Vector3(0, 2.15f, 0);
        var canvas = plate.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldScale = 8f; c.SizeDelta = new Vector2(200f, 30f); });
        canvas.Projector = ScreenProjection.For(w);
        var label = w.CreateObject("Name", plate.Transform).AddComponent<Text>(t => { t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; t.RaycastTarget = false; });
        label.Stretch();
        // the team marker left of the name
        var marker = w.CreateObject("TeamColor", plate.Transform).AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        // The canvas is 200 by 30, so x = -26 puts the marker outside the left edge with a gap of
        // 10 (-26 + 16 = -10), and y = 7 centres it (7 + 16 + 7 = 30).
        marker.SetTopLeft(new Vector2(-26f, 7f), new Vector2(16f, 16f));
        plate.SetActive(false);
        return (plate, label, marker);
    }
}
