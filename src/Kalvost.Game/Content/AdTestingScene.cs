/*
 * Lays out a bare test scene: a camera with a plain background, the persistent ad objects, and a
 * canvas whose buttons call straight into one AdTestingScript component. That component is created
 * before the button table, because the table's delegates are bound to its instance.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Content;

/// <summary>A developer scene at the end of the build list, reached with <c>--scene AdTesting</c>: the ad test panel.</summary>
public static class AdTestingScene
{
    public const string Name = "AdTesting";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var w = ctx.World;
        var cam = ctx.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        cam.AddComponent<Camera>().ClearColor = new Color(0.08f, 0.08f, 0.1f);
        AdObjects.Build(ctx);
        var panel = ctx.CreateObject("AdTesting").AddComponent<AdTestingScript>();
        var root = Ui.Canvas(w, "Canvas").Transform;
        Ui.Label(w, root, "Title", "Ad test panel", new Vector2(0, 60), new Vector2(1280, 70), 48, Ui.Gold, TextAnchor.MiddleCenter);
        (string Label, Action Click)[] buttons =
        {
            ("Vexa", panel.Vexa), ("VexaReward", panel.VexaReward), ("Chartboost", panel.Chartboost), ("Admob", panel.Admob),
            ("HeyzapInter", panel.HeyzapInter), ("HeyzapVideo", panel.HeyzapVideo), ("NextScene", panel.NextScene),
        };
        // Rows are 72 apart and 60 high, leaving a gap of 12: the first starts at y 160 and the
        // seventh at 160 + 6 * 72 = 592, ending at 652. The label doubles as the object's name.
        for (int i = 0; i < buttons.Length; i++)
            Ui.Button(w, root, buttons[i].Label, buttons[i].Label, new Vector2(490, 160 + i * 72), new Vector2(300, 60), buttons[i].Click);
    }
}
