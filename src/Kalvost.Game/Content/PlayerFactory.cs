using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content;

/// <summary>Builds the player of a story level (tagged "Player") and the camera that follows it.</summary>
public static class PlayerFactory
{
    public const int PlayerLayer = 8;

    public static GameObject Build(SceneBuildContext ctx, Vector3 position, float yaw)
    {
        var w = ctx.World;
        var player = ctx.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Layer = PlayerLayer;
        player.Transform.SetPositionAndRotation(position, Kalvost.Engine.Mathematics.MathUtil.Euler(0, yaw, 0));
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        player.AddComponent<MoverMotor>();

        var body = ctx.CreateObject("Body", player.Transform);
        var rig = body.AddComponent<CharacterRig>();
        rig.Build = CharacterBuild.Player;
        rig.RightHandItem = "sword";
        var animator = player.AddComponent<Animator>();
        animator.Controller = HumanoidAnimator.Build();
        player.AddComponent<AnimatorRigPose>(p => { p.Animator = animator; p.Rig = rig; });

        var controller = player.AddComponent<ThirdPersonController>(c =>
        {
            c.MaxHealth = 1000f;
        });
        var source = new EngineInputSource(w.GetOrAddSystem<InputState>());
        player.AddComponent<ThirdPersonInput>(i =>
        {
            i.Source = source;
            i.Controller = controller;
        });
        player.AddComponent<CustomSensor>();
        player.AddComponent<ParticleOnOff>();
        player.AddComponent<PlayerStates>();
        player.AddComponent<WeaponInventory>();

        var camGo = ctx.CreateObject("Main Camera");
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FarClip = 100f;
        camGo.Transform.Position = position + new Vector3(0, 2.5f, -4.5f);
        camGo.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = player.Transform;
            c.Source = source;
        });
        controller.RotationReference = camGo.Transform;
        return player;
    }
}
