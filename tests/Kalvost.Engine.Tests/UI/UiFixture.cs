/*
 * Builds the small UI scene the UI tests run in and wraps frame stepping, mouse input and hit
 * testing. World, Input and UI are all reached through Host, so helpers and tests act on the same
 * state.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas at 1280×720 and helpers to build nodes and click.</summary>
internal sealed class UiFixture
{
    public UiFixture(float screenWidth = 1280, float screenHeight = 720)
    {
        // Host has to be assigned first, because Input and World below read through it.
        Host = new HeadlessHost();
        Input.SetScreenSize(screenWidth, screenHeight);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InputState Input => World.GetOrAddSystem<InputState>();

    public UISystem UI => World.GetOrAddSystem<UISystem>();

    public Canvas Canvas { get; }

    /// <summary>
    /// The position is measured from the parent's top-left corner in reference pixels, and a null
    /// parent means the fixture's canvas.
    /// </summary>
    public T Add<T>(string name, Transform? parent, float x, float y, float w, float h) where T : UIRect, new()
    {
        var go = World.CreateObject(name, parent ?? Canvas.Transform);
        var node = go.AddComponent<T>();
        node.SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    /// <summary>
    /// The Image and Button share one object named after the label, and the Text is a child
    /// stretched over it. Tests that look nodes up by path rely on these names.
    /// </summary>
    public (Button Button, Text Label) AddButton(string label, Transform? parent, float x, float y, float w = 200, float h = 60)
    {
        var image = Add<Image>(label + " Button", parent, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        var text = Add<Text>("Text", image.Transform, 0, 0, 0, 0);
        text.Stretch();
        text.Content = label;
        return (button, text);
    }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var c = World.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public void Click(Vector2 p) => UITesting.Click(Host, p);

    /// <summary>
    /// Runs one frame with the button held and leaves it down, so a test can move the mouse before
    /// calling Release.
    /// </summary>
    public void Press(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButton(0, true);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButton(0, false);
        Host.Step();
    }

    public Graphic? HitAt(Vector2 p)
    {
        // Raycast works on laid-out rects, so nodes added or moved since the last frame need this
        // pass first.
        UI.Layout();
        return UI.Raycast(p);
    }
}
