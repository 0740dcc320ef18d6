using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Content;

/// <summary>
/// What a placeholder row of the build list shows when something loads it anyway (a command
/// line, an old button): its title, "coming soon" and a way back to the menu.
/// </summary>
public static class ComingSoonScene
{
    public const string Heading = "Coming soon";

    public static SceneDefinition Definition(RosterEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string title = entry.Kind == SceneKind.StoryLevel ? $"Level {entry.Number}: {entry.Title}" : entry.Title;
        return new SceneDefinition(entry.SceneName, ctx => Build(ctx, title));
    }

    private static void Build(SceneBuildContext ctx, string title)
    {
        var w = ctx.World;
        var cameraGo = ctx.CreateObject("Main Camera");
        cameraGo.Tag = Core.GameTags.MainCamera;
        cameraGo.AddComponent<Camera>().ClearColor = new Color(0.09f, 0.08f, 0.12f);
        var root = Ui.Canvas(w, "Canvas").Transform;
        Ui.Panel(w, root, "Backdrop", new Color(0.12f, 0.09f, 0.1f));
        Ui.Label(w, root, "Title", title, new Vector2(0, 220), new Vector2(1280, 70), 48, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Label(w, root, "Heading", Heading, new Vector2(0, 300), new Vector2(1280, 60), 36, Color.White, TextAnchor.MiddleCenter);
        var menu = root.GameObject.AddComponent<Kalvost.Game.Menu.goMenu>(); // loads the menu (build index 0) at once
        Ui.Button(w, root, "MainMenu", "Main menu", new Vector2(490, 420), new Vector2(300, 64), menu.loadTestScene);
    }
}
