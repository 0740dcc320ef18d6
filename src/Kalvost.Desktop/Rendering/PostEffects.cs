using System.Numerics;
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The screen effects after the 3D pass: the scene is drawn into <see cref="Begin"/>'s target (colour
/// and depth), and <see cref="Finish"/> draws it to the screen with occlusion, floor reflections,
/// camera motion blur, bloom and vignette as switched. Occlusion takes a pass of its own into a
/// second target; everything else is one composite pass. Allocates nothing per frame.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    /// <summary>How far around a point occluders count, in metres.</summary>
    public const float OcclusionRadius = 0.75f;

    /// <summary>Longest motion-blur smear, in pixels.</summary>
    public const float MaxBlurPixels = 40f;

    private readonly Shader _ao, _composite;
    private readonly DepthUniforms _aoU, _compU;
    private readonly int _aoRadius, _bloom, _vignette, _aoOn, _ssrOn, _blurOn, _upView, _reproject, _blurMax, _aoTex;
    private readonly CameraHistory _history = new();
    private SceneTarget? _scene, _occlusion;
    private FrameCamera _frame;
    private bool _continuous;
    private Matrix4x4 _previousViewProj;

    public PostEffects()
    {
        _ao = Load(PostShaderSources.AmbientOcclusionFragment, "ambient occlusion");
        _composite = Load(PostShaderSources.CompositeFragment, "screen effect");
        _aoU = new DepthUniforms(_ao);
        _compU = new DepthUniforms(_composite);
        _aoRadius = Raylib.GetShaderLocation(_ao, "aoRadius");
        _bloom = Raylib.GetShaderLocation(_composite, "bloomOn");
        _vignette = Raylib.GetShaderLocation(_composite, "vignetteOn");
        _aoOn = Raylib.GetShaderLocation(_composite, "aoOn");
        _ssrOn = Raylib.GetShaderLocation(_composite, "ssrOn");
        _blurOn = Raylib.GetShaderLocation(_composite, "blurOn");
        _upView = Raylib.GetShaderLocation(_composite, "upView");
        _reproject = Raylib.GetShaderLocation(_composite, "reproject");
        _blurMax = Raylib.GetShaderLocation(_composite, "blurMax");
        _aoTex = Raylib.GetShaderLocation(_composite, "aoTex");
    }

    /// <summary>Whether any switched-on effect needs the scene drawn off screen first.</summary>
    public static bool AnyOn(IRenderSwitches sw) => sw.Bloom || sw.Vignette || sw.AmbientOcclusion || sw.ScreenSpaceReflections || sw.MotionBlur;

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
        if (_scene is null || !_scene.Fits(width, height))
        {
            _scene?.Dispose();
            _scene = null;
            _scene = new SceneTarget(width, height, withDepth: true);
        }
        Raylib.BeginTextureMode(_scene.Target);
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
            if (_occlusion is null || !_occlusion.Fits(width, height))
            {
                _occlusion?.Dispose();
                _occlusion = null;
                _occlusion = new SceneTarget(width, height, withDepth: false);
            }
            Raylib.BeginTextureMode(_occlusion.Target);
            Raylib.BeginShaderMode(_ao);
            _aoU.Set(_ao, _frame, texel, scene.Depth);
            Raylib.SetShaderValue(_ao, _aoRadius, OcclusionRadius, ShaderUniformDataType.Float);
            Raylib.DrawTextureRec(scene.Color, source, Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        bool blur = sw.MotionBlur && _continuous;
        Raylib.BeginShaderMode(_composite);
        if (sw.AmbientOcclusion || sw.ScreenSpaceReflections || blur) _compU.Set(_composite, _frame, texel, scene.Depth);
        else Raylib.SetShaderValue(_composite, _compU.Texel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_composite, _bloom, sw.Bloom ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _vignette, sw.Vignette ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _aoOn, ao ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _ssrOn, sw.ScreenSpaceReflections ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _blurOn, blur ? 1 : 0, ShaderUniformDataType.Int);
        if (ao) Raylib.SetShaderValueTexture(_composite, _aoTex, _occlusion!.Color);
        if (sw.ScreenSpaceReflections)
        {
            // The view matrix's second column is world up seen from the camera.
            var v = _frame.View;
            Raylib.SetShaderValue(_composite, _upView, new Vector3(v.M12, v.M22, v.M32), ShaderUniformDataType.Vec3);
        }
        if (blur && Matrix4x4.Invert(_frame.View, out var viewToWorld))
        {
            Raylib.SetShaderValueMatrix(_composite, _reproject, _previousViewProj * viewToWorld);
            Raylib.SetShaderValue(_composite, _blurMax, MaxBlurPixels, ShaderUniformDataType.Float);
        }
        Raylib.DrawTextureRec(scene.Color, source, Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _occlusion?.Dispose();
        Raylib.UnloadShader(_ao);
        Raylib.UnloadShader(_composite);
    }

    private static Shader Load(string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The {what} shader did not compile.");
        return shader;
    }
}
