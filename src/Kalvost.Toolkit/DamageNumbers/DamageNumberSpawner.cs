using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.DamageNumbers;

/// <summary>
/// Makes floating damage numbers from a template: a world-space canvas object holding a
/// <see cref="Text"/>. Without a template it builds a plain one once. Numbers come from the
/// world's pool, so a hit costs no new objects once the pool holds as many as float at once.
/// </summary>
public sealed class DamageNumberSpawner : Behaviour
{
    public GameObject? Template;
    public Vector3 Offset = new(0f, 1.8f, 0f);
    public float WorldScale = 3f;

    public TextGradientPresets Presets => World.Session<TextGradientPresets>();

    public DamageNumber Spawn(Vector3 position, float amount, string? gradient = null)
    {
        var template = Template.IsAlive() ? Template : PlainTemplate();
        var go = World.Pools.Spawn(template, position + Offset, Quaternion.Identity);
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.Projector ??= ScreenProjection.For(World);
        }
        var number = go.GetComponent<DamageNumber>() ?? go.AddComponent<DamageNumber>();
        number.Label ??= go.GetComponentInChildren<Text>();
        number.Gradient = Presets.Get(gradient);
        // a reused number may have been given another lifetime in its last use
        number.Lifetime = template.GetComponent<DamageNumber>()?.Lifetime ?? DefaultLifetime;
        number.SetValue(amount);
        return number;
    }

    /// <summary>Seconds a number floats when its template does not say.</summary>
    public const float DefaultLifetime = 1f;

    /// <summary>Numbers afloat at once that the shared plain pool is made ready for as a level starts.</summary>
    public const int PlainPrewarm = 6;

    /// <summary>The world's one plain number template, shared by every spawner without a template of its own.</summary>
    public sealed class SharedPlain
    {
        public GameObject? Template;
    }

    protected override void Start()
    {
        if (!Template.IsAlive()) World.Pools.For(PlainTemplate()).Prewarm(PlainPrewarm);
    }

    private GameObject PlainTemplate()
    {
        var shared = World.Session<SharedPlain>();
        if (shared.Template.IsAlive()) return shared.Template;
        using (World.DeferActivation())
        {
            // the template itself never shows: only its copies do; it goes with the scene
            shared.Template = BuildPlain(Vector3.Zero);
            shared.Template.SetActive(false);
        }
        return shared.Template;
    }

    private GameObject BuildPlain(Vector3 position)
    {
        using var _ = World.DeferActivation();
        var root = World.CreateObject("DamageNumber");
        root.AddComponent<DamageNumber>();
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
