using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The lit shader (plain and instanced variants) and the depth shader, with setters that allocate
/// nothing. Frame-wide values go to both lit variants; materials to the one about to draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly LitProgram Plain;
    public readonly LitProgram Instanced;
    public readonly Shader Depth;
    private readonly int _skinned, _bones, _depthSkinned, _depthBones;

    public LitShader(bool compareShadows)
    {
        var fragment = ShaderSources.LitFragment(compareShadows);
        Plain = new LitProgram(ShaderSources.LitVertex, fragment);
        Instanced = new LitProgram(ShaderSources.LitVertexInstanced, fragment);
        // Raylib feeds per-instance transforms to the attribute at the model-matrix slot.
        Instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced.Shader, "instanceTransform");
        Depth = ShaderLoading.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "depth shader");
        _skinned = Plain.Loc("skinned");
        _bones = Plain.Loc("bones");
        _depthSkinned = Raylib.GetShaderLocation(Depth, "skinned");
        _depthBones = Raylib.GetShaderLocation(Depth, "bones");
    }

    public Shader Lit => Plain.Shader;

    public void SetMaterial(Vector4 color, Vector3 emission, float shine) => Plain.SetMaterial(color, emission, shine);

    public void SetFrame(Vector3 viewPos, Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 fogColor, Vector2 fogRange)
    {
        Plain.SetFrame(viewPos, ambient, sunDir, sunColor, fogColor, fogRange);
        Instanced.SetFrame(viewPos, ambient, sunDir, sunColor, fogColor, fogRange);
    }

    /// <summary>The ground half of the ambient (the sky half is the frame's ambient) and exponential fog per metre.</summary>
    public void SetAmbient(Vector3 ground, float fogDensity)
    {
        Plain.SetAmbient(ground, fogDensity);
        Instanced.SetAmbient(ground, fogDensity);
    }

    public void SetPointLights(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> color, ReadOnlySpan<float> range, int count)
    {
        Plain.SetPointLights(pos, color, range, count);
        Instanced.SetPointLights(pos, color, range, count);
    }

    public void SetShadow(bool on, bool soft, Matrix4x4 lightVP, int mapSize, int textureSlot)
    {
        Plain.SetShadow(on, soft, lightVP, mapSize, textureSlot);
        Instanced.SetShadow(on, soft, lightVP, mapSize, textureSlot);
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
        Plain.Dispose();
        Instanced.Dispose();
        Raylib.UnloadShader(Depth);
    }
}
