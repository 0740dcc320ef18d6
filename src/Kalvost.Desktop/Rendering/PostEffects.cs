using System.Numerics;
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The screen effects after the 3D pass: the scene is drawn into <see cref="Begin"/>'s target (colour
/// and depth), and <see cref="Finish"/> draws it to the screen with occlusion, floor reflections,
/// camera motion blur, bloom, vignette and edge smoothing (the target has no multisampling, nor the
/// window) as switched. Occlusion takes a pass of its own into a second target and the glow two small ones
/// at a quarter of the size (bright parts, blur); everything else is one
/// composite pass, compiled for the effects that are on the first time that set is used.
/// Allocates nothing per frame after that.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    /// <summary>How far around a point occluders count, in metres.</summary>
    public const float OcclusionRadius = 0.75f;

    /// <summary>Longest motion-blur smear, in pixels.</summary>
    public const float MaxBlurPixels = 40f;

    private readonly Shader _ao;
    private readonly DepthUniforms _aoU;
    private readonly int _aoRadius;
    private readonly Shader _bloomDown, _bloomBlur;
    private readonly CompositeVariant?[] _variants = new CompositeVariant?[CompositeVariant.Count];
    private readonly CameraHistory _history = new();
    private SceneTarget? _scene, _occlusion, _glow, _glowSpare;
    private FrameCamera _frame;
    private bool _continuous;
    private Matrix4x4 _previousViewProj;

    public PostEffects()
    {
        _ao = ShaderLoading.Load(null, PostShaderSources.AmbientOcclusionFragment, "ambient occlusion shader");
        _aoU = new DepthUniforms(_ao);
        _aoRadius = Raylib.GetShaderLocation(_ao, "aoRadius");
        _bloomDown = ShaderLoading.Load(null, PostShaderSources.BloomDownFragment, "glow shader");
        _bloomBlur = ShaderLoading.Load(null, PostShaderSources.BloomBlurFragment, "glow blur shader");
    }

    /// <summary>The glow target's size for a screen: a quarter, rounded up so it covers every pixel.</summary>
    public static (int Width, int Height) GlowSize(int width, int height) => ((width + 3) / 4, (height + 3) / 4);

    /// <summary>
    /// Whether the window should multisample: only where smoothing is wanted and no effects pass runs to do it, which
    /// is never, as the pass smooths edges whenever smoothing is on (a window multisampled four times cost several
    /// times that pass on a software rasteriser). The interface drawn over the scene has only straight edges, which
    /// multisampling leaves as they are. Switches read live, so a level picked after start smooths at once.
    /// </summary>
    public static bool WindowMultisamples(IRenderSwitches sw) => sw.AntiAliasing && !AnyOn(sw);

    /// <summary>Whether any switched-on effect (edge smoothing among them) needs the scene drawn off screen first.</summary>
    public static bool AnyOn(IRenderSwitches sw) =>
        sw.Bloom || sw.Vignette || sw.AntiAliasing || sw.AmbientOcclusion || sw.ScreenSpaceReflections || sw.MotionBlur;

    /// <summary>
    /// Records this frame's camera (every frame, so the blur knows the last one even after frames
    /// drawn without it) and reports whether the two frames are one shot.
    /// </summary>
    public void TrackCamera(object? camera, Vector3 eye, Vector3 forward, in FrameCamera frame)
    {
        _frame = frame;
        _continuous = _history.Advance(camera, eye, forward, frame.ViewProj, out _previousViewProj);
    }

    /// <summary>Starts drawing the scene into the off-screen target (recreated when the window size changed).</summary>
    public void Begin(int width, int height)
    {
        var scene = Fitted(ref _scene, width, height, withDepth: true);
        Raylib.BeginTextureMode(scene.Target);
    }

    /// <summary>Ends the scene and draws it to the screen through the switched-on effects.</summary>
    public void Finish(IRenderSwitches sw, int width, int height)
    {
        var scene = _scene!;
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / width, 1f / height);
        // Render textures are upside down in raylib.
        var source = new Rectangle(0, 0, width, -height);
        bool ao = sw.AmbientOcclusion;
        if (ao)
        {
            var occlusion = Fitted(ref _occlusion, width, height, withDepth: false);
            Raylib.BeginTextureMode(occlusion.Target);
            Raylib.BeginShaderMode(_ao);
            _aoU.Set(_ao, _frame, texel, scene.Depth);
            Raylib.SetShaderValue(_ao, _aoRadius, OcclusionRadius, ShaderUniformDataType.Float);
            Raylib.DrawTextureRec(scene.Color, source, Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        if (sw.Bloom) Glow(scene, width, height);
        // Blur needs last frame's camera; the first frame of a shot goes without.
        int flags = (ao ? CompositeVariant.Occlusion : 0) | (sw.ScreenSpaceReflections ? CompositeVariant.Reflections : 0)
            | (sw.MotionBlur && _continuous ? CompositeVariant.Blur : 0)
            | (sw.Bloom ? CompositeVariant.Bloom : 0) | (sw.Vignette ? CompositeVariant.Vignette : 0)
            | (sw.AntiAliasing ? CompositeVariant.AntiAliasing : 0);
        var variant = _variants[flags] ??= new CompositeVariant(flags);
        var shader = variant.Shader;
        Raylib.BeginShaderMode(shader);
        if ((flags & (CompositeVariant.Reflections | CompositeVariant.Blur)) != 0) variant.Depth.Set(shader, _frame, texel, scene.Depth);
        else Raylib.SetShaderValue(shader, variant.Depth.Texel, texel, ShaderUniformDataType.Vec2);
        if (ao) Raylib.SetShaderValueTexture(shader, variant.AoTex, _occlusion!.Color);
        if (variant.Has(CompositeVariant.Reflections))
        {
            // The view matrix's second column is world up seen from the camera.
            var v = _frame.View;
            Raylib.SetShaderValue(shader, variant.UpView, new Vector3(v.M12, v.M22, v.M32), ShaderUniformDataType.Vec3);
        }
        if (variant.Has(CompositeVariant.Blur))
        {
            // A view matrix is a rotation and a translation, so it always inverts.
            Matrix4x4.Invert(_frame.View, out var viewToWorld);
            Raylib.SetShaderValueMatrix(shader, variant.Reproject, _previousViewProj * viewToWorld);
            Raylib.SetShaderValue(shader, variant.BlurMax, MaxBlurPixels, ShaderUniformDataType.Float);
        }
        if (variant.Has(CompositeVariant.Bloom))
        {
            Raylib.SetShaderValueTexture(shader, variant.BloomTex, _glow!.Color);
            var scale = new Vector2(width / (4f * _glow.Width), height / (4f * _glow.Height));
            Raylib.SetShaderValue(shader, variant.BloomScale, scale, ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTextureRec(scene.Color, source, Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    // The bright parts at a quarter of the size into the spare target, blurred into the glow. On a software
    // rasteriser each small pass costs about a millisecond whatever it does (few tiles to share out), so
    // the blur is one pass, not two.
    private void Glow(SceneTarget scene, int width, int height)
    {
        var (gw, gh) = GlowSize(width, height);
        var glow = Fitted(ref _glow, gw, gh, withDepth: false);
        var spare = Fitted(ref _glowSpare, gw, gh, withDepth: false);
        Into(spare, _bloomDown, scene);
        Into(glow, _bloomBlur, spare);
    }

    // The shaders place their taps by the target pixel, so the drawn rectangle only has to cover it.
    private static void Into(SceneTarget target, Shader shader, SceneTarget source)
    {
        Raylib.BeginTextureMode(target.Target);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source.Color, new Rectangle(0, 0, source.Width, source.Height), new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The target, made again when the window size changed (cleared first, so a failed make leaves none to free twice).</summary>
    private static SceneTarget Fitted(ref SceneTarget? target, int width, int height, bool withDepth)
    {
        if (target is not null && target.Fits(width, height)) return target;
        target?.Dispose();
        target = null;
        return target = new SceneTarget(width, height, withDepth);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _occlusion?.Dispose();
        _glow?.Dispose();
        _glowSpare?.Dispose();
        Raylib.UnloadShader(_ao);
        Raylib.UnloadShader(_bloomDown);
        Raylib.UnloadShader(_bloomBlur);
        foreach (var v in _variants) v?.Dispose();
    }
}
