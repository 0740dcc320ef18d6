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
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content;

/// <summary>Builds the player of a story level (tagged "Player", sword in hand) and the camera that follows it.</summary>
public static class PlayerFactory
{
    public const int SwordItemId = 1;

    public static CharacterParts Build(SceneBuildContext ctx, Vector3 position, float yaw)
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
            Shooter = false,
        });
        var root = parts.Root;
        root.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var body = ctx.CreateObject("Body", root.Transform);
        var rig = body.AddComponent<CharacterRig>(r => r.Build = CharacterPresets.Player);
        root.AddComponent<AnimatorRigPose>(p => { p.Animator = parts.Animator; p.Rig = rig; p.OverrideLayer = CharacterAnimatorControllers.ArmsLayer; });
        root.AddComponent<CustomSensor>();
        root.AddComponent<ParticleOnOff>();
        root.AddComponent<PlayerStates>();
        root.AddComponent<WeaponInventory>();

        var templates = ctx.CreateObject("WeaponTemplates", root.Transform);
        // the box stands for the blade's sweep in front of the player, not the blade alone: enemies circle at 1-2 m
        var sword = CharacterFactory.CreateMeleeWeapon<PlayerMeleeWeapon>(w, "Sword", 40f, templates.Transform, hitBoxRadius: 0.6f);
        sword.HitBoxes[0].Transform.LocalPosition = new Vector3(0f, 0f, 0.85f);
        sword.WeaponId = SwordItemId;
        // no model of its own: the equipped copy sits at a fixed point by the hip, while the rig
        // draws the sword in the animated hand
        templates.SetActive(false);
        parts.Items.ItemList = new ItemList().Add(new ItemDefinition(SwordItemId, "Sword", ItemKind.MeleeWeapon, sword.GameObject));
        parts.Items.OnEquipItem.AddListener(_ => rig.RightHandItem = HeldItemModels.Sword);
        root.AddComponent<StartWithSword>();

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
}

/// <summary>Puts the player's sword in hand when the level starts.</summary>
public sealed class StartWithSword : Behaviour
{
    protected override void Start()
    {
        var items = GetComponent<ItemManager>();
        if (items is null) return;
        items.AddItem(PlayerFactory.SwordItemId);
        items.EquipItemToSide(PlayerFactory.SwordItemId, HandSide.Right);
    }
}
