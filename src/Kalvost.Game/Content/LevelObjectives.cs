using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>
/// What a story level asks of the player: the objective line shown 3 s in, the side area whose
/// volume wakes the second wave, a checkpoint marker and notice after two kills, and the exit, which
/// appears only once the scene's counter has seen every marked enemy fall.
/// </summary>
public static class LevelObjectives
{
    /// <summary>Shown on the HUD when the checkpoint opens.</summary>
    public const string CheckpointText = "Checkpoint reached";

    /// <summary>Shown on the HUD once the exit has been entered, until the level clears.</summary>
    public const string CompleteText = "Level complete";

    private sealed record Plan(string Start, string SideArea, string Cleared, Vector3 AreaCenter, Vector3 AreaSize, Vector3 Checkpoint);

    private static readonly Dictionary<int, Plan> Plans = new()
    {
        [1] = new("Defeat the fort's guards, then clear the east yard",
            "Clear the east yard",
            "The fort is yours: reach the gate",
            new Vector3(27, 1.5f, 17), new Vector3(12, 3, 8), new Vector3(19.5f, 0, 12.5f)),
        [2] = new("Cut through the patrols, then clear the western clearing",
            "Clear the western clearing",
            "The road is clear: go on to the exit",
            new Vector3(-27, 1.5f, 3), new Vector3(12, 3, 8), new Vector3(-19.5f, 0, -1.5f)),
        [3] = new("Bring down the troll and the guards of the east chamber",
            "Clear the guard chamber",
            "The hall is silent: reach the dais",
            new Vector3(26, 1.5f, -9), new Vector3(12, 3, 8), new Vector3(17.5f, 0, -13.5f)),
        [6] = new("Drive the raiders from the burning village, then clear the west barns",
            "Clear the west barns",
            "The village is saved: reach the well road",
            new Vector3(-27, 1.5f, 3), new Vector3(12, 3, 8), new Vector3(-19.5f, 0, -1.5f)),
        [8] = new("Break the pass's guard, then clear the eastern ledge",
            "Clear the eastern ledge",
            "The pass is open: climb to the summit",
            new Vector3(26, 1.5f, -9), new Vector3(12, 3, 8), new Vector3(17.5f, 0, -13.5f)),
    };

    public static void Build(SceneBuildContext ctx, int number, gamecontroller c, GameObject controllerGo, GameObject exit, IReadOnlyList<GameObject> sleeping)
    {
        var plan = Plans[number];
        var w = ctx.World;
        var hud = w.Find("HUD Canvas/HUD")!.Transform;

        var objective = ObjectiveLine(w, hud, controllerGo, plan.Start);
        // two kills open the checkpoint: a post at the side area's gate and a short notice
        Checkpoint(ctx, hud, controllerGo, plan.Checkpoint);
        WakeVolume(ctx, "SideArea", plan.AreaCenter, plan.AreaSize, sleeping, () =>
        {
            objective.Content = plan.SideArea;
            objective.GameObject.SetActive(true);
        });
        LevelEnd(w, hud, exit, c);

        var counter = controllerGo.AddComponent<EnemyCounter>();
        // raised again after every later death: showing what is shown already is harmless
        counter.OnAllDeath.AddListener(() =>
        {
            if (exit.IsDestroyed) return;
            exit.SetActive(true);
            objective.Content = plan.Cleared;
            objective.GameObject.SetActive(true);
        });
    }

    /// <summary>The objective line under the HUD's top row, shown as the level starts.</summary>
    internal static Text ObjectiveLine(World w, Transform hud, GameObject controllerGo, string start)
    {
        var objective = Ui.Label(w, hud, "Objective", start, new Vector2(240, 60), new Vector2(800, 36), 24, Ui.Gold, TextAnchor.MiddleCenter);
        objective.GameObject.SetActive(false);
        controllerGo.AddComponent<ShowObjectiveOnStart>(s =>
        {
            s.ObjectiveText = objective.GameObject;
            s.ShowOnStart = true;
        });
        return objective;
    }

    /// <summary>Two kills open the checkpoint: its notice for a moment and its flag post at <paramref name="at"/>.</summary>
    internal static void Checkpoint(SceneBuildContext ctx, Transform hud, GameObject controllerGo, Vector3 at)
    {
        var notice = Ui.Label(ctx.World, hud, "CheckpointNotice", CheckpointText, new Vector2(340, 100), new Vector2(600, 40), 28, new Color(0.5f, 1f, 0.6f), TextAnchor.MiddleCenter);
        notice.GameObject.AddComponent<RemoveText>().text = notice;
        notice.GameObject.SetActive(false);
        controllerGo.AddComponent<checkpoint>().checkpintt = notice.GameObject;
        var post = CheckpointPost(ctx, at);
        post.SetActive(false);
        controllerGo.AddComponent<checkpoint>().checkpintt = post;
    }

    /// <summary>A volume that wakes the sleeping enemies the first time the player walks in, then calls <paramref name="onWake"/>.</summary>
    internal static void WakeVolume(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, IReadOnlyList<GameObject> sleeping, Action onWake)
    {
        var area = ctx.CreateObject(name);
        area.Transform.Position = center;
        area.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = size;
        });
        var wake = area.AddComponent<Objectivetrigger>();
        wake.DestroyOnTrigger = true;
        wake.onTriggerEnter.AddListener(() =>
        {
            foreach (var e in sleeping)
                if (!e.IsDestroyed) e.SetActive(true);
            onWake();
        });
    }

    /// <summary>The level-ending volume on the hidden exit: "Level complete", then level clear.</summary>
    internal static void LevelEnd(World w, Transform hud, GameObject exit, gamecontroller c)
    {
        var complete = Ui.Label(w, hud, "LevelComplete", CompleteText, new Vector2(240, 300), new Vector2(800, 70), 48, Ui.Gold, TextAnchor.MiddleCenter);
        complete.GameObject.SetActive(false);
        var end = exit.AddComponent<Objectivetrigger>();
        end.DestroyOnTrigger = true;
        end.w = true;
        end.cntrlr = c;
        end.text1 = complete;
        exit.SetActive(false);
    }

    /// <summary>The checkpoint's flag post, shown when it opens.</summary>
    internal static GameObject CheckpointPost(SceneBuildContext ctx, Vector3 at)
    {
        var post = ctx.CreateObject("Checkpoint");
        post.Transform.Position = at;
        var pole = ctx.CreateObject("Pole", post.Transform);
        pole.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        pole.Transform.LocalScale = new Vector3(0.2f, 2.4f, 0.2f);
        var r = pole.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Material = new Material("CheckpointPole", new Color(0.85f, 0.85f, 0.8f));
        var flag = ctx.CreateObject("Flag", post.Transform);
        flag.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        flag.Transform.LocalScale = new Vector3(1.2f, 0.7f, 0.05f);
        var f = flag.AddComponent<MeshRenderer>();
        f.Shape = PrimitiveShape.Cube;
        f.Material = new Material("CheckpointFlag", new Color(0.3f, 0.9f, 0.45f), new Color(0.2f, 0.8f, 0.35f));
        f.CastShadows = false;
        flag.AddComponent<CameraFacing>(); // the banner turns to the player's view
        return post;
    }
}
