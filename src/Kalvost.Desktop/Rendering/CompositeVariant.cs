/*
 * Builds one composite shader with just the effects named in its flags and keeps the uniform
 * locations found in it. The instance owns the shader, so the locations are useless after Dispose.
 */
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>The composite shader compiled for one set of effects (see <see cref="Flags"/>), with its uniform locations.</summary>
internal sealed class CompositeVariant : IDisposable
{
    /// <summary>
    /// Bits to be combined, such as Blur | Bloom = 12. Count is the number of combinations, so
    /// valid sets run from 0 to 63; a new flag must double it.
    /// </summary>
    public const int Occlusion = 1, Reflections = 2, Blur = 4, Bloom = 8, Vignette = 16, AntiAliasing = 32, Count = 64;

    private static readonly (int Flag, string Define)[] Defines =
        [(Occlusion, "AO"), (Reflections, "SSR"), (Blur, "BLUR"), (Bloom, "BLOOM"), (Vignette, "VIGNETTE"), (AntiAliasing, "FXAA")];

    public CompositeVariant(int flags)
    {
        Flags = flags;
        // GLSL wants the version line first, so the defines go between it and the shared body.
        var source = "#version 330\n";
        foreach (var (flag, define) in Defines)
            if ((flags & flag) != 0) source += "#define " + define + "\n";
        Shader = ShaderLoading.Load(null, source + PostShaderSources.CompositeBody, $"screen-effect shader (effects {flags})");
        Depth = new DepthUniforms(Shader);
        // A uniform the compiled shader does not use gets location -1.
        UpView = Raylib.GetShaderLocation(Shader, "upView");
        Reproject = Raylib.GetShaderLocation(Shader, "reproject");
        BlurMax = Raylib.GetShaderLocation(Shader, "blurMax");
        AoTex = Raylib.GetShaderLocation(Shader, "aoTex");
        BloomTex = Raylib.GetShaderLocation(Shader, "bloomTex");
        BloomScale = Raylib.GetShaderLocation(Shader, "bloomScale");
    }

    public int Flags { get; }

    public Shader Shader { get; }

    public DepthUniforms Depth { get; }

    public int UpView { get; }

    public int Reproject { get; }

    public int BlurMax { get; }

    public int AoTex { get; }

    public int BloomTex { get; }

    public int BloomScale { get; }

    public bool Has(int flag) => (Flags & flag) != 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
