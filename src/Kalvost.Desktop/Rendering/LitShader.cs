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

    /// <summary>
    /// The program for a material's features in this frame, its frame values set, for geometry inside the box
    /// (raylib space): lit by the frame's point lights that reach it, shadowed only if the shadow map covers
    /// it, with relief and the four-tap shadow filter only if some of it is near enough to show them.
    /// </summary>
    public LitProgram Take(bool mapped, bool relief, bool worldFrame, Vector3 min, Vector3 max, bool instanced = false)
    {
        int lights = LightsTouching(min, max);
        bool shadowed = _frame.Shadows && _frame.ShadowBox.Intersects(min, max);
        float nearSq = Vector3.DistanceSquared(_frame.ViewPos, Vector3.Clamp(_frame.ViewPos, min, max));
        relief &= nearSq < ReliefFadeEnd * ReliefFadeEnd;
        // past a few metres a shadow texel covers about a pixel, so the one blended tap shows no steps
        bool soft = _frame.SoftShadows && (nearSq < SoftShadowNear * SoftShadowNear || !_compareShadows);
        var variant = new LitVariant(shadowed, soft, BitOperations.PopCount((uint)lights), mapped, relief, worldFrame, _compareShadows);
        var program = Program(variant, instanced);
        program.SetPointLights(_frame, lights, _frameNumber);
        return program;
    }

    /// <summary>Where the lit shader's relief has faded out, in metres from the eye.</summary>
    public const float ReliefFadeEnd = 24f;

    /// <summary>Geometry wholly farther than this (metres) takes one filtered shadow tap instead of four.</summary>
    public const float SoftShadowNear = 14f;

    /// <summary>The frame's point lights whose reach meets the box (raylib space), as a mask.</summary>
    private int LightsTouching(Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int i = 0; i < _frame.PointCount; i++)
        {
            var p = _frame.PointPos[i];
            float r = _frame.PointRange[i];
            // a light adds nothing at or past its range
            if (Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max)) < r * r) mask |= 1 << i;
        }
        return mask;
    }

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
