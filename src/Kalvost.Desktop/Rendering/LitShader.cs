using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>The lit shader and the depth shader with their uniform locations; setters allocate nothing.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Lit;
    public readonly Shader Depth;
    private readonly int _matColor, _matEmission, _matShine, _viewPos, _ambient, _sunDir, _sunColor;
    private readonly int _pointPos, _pointColor, _pointRange, _pointCount, _fogColor, _fogRange;
    private readonly int _shadowOn, _shadowSoft, _shadowTexel, _shadowMap, _lightVP, _skinned, _bones;
    private readonly int _depthSkinned, _depthBones;

    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        Depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (Lit.Id == 0 || Depth.Id == 0 || Lit.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The lighting shader did not compile.");
        _matColor = Loc("matColor");
        _matEmission = Loc("matEmission");
        _matShine = Loc("matShine");
        _viewPos = Loc("viewPos");
        _ambient = Loc("ambient");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _pointPos = Loc("pointPos");
        _pointColor = Loc("pointColor");
        _pointRange = Loc("pointRange");
        _pointCount = Loc("pointCount");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _shadowOn = Loc("shadowOn");
        _shadowSoft = Loc("shadowSoft");
        _shadowTexel = Loc("shadowTexel");
        _shadowMap = Loc("shadowMap");
        _lightVP = Loc("lightVP");
        _skinned = Loc("skinned");
        _bones = Loc("bones");
        _depthSkinned = Raylib.GetShaderLocation(Depth, "skinned");
        _depthBones = Raylib.GetShaderLocation(Depth, "bones");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Lit, name);

    public void SetMaterial(Vector4 color, Vector3 emission, float shine)
    {
        Raylib.SetShaderValue(Lit, _matColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Lit, _matEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _matShine, shine, ShaderUniformDataType.Float);
    }

    public void SetFrame(Vector3 viewPos, Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Lit, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetPointLights(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range, int count)
    {
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(Lit, _pointPos, p, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (Vector3* c = color) Raylib.SetShaderValueV(Lit, _pointColor, c, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (float* r = range) Raylib.SetShaderValueV(Lit, _pointRange, r, ShaderUniformDataType.Float, ShaderSources.MaxPointLights);
        Raylib.SetShaderValue(Lit, _pointCount, count, ShaderUniformDataType.Int);
    }

    public void SetShadow(bool on, bool soft, Matrix4x4 lightVP, int mapSize, int textureSlot)
    {
        Raylib.SetShaderValue(Lit, _shadowOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (!on) return;
        Raylib.SetShaderValue(Lit, _shadowSoft, soft ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Lit, _lightVP, lightVP);
        Raylib.SetShaderValue(Lit, _shadowTexel, 1f / mapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Lit, _shadowMap, textureSlot, ShaderUniformDataType.Int);
    }

    public void SetSkinned(Shader shader, bool skinned)
    {
        int loc = shader.Id == Lit.Id ? _skinned : _depthSkinned;
        Raylib.SetShaderValue(shader, loc, skinned ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Bone matrices in raylib layout.</summary>
    public void SetBones(Shader shader, ReadOnlySpan<Matrix4x4> bones)
    {
        int loc = shader.Id == Lit.Id ? _bones : _depthBones;
        Rlgl.EnableShader(shader.Id);
        fixed (Matrix4x4* m = bones) Rlgl.SetUniformMatrices(loc, m, bones.Length);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Depth);
    }
}
