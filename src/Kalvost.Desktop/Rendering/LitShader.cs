using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The lit shader's variants (plain and instanced, each compiled the first time a frame or material asks for
/// it) and the depth shader, with setters that allocate nothing. The frame's values reach a variant when it is
/// first taken in the frame; materials go to the one about to draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly LitProgram?[] _plain = new LitProgram?[LitVariant.Count];
    private readonly LitProgram?[] _instanced = new LitProgram?[LitVariant.Count];
    private readonly bool _compareShadows;
    public readonly Shader Depth;
    private readonly int _depthSkinned, _depthBones;
    private LitFrame _frame;
    private long _frameNumber;

    public LitShader(bool compareShadows)
    {
        _compareShadows = compareShadows;
        Depth = ShaderLoading.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "depth shader");
        _depthSkinned = Raylib.GetShaderLocation(Depth, "skinned");
        _depthBones = Raylib.GetShaderLocation(Depth, "bones");
        // the frame's shape everything starts from, compiled now rather than at the first drawn frame
        Program(default, instanced: false);
    }

    /// <summary>Starts a frame: its features choose the variants <see cref="Take"/> hands out until the next.</summary>
    public void BeginFrame(in LitFrame frame)
    {
        _frame = frame;
        _frameNumber++;
    }

    /// <summary>The program for a material's features in this frame, its frame values set.</summary>
    public LitProgram Take(bool mapped, bool relief, bool worldFrame, bool instanced = false)
        => Program(new LitVariant(_frame.Shadows, _frame.SoftShadows, _frame.PointCount, mapped, relief, worldFrame, _compareShadows), instanced);

    private LitProgram Program(LitVariant variant, bool instanced)
    {
        variant = variant.Normalized();
        var programs = instanced ? _instanced : _plain;
        int i = variant.Index;
        var program = programs[i] ??= new LitProgram(variant, instanced);
        program.SetFrame(_frame, _frameNumber);
        return program;
    }

    public void SetDepthSkinned(bool skinned) => Raylib.SetShaderValue(Depth, _depthSkinned, skinned ? 1 : 0, ShaderUniformDataType.Int);

    public void SetDepthBones(ReadOnlySpan<Matrix4x4> bones) => SetMatrices(Depth, _depthBones, bones);

    internal static void SetMatrices(Shader shader, int loc, ReadOnlySpan<Matrix4x4> matrices)
    {
        Rlgl.EnableShader(shader.Id);
        fixed (Matrix4x4* m = matrices) Rlgl.SetUniformMatrices(loc, m, matrices.Length);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var p in _plain) p?.Dispose();
        foreach (var p in _instanced) p?.Dispose();
        Raylib.UnloadShader(Depth);
    }
}
