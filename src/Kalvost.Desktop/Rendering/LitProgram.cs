using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader (plain or instanced) with its uniform locations.</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader Shader;
    private readonly int _matColor, _matEmission, _matShine, _viewPos, _ambient, _sunDir, _sunColor;
    private readonly int _pointPos, _pointColor, _pointRange, _pointCount, _fogColor, _fogRange;
    private readonly int _mapping, _scale, _relief, _ambientGround, _fogDensity;
    private readonly int _shadowOn, _shadowSoft, _shadowTexel, _shadowMap, _lightVP;

    public LitProgram(string vertex, string fragment)
    {
        Shader = ShaderLoading.Load(vertex, fragment, "lighting shader");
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
        _mapping = Loc("matMapping");
        _scale = Loc("matScale");
        _relief = Loc("matRelief");
        _ambientGround = Loc("ambientGround");
        _fogDensity = Loc("fogDensity");
    }

    public int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetMaterial(Vector4 color, Vector3 emission, float shine)
    {
        Raylib.SetShaderValue(Shader, _matColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _matEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _matShine, shine, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _mapping, 0, ShaderUniformDataType.Int);
    }

    /// <summary>A material with world-mapped textures: one repeat per <paramref name="metres"/>, relief scaled by <paramref name="relief"/>.</summary>
    public void SetWorldMapping(float metres, float relief)
    {
        Raylib.SetShaderValue(Shader, _mapping, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _scale, 1f / metres, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _relief, relief, ShaderUniformDataType.Float);
    }

    public void SetAmbient(Vector3 ground, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _ambientGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void SetFrame(Vector3 viewPos, Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetPointLights(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range, int count)
    {
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (Vector3* c = color) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (float* r = range) Raylib.SetShaderValueV(Shader, _pointRange, r, ShaderUniformDataType.Float, ShaderSources.MaxPointLights);
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
    }

    public void SetShadow(bool on, bool soft, Matrix4x4 lightVP, int mapSize, int textureSlot)
    {
        Raylib.SetShaderValue(Shader, _shadowOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (!on) return;
        Raylib.SetShaderValue(Shader, _shadowSoft, soft ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightVP);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / mapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowMap, textureSlot, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
