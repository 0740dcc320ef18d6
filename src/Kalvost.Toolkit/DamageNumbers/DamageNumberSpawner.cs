using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.DamageNumbers;

/// <summary>
/// Makes floating damage numbers from a template: a world-space canvas object holding a
/// <see cref="Text"/>. Without a template it builds a plain one.
/// </summary>
public sealed class DamageNumberSpawner : Behaviour
{
    public GameObject? Template;
    public Vector3 Offset = new(0f, 1.8f, 0f);
    public float WorldScale = 3f;

    public TextGradientPresets Presets => World.Session<TextGradientPresets>();

    public DamageNumber Spawn(Vector3 position, float amount, string? gradient = null)
    {
        GameObject go;
        if (Template.IsAlive())
        {
            go = World.Instantiate(Template, position + Offset, Quaternion.Identity);
            go.SetActive(true);
        }
        else
        {
            go = BuildPlain(position + Offset);
        }
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.Projector ??= ScreenProjection.For(World);
        }
        var number = go.GetComponent<DamageNumber>() ?? go.AddComponent<DamageNumber>();
        number.Label ??= go.GetComponentInChildren<Text>();
        number.Gradient = Presets.Get(gradient);
        number.SetValue(amount);
        return number;
    }

    private GameObject BuildPlain(Vector3 position)
    {
        using var _ = World.DeferActivation();
        var root = World.CreateObject("DamageNumber");
        root.Transform.Position = position;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = WorldScale;
        canvas.SizeDelta = new Vector2(120f, 40f);
        var label = World.CreateObject("Text", root.Transform).AddComponent<Text>();
        label.Stretch();
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleCenter;
        return root;
    }
}
