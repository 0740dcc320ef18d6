/*
 * Paints the sky with one full-screen quad: the vertex shader turns each corner into a view ray,
 * and the fragment shader picks a colour from the ray's direction. The constructor builds the
 * shader and looks up its uniform locations once; Draw refills the uniforms from the light set,
 * camera and sun on each call, then emits the quad. Construction, drawing and disposal all need a
 * live graphics context.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: a gradient from horizon to zenith, the sun's disc and glow, and clouds from
/// a tiling texture projected on a dome. Drawn after the opaque geometry at the far plane, so only the
/// pixels nothing covers pay for it.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    /// <summary>
    /// The corners arrive in clip space, so no model or view matrix is applied. Depth 0.99999 stays
    /// just inside the far plane; at exactly 1.0 the quad would tie with a cleared depth buffer and
    /// lose under a strict less-than test.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 eye;
        out vec3 ray;
        void main()
        {
            // points of the far plane are linear across the screen, so the corners' rays interpolate exactly
            vec4 p = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = p.xyz / p.w - eye;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The sun's disc fades in between dot products 0.9993 and 0.9996, about 2.1 to 1.6 degrees
    /// from its centre. Cloud cover lowers the texture threshold: at 0 clouds start at 0.62 and are
    /// full at 0.80, at 1 they run from 0.27 to 0.45. Adding 0.12 to the height keeps the dome
    /// projection finite at the horizon, where it reaches 2.5 tiles out.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 ray;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 groundColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform float cover;
        uniform vec2 drift;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(ray);
            float up = d.y;
            vec3 sky = mix(horizon, zenith, pow(clamp(up, 0.0, 1.0), 0.5));
            sky = mix(sky, groundColor, smoothstep(0.0, -0.3, up));
            float sd = max(dot(d, toSun), 0.0);
            vec3 sun = sunColor * (smoothstep(0.9993, 0.9996, sd) * 3.0 + pow(sd, 64.0) * 0.3 + pow(sd, 6.0) * 0.1);
            sky += sun * smoothstep(-0.05, 0.02, up);
            if (up > 0.0)
            {
                vec2 cp = d.xz / (up + 0.12) * 0.3 + drift;
                float c = texture(texture0, cp).r;
                float lo = 0.62 - cover * 0.35;
                float a = smoothstep(lo, lo + 0.18, c) * smoothstep(0.0, 0.25, up);
                vec3 cloud = mix(horizon, vec3(1.0), 0.55) * (0.75 + 0.45 * c) + sunColor * 0.08;
                sky = mix(sky, cloud, a * 0.9);
            }
            finalColor = vec4(sky, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _invViewProj, _eye, _zenith, _horizon, _ground, _toSun, _sunColor, _cover, _drift;

    public SkyPass()
    {
        _shader = ShaderLoading.Load(Vertex, Fragment, "sky shader");
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _eye = Raylib.GetShaderLocation(_shader, "eye");
        _zenith = Raylib.GetShaderLocation(_shader, "zenith");
        _horizon = Raylib.GetShaderLocation(_shader, "horizon");
        _ground = Raylib.GetShaderLocation(_shader, "groundColor");
        _toSun = Raylib.GetShaderLocation(_shader, "toSun");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _cover = Raylib.GetShaderLocation(_shader, "cover");
        _drift = Raylib.GetShaderLocation(_shader, "drift");
    }

    /// <summary>Draws inside the 3D mode, after opaque geometry; <paramref name="sunDir"/> is the way the light travels.</summary>
    public void Draw(LightSet set, in Matrix4x4 viewProj, Vector3 eye, Vector3 sunDir, Vector3 sunColor, Texture2D clouds, float time)
    {
        Raylib.BeginShaderMode(_shader);
        // The inverse takes screen points back to the space viewProj starts from; eye must be in
        // that same space, because the shader subtracts it to get the ray.
        Raylib.SetShaderValueMatrix(_shader, _invViewProj, Raymath.MatrixInvert(viewProj));
        Raylib.SetShaderValue(_shader, _eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _zenith, Rgb(set.SkyZenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, Rgb(set.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, Rgb(set.AmbientGround) * 0.9f + Rgb(set.SkyHorizon) * 0.3f, ShaderUniformDataType.Vec3);
        // The shader wants the direction towards the sun, hence the sign. It does not normalise
        // it, so sunDir must have unit length or the narrow disc thresholds miss.
        Raylib.SetShaderValue(_shader, _toSun, -sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _cover, set.CloudCover, ShaderUniformDataType.Float);
        // clouds drift slowly with the world's clock (wrapped so the value stays precise)
        float t = time * 0.004f % 1f;
        Raylib.SetShaderValue(_shader, _drift, new Vector2(t, t * 0.35f), ShaderUniformDataType.Vec2);
        Rlgl.SetTexture(clouds.Id);
        // The corners span -1 to 1, which covers the whole viewport. The shader reads neither the
        // texture coordinates nor the colour given here.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Raylib batches these vertices, and leaving shader mode draws them while this shader and
        // its uniforms still apply.
        Raylib.EndShaderMode();
    }

    private static Vector3 Rgb(Kalvost.Engine.Mathematics.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
