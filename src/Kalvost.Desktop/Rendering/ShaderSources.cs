/*
 * Assembles the GLSL text for the lit and depth programs. LitVertex and LitFragment put the
 * variant's header first, because the bodies test names such as SHADOWS and MAPPED and use
 * POINT_LIGHTS without defining them; the fragment stage then gets the relief fade constants ahead
 * of the body that reads them. Both stages of a program must be built from the same variant, or
 * the outputs of one will not match the inputs of the other. The plain and instanced vertex bodies
 * share one block of outputs and helper functions, but only the plain one can be skinned. The
 * depth sources are complete as they stand and take no header.
 */
namespace Kalvost.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit pass, compiled per <see cref="LitVariant"/> (world-mapped textures with relief, diffuse, specular, sky and ground ambient, fog, filtered shadows, optional skinning) and the depth pass.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The size of the bones array, which the lit and depth vertex sources spell out as a literal
    /// 20. All three have to change together, and a vertex's bone index has to stay within 0 to 19.
    /// </summary>
    public const int MaxBones = 20;
    /// <summary>
    /// The size of the pointPos, pointColor and pointRange arrays, written as a literal 4 in the
    /// lit fragment source. The loop there runs to the variant's POINT_LIGHTS, which must not
    /// exceed this number or it would index past the arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>The lit vertex stage compiled for <paramref name="variant"/>, plain or for instanced draws.</summary>
    public static string LitVertex(LitVariant variant, bool instanced) => variant.Header() + (instanced ? LitVertexInstancedBody : LitVertexBody);

    /// <summary>The lit fragment stage compiled for <paramref name="variant"/>.</summary>
    public static string LitFragment(LitVariant variant) => variant.Header() + ReliefFade + LitFragmentBody;

    // The fade's end is where LitShader stops giving draws relief at all, so both read the one number.
    private static readonly string ReliefFade = FormattableString.Invariant(
        $"const float ReliefFadeStart = 14.0;\nconst float ReliefFadeEnd = {LitShader.ReliefFadeEnd:0.0##};\n");

    // What the variants leave out is absent from the program, not branched around: a software rasteriser
    // runs both sides of a branch for every pixel block, so a switched-off feature would still cost.
    private const string LitVertexOutputs = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec4 fragLightPos;
        #endif
        #ifdef MAPPED
        out vec3 fragMapPos;
        #ifndef WORLD_FRAME
        out mat3 fragMapAxes;
        #endif
        #else
        out vec2 fragTexCoord;
        #endif
        // Textures are laid in the object's own frame (rotation and position taken out, scale kept), so they
        // stay on a moving object; merged static geometry has the identity there, which is world space.
        void MapFrame(mat4 model, vec3 world)
        {
        #ifdef MAPPED
        #ifdef WORLD_FRAME
            fragMapPos = world;
        #else
            mat3 r = mat3(normalize(model[0].xyz), normalize(model[1].xyz), normalize(model[2].xyz));
            fragMapAxes = r;
            fragMapPos = transpose(r) * (world - model[3].xyz);
        #endif
        #endif
        }
        void Outputs(vec4 world, vec2 uv)
        {
            fragPosition = world.xyz;
            fragColor = vertexColor;
        #ifdef SHADOWS
            fragLightPos = lightVP * world;
        #endif
        #ifndef MAPPED
            fragTexCoord = uv;
        #endif
        }

        """;

    /// <summary>
    /// Each skinned vertex follows exactly one bone, whose index travels as a float in
    /// vertexTexCoord2.x; adding 0.5 before the cast rounds it, so 2.9999 still selects bone 3. The
    /// bone is applied in model space, ahead of both matModel and mvp, so the lit position and the
    /// screen position agree. Normals take the bone's upper 3x3 directly, which suits bones that
    /// rotate, move or scale evenly. The shared outputs block is joined in after the inputs because
    /// its Outputs function reads vertexColor.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int skinned;
        uniform mat4 bones[20];

        """ + LitVertexOutputs + """
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 n = vertexNormal;
            if (skinned == 1)
            {
                mat4 b = bones[int(vertexTexCoord2.x + 0.5)];
                p = b * p;
                n = mat3(b) * n;
            }
            vec4 world = matModel * p;
            fragNormal = normalize(mat3(matNormal) * n);
            Outputs(world, vertexTexCoord);
            MapFrame(matModel, world.xyz);
            gl_Position = mvp * p;
        }
        """;

    // Raylib passes view x projection as mvp for instanced draws and each instance's transform as an attribute.
    private const string LitVertexInstancedBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """ + LitVertexOutputs + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            Outputs(world, vertexTexCoord);
            MapFrame(instanceTransform, world.xyz);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Light is a ground-to-sky ambient blend by normal height, plus the shadowed sun, plus point
    /// lights whose falloff is squared: at half range a light gives a quarter of its strength.
    /// Points outside the shadow map count as lit. The depth bias grows as the sun grazes the
    /// surface: a normal-to-sun cosine of 0.5 gives 0.00125, and 0.8 falls back to the 0.0008
    /// floor. A matShine of 0.5 gives exponent 52 and strength 0.325. Emission is added unlit but
    /// still fogged, and fog takes the stronger of its linear and exponential forms, both starting
    /// at fogRange.x.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef MAPPED
        in vec3 fragMapPos;
        #ifdef WORLD_FRAME
        const mat3 fragMapAxes = mat3(1.0);
        #else
        in mat3 fragMapAxes;
        #endif
        #else
        in vec2 fragTexCoord;
        #endif
        uniform sampler2D texture0;
        #ifdef RELIEF
        uniform sampler2D texture2;
        uniform float matRelief;
        #endif
        uniform vec4 matColor;
        uniform vec3 matEmission;
        uniform float matShine;
        uniform float matScale;
        uniform vec3 ambientGround;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #ifdef SHADOWS
        in vec4 fragLightPos;
        #ifdef COMPARE_SHADOWS
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;

        float sunShadow(vec3 n)
        {
            vec3 c = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -sunDir)), 0.0008);
            float z = c.z - bias;
        #ifdef COMPARE_SHADOWS
            // The map's filter makes one tap hard (nearest) or a 2x2 blend (linear); soft ones take four
            // blended taps around the point, a 3x3 tent that hides the texel steps.
        #ifndef SOFT_SHADOWS
            return texture(shadowMap, vec3(c.xy, z));
        #else
            float o = shadowTexel * 0.6;
            return 0.25 * (texture(shadowMap, vec3(c.xy + vec2(-o, -o), z)) + texture(shadowMap, vec3(c.xy + vec2(o, -o), z))
                + texture(shadowMap, vec3(c.xy + vec2(-o, o), z)) + texture(shadowMap, vec3(c.xy + vec2(o, o), z)));
        #endif
        #else
        #ifndef SOFT_SHADOWS
            return z > texture(shadowMap, c.xy).r ? 0.0 : 1.0;
        #else
            // Four taps blended by the position between texels: smooth edges at the cost of 2x2 PCF.
            vec2 t = c.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float s00 = z > texture(shadowMap, base).r ? 0.0 : 1.0;
            float s10 = z > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float s01 = z > texture(shadowMap, base + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float s11 = z > texture(shadowMap, base + vec2(shadowTexel)).r ? 0.0 : 1.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
        #endif
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #ifdef MAPPED
            // Box mapping: the plane of the object's frame facing the normal most, with its axes as tangents.
            vec3 an = abs(transpose(fragMapAxes) * n);
            vec2 uv; vec3 t; vec3 b;
            if (an.x >= an.y && an.x >= an.z) { uv = fragMapPos.zy; t = fragMapAxes[2]; b = fragMapAxes[1]; }
            else if (an.y >= an.z) { uv = fragMapPos.xz; t = fragMapAxes[0]; b = fragMapAxes[2]; }
            else { uv = fragMapPos.xy; t = fragMapAxes[0]; b = fragMapAxes[1]; }
            uv *= matScale;
            vec4 albedo = texture(texture0, uv) * fragColor * matColor;
        #ifdef RELIEF
            // Relief fades out with distance, where it is finer than a pixel.
            float relief = matRelief * (1.0 - smoothstep(ReliefFadeStart, ReliefFadeEnd, length(viewPos - fragPosition)));
            vec3 r = texture(texture2, uv).xyz * 2.0 - 1.0;
            n = normalize(n + (t * r.x + b * r.y) * relief);
        #endif
        #else
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * matColor;
        #endif
            vec3 v = normalize(viewPos - fragPosition);
            float shine = mix(8.0, 96.0, matShine);
            float specStrength = mix(0.05, 0.6, matShine);
            vec3 l = -sunDir;
            float nl = max(dot(n, l), 0.0);
        #ifdef SHADOWS
            float shadow = nl > 0.0 ? sunShadow(n) : 1.0;
        #else
            const float shadow = 1.0;
        #endif
            vec3 h = normalize(l + v);
            vec3 light = mix(ambientGround, ambient, n.y * 0.5 + 0.5) + sunColor * nl * shadow;
            vec3 spec = sunColor * pow(max(dot(n, h), 0.0), shine) * specStrength * shadow * step(0.0, nl);
            // Out of a light's reach its falloff is zero, so every pixel takes the same few steps.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                att *= att;
                vec3 pl = d / max(dist, 0.0001);
                float pnl = max(dot(n, pl), 0.0);
                light += pointColor[i] * pnl * att;
                spec += pointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), shine) * specStrength * att * step(0.0, pnl);
            }
            vec3 color = albedo.rgb * light + spec + matEmission;
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = max(fog, 1.0 - exp(-fogDensity * max(dist - fogRange.x, 0.0)));
            finalColor = vec4(mix(color, fogColor, fog), albedo.a);
        }
        """;

    /// <summary>
    /// Poses vertices with the same bone lookup as the lit vertex stage, so a skinned mesh casts
    /// the shadow of the pose it is drawn in; a change to skinning in one belongs in the other too.
    /// Normals, colours and texture coordinates for mapping are left out, since only the position
    /// affects depth. The #version line must stay first, as GLSL allows nothing but comments and
    /// white space before it.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform int skinned;
        uniform mat4 bones[20];
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            if (skinned == 1) p = bones[int(vertexTexCoord2.x + 0.5)] * p;
            gl_Position = mvp * p;
        }
        """;

    /// <summary>
    /// Depth comes from the rasterised position, since gl_FragDepth is not written; the white
    /// output is only a constant, and ShadowMap attaches no colour texture to receive it. No
    /// texture is sampled, so a caster's transparent texels still block light and whole triangles
    /// appear in the shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
