using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Content;

/// <summary>The story levels' opening cutscenes: the dialogue box with portraits and names, the commander walking in, skip on K or the button.</summary>
public static class StoryCutscenes
{
    /// <summary>Seconds the throne hall's opening lasts when not skipped.</summary>
    public const float ThroneHallSeconds = 14f;

    /// <summary>Level 3: a soldier, the commander, Yolenne, the emperor and Ostavia before the hall's fight.</summary>
    public static CutsceneKit ThroneHall(SceneBuildContext ctx, gamecontroller c)
    {
        var w = ctx.World;
        var hud = w.Find("HUD Canvas/HUD")!;
        var kit = CutsceneKit.Build(ctx, c, hud);
        var (scene, signals, shots) = kit.Create(ctx, "Throne Hall Opening", ThroneHallSeconds);
        // the commander's own track: bound to the player as the cutscene starts
        var commander = scene.AddGroup("Commander");
        commander.Add(new ActorPathTrack())
            .AddKey(0.1f, new Vector3(0, 0.05f, -20), Quaternion.Identity)
            .AddKey(4f, new Vector3(0, 0.05f, -15), Quaternion.Identity);
        kit.Director.PlayeractorTrackGroups = new[] { commander };
        shots.Cut(0f, CutsceneKit.Shot(w, "HallShotDoor", new Vector3(4, 3, -24), new Vector3(0, 1.5f, -16)))
            .Cut(5f, CutsceneKit.Shot(w, "HallShotDais", new Vector3(0, 4, 18), new Vector3(0, 1, 30)), 1.5f)
            .Cut(10f, CutsceneKit.Shot(w, "HallShotCommander", new Vector3(2, 2, -12), new Vector3(0, 1.6f, -15)), 1f);
        kit.Say(signals, 0.3f, s => s.SoliderSprite(), "Commander! A troll guards the throne hall, and the emperor's guards are in the east chamber.");
        kit.Say(signals, 3f, s => s.PlayerSprite(), "Then the troll falls first. Keep the doors shut behind me.");
        kit.Say(signals, 5.5f, s => s.MailaSprite(), "Brannoc, the emperor waits beyond the dais. Do not make him wait long.");
        kit.Say(signals, 8f, s => s.KingSprite(), "Clear my hall, Commander, and Kalvost will remember you.");
        kit.Say(signals, 10.5f, s => s.WizardSprite(), "Fight on, little commander. My troll has eaten better men.");
        var revertFirst = ctx.CreateObject("RevertToGameFirst");
        revertFirst.AddComponent<RevertToGameFirst>().revertToGame = kit.Revert;
        var starter = ctx.CreateObject("CutsceneStarter").AddComponent<CutsceneStarter>();
        starter.Scene = scene;
        starter.BeforePlay.AddListener(kit.Director.intsPlayer);
        kit.Director.Currentcutscenes = scene;
        return kit;
    }

    /// <summary>Level 8: the dragon's own cinematic on the "Dragon" object, played by the dragon power.</summary>
    public static GameObject Dragon(SceneBuildContext ctx, Vector3 at)
    {
        var dragon = ctx.CreateObject("Dragon");
        dragon.Tag = Kalvost.Game.Core.GameTags.Dragon;
        dragon.Transform.Position = at;
        var scene = dragon.AddComponent<Cutscene>();
        var cam = ctx.CreateObject("DragonCinematicCamera", dragon.Transform);
        cam.AddComponent<Kalvost.Engine.Rendering.Camera>(k => { k.Depth = 6f; k.FieldOfView = 55f; k.FarClip = 120f; });
        cam.SetActive(false);
        var shots = scene.AddTrack(new CameraShotTrack { Camera = cam.Transform });
        var activation = scene.AddTrack(new ActivationTrack());
        activation.Show(cam, 0f, 2.8f);
        // the shots follow the player, who breathes the fire: placed when the power fires
        var near = ctx.CreateObject("DragonShotNear");
        var far = ctx.CreateObject("DragonShotFar");
        var follow = dragon.AddComponent<DragonShots>(d => { d.Near = near.Transform; d.Far = far.Transform; });
        scene.Played += _ => follow.Place();
        shots.Cut(0f, near.Transform).Cut(1.4f, far.Transform, 1f);
        return dragon;
    }
}
