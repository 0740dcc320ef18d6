/*
 * Holds one compiled lighting shader and writes its uniforms. LitShader creates a program the
 * first time a variant is needed and keeps it; on each use it calls SetFrame and, for a program
 * about to draw, SetPointLights. Both remember what they last wrote and skip repeats, while the
 * material, mapping and skinning setters write on every call. Uniform values stay in the GL
 * program until overwritten, so the setters must run before the draw they are meant for.
 */
using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader (plain or instanced) with its uniform locations.</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader Shader;
    public readonly LitVariant Variant;
    private readonly int _matColor, _matEmission, _matShine, _viewPos, _ambient, _sunDir, _sunColor;
    private readonly int _pointPosLoc, _pointColorLoc, _pointRangeLoc, _fogColor, _fogRange;
    private readonly int _scale, _relief, _ambientGround, _fogDensity;
    private readonly int _shadowTexel, _shadowMap, _lightVP, _skinned, _bones;
    /// <summary>
    /// LitShader counts frames from 0, so -1 makes the first SetFrame write even for the default
    /// frame used when the first program is compiled.
    /// </summary>
    private long _frame = -1, _lightFrame = -1;
    private int _lightMask = -1;
    /// <summary>
    /// Scratch arrays reused by SetPointLights so that drawing allocates nothing; their length is
    /// the upper limit for Variant.PointLights.
    /// </summary>
    private readonly Vector3[] _pointPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRange = new float[ShaderSources.MaxPointLights];

    public LitProgram(LitVariant variant, bool instanced)
    {
        Variant = variant;
        // Must come before the lookups below, which query this shader. Only the vertex source
        // depends on instancing; the fragment source follows from the variant alone.
        Shader = ShaderLoading.Load(ShaderSources.LitVertex(variant, instanced), ShaderSources.LitFragment(variant), $"lighting shader ({variant})");
        if (instanced)
        {
            // Raylib feeds per-instance transforms to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _matColor = Loc("matColor");
        _matEmission = Loc("matEmission");
        _matShine = Loc("matShine");
        _viewPos = Loc("viewPos");
        _ambient = Loc("ambient");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _pointPosLoc = Loc("pointPos");
        _pointColorLoc = Loc("pointColor");
        _pointRangeLoc = Loc("pointRange");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _shadowTexel = Loc("shadowTexel");
        _shadowMap = Loc("shadowMap");
        _lightVP = Loc("lightVP");
        _scale = Loc("matScale");
        _relief = Loc("matRelief");
        _ambientGround = Loc("ambientGround");
        _fogDensity = Loc("fogDensity");
        _skinned = Loc("skinned");
        _bones = Loc("bones");
    }

    // Uniforms a variant leaves out have no location (-1), which GL ignores.
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Nothing is cached here, so a program shared by several materials needs this call whenever
    /// the material changes.
    /// </summary>
    public void SetMaterial(Vector4 color, Vector3 emission, float shine)
    {
        Raylib.SetShaderValue(Shader, _matColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _matEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _matShine, shine, ShaderUniformDataType.Float);
    }

    /// <summary>A material with world-mapped textures: one repeat per <paramref name="metres"/>, relief scaled by <paramref name="relief"/>.</summary>
    public void SetWorldMapping(float metres, float relief)
    {
        // The shader gets repeats per metre: 2 metres per repeat sends 0.5. Zero metres would send
        // infinity without throwing, so metres must be positive.
        Raylib.SetShaderValue(Shader, _scale, 1f / metres, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _relief, relief, ShaderUniformDataType.Float);
    }

    /// <summary>Writes the frame's values unless this program already has frame <paramref name="frame"/>'s.</summary>
    public void SetFrame(in LitFrame f, long frame)
    {
        // Only the number is compared, so changed values under the same frame number are ignored;
        // LitShader.BeginFrame raises the number with each new LitFrame.
        if (_frame == frame) return;
        _frame = frame;
        Raylib.SetShaderValue(Shader, _viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, f.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _ambientGround, f.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, f.FogDensity, ShaderUniformDataType.Float);
        if (!Variant.Shadows) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, f.LightVP);
        // The size of one shadow texel in texture coordinates, for example 1/2048 for a 2048 map;
        // the 1f keeps the division from being an integer one that yields 0.
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / f.ShadowMapSize, ShaderUniformDataType.Float);
        // A sampler uniform takes the texture unit's number, hence Int; the shadow map has to be
        // bound to that unit when drawing.
        Raylib.SetShaderValue(Shader, _shadowMap, f.ShadowSlot, ShaderUniformDataType.Int);
    }

    /// <summary>The frame's point lights named by the bits of <paramref name="mask"/>, as many as the variant has.</summary>
    public void SetPointLights(in LitFrame f, int mask, long frame)
    {
        // Only the latest mask is remembered, so draws alternating between two sets of lights
        // upload again each time. Sorting draws by mask would save uploads, not change the
        // picture.
        if (Variant.PointLights == 0 || (_lightFrame == frame && _lightMask == mask)) return;
        _lightFrame = frame;
        _lightMask = mask;
        int n = 0;
        // Packs the chosen lights into the first slots in index order: mask 0b101 puts lights 0
        // and 2 into slots 0 and 1. When more bits are set than the variant has lights, the lowest
        // win. The int mask can name at most 32 lights, since 1 << 32 wraps round to bit 0.
        for (int i = 0; i < f.PointCount && n < Variant.PointLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _pointPos[n] = f.PointPos[i];
            _pointColor[n] = f.PointColor[i];
            _pointRange[n] = f.PointRange[i];
            n++;
        }
        // Sends just the n entries filled above; whatever earlier calls left further along the
        // arrays is not uploaded.
        fixed (Vector3* p = _pointPos) Raylib.SetShaderValueV(Shader, _pointPosLoc, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = _pointColor) Raylib.SetShaderValueV(Shader, _pointColorLoc, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = _pointRange) Raylib.SetShaderValueV(Shader, _pointRangeLoc, r, ShaderUniformDataType.Float, n);
    }

    /// <summary>
    /// The flag outlives the draw, so a rigid mesh drawn after a skinned one with the same program
    /// needs it set back to false.
    /// </summary>
    public void SetSkinned(bool skinned) => Raylib.SetShaderValue(Shader, _skinned, skinned ? 1 : 0, ShaderUniformDataType.Int);

    /// <summary>Bone matrices in raylib layout.</summary>
    public void SetBones(ReadOnlySpan<Matrix4x4> bones) => LitShader.SetMatrices(Shader, _bones, bones);

    /// <summary>
    /// Called by LitShader.Dispose for each compiled program; the shader must not be used
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
