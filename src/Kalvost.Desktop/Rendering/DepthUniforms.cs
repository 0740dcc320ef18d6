/*
 * Looks up the depth-related uniforms of one shader at construction, then uploads their values
 * through Set.
 */
using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>The depth-reading uniforms both effect shaders share.</summary>
internal readonly struct DepthUniforms(Shader shader)
{
    private readonly int _depth = Raylib.GetShaderLocation(shader, "depthTex");
    private readonly int _clip = Raylib.GetShaderLocation(shader, "clip");
    private readonly int _proj = Raylib.GetShaderLocation(shader, "projScale");

    public int Texel { get; } = Raylib.GetShaderLocation(shader, "texel");

    /// <summary>
    /// s must be the shader given to the constructor, because locations belong to one program. M11
    /// and M22 are the projection's horizontal and vertical scales.
    /// </summary>
    public void Set(Shader s, in FrameCamera frame, Vector2 texel, Texture2D depth)
    {
        Raylib.SetShaderValue(s, Texel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _clip, new Vector2(frame.Near, frame.Far), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _proj, new Vector2(frame.Projection.M11, frame.Projection.M22), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(s, _depth, depth);
    }
}
