using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// Check scene for hit feedback: two like bodies side by side, the right one held at full hit flash,
/// and the low-health vignette at the strength it has near death.
/// </summary>
internal static class HitFeedbackScene
{
    public const string Name = "DesktopHitFeedback";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        CheckScene.Prepare(world);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(40f, 20f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.9f); });
        for (int i = 0; i < 2; i++)
        {
            var body = world.CreateObject(i == 0 ? "Calm" : "Struck");
            body.Transform.Position = new Vector3(i == 0 ? -1.3f : 1.3f, -1f, 0f);
            body.Transform.Rotation = MathUtil.Euler(0, 180f, 0);
            var rig = body.AddComponent<CharacterRig>(r => r.Build = CharacterPresets.Enemy);
            if (i == 1) body.AddComponent<FlashPin>(p => p.Rig = rig);
        }

        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        world.CreateObject("Vignette", canvas.Transform).AddComponent<Image>(v =>
        {
            v.Sprite = SpriteNames.Vignette;
            v.Stretch();
            v.FillsScreen = true;
            v.Color = new Color(0.7f, 0.02f, 0.02f, 0.75f);
        });
    }

    /// <summary>Holds a rig at full flash, so a screenshot at any frame shows it.</summary>
    private sealed class FlashPin : Behaviour
    {
        public CharacterRig? Rig;

        protected override void LateUpdate()
        {
            if (Rig is not null) Rig.HitFlash = 1f;
        }
    }
}
