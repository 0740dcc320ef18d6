namespace Kalvost.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the screen effects: the ambient-occlusion pass (depth in, occlusion out) and
/// the glow's two quarter-size passes (bright parts, then a blur), and the composite
/// (occlusion, floor reflections, motion blur, glow, vignette, edge smoothing). The composite is
/// compiled per set of switched-on effects (<c>#define</c>s ahead of <see cref="CompositeBody"/>),
/// so an effect that is off costs nothing.
/// </summary>
internal static class PostShaderSources
{
    /// <summary>View-space positions and normals rebuilt from the depth buffer.</summary>
    private const string DepthHelpers = """
        uniform sampler2D depthTex;
        uniform vec2 clip;       // near, far
        uniform vec2 projScale;  // the projection's x and y scale
        uniform vec2 texel;

        float linearDepth(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }

        vec3 viewPos(vec2 uv, float d)
        {
            float z = linearDepth(d);
            return vec3((uv * 2.0 - 1.0) / projScale * z, -z);
        }

        vec3 viewAt(vec2 uv) { return viewPos(uv, texture(depthTex, uv).r); }

        vec2 toUv(vec3 p) { return p.xy * projScale / -p.z * 0.5 + 0.5; }

        // The nearer-in-depth neighbour on each axis, so edges do not bend the normal.
        vec3 viewNormal(vec2 uv, vec3 p)
        {
            vec3 r = viewAt(uv + vec2(texel.x, 0.0)) - p;
            vec3 l = p - viewAt(uv - vec2(texel.x, 0.0));
            vec3 u = viewAt(uv + vec2(0.0, texel.y)) - p;
            vec3 d = p - viewAt(uv - vec2(0.0, texel.y));
            vec3 dx = abs(r.z) < abs(l.z) ? r : l;
            vec3 dy = abs(u.z) < abs(d.z) ? u : d;
            return normalize(cross(dx, dy));
        }
        """;

    public const string AmbientOcclusionFragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        """ + DepthHelpers + """

        uniform float aoRadius;
        const vec3 kernel[12] = vec3[](
            vec3(0.244, 0.000, 0.058), vec3(-0.143, 0.131, 0.175), vec3(0.023, -0.263, 0.101),
            vec3(0.116, 0.151, 0.249), vec3(-0.307, -0.054, 0.171), vec3(0.136, -0.086, 0.374),
            vec3(-0.097, 0.361, 0.285), vec3(-0.239, -0.461, 0.159), vec3(0.401, 0.147, 0.458),
            vec3(-0.604, 0.249, 0.302), vec3(0.180, -0.386, 0.706), vec3(0.236, 0.752, 0.510));
        const int bayer[16] = int[](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);

        void main()
        {
            float d = texture(depthTex, fragTexCoord).r;
            if (d >= 1.0) { finalColor = vec4(1.0); return; }
            vec3 p = viewPos(fragTexCoord, d);
            vec3 n = viewNormal(fragTexCoord, p);
            // The kernel turns over a 4x4 tile of pixels; the composite's 4x4 blur averages the tile out again.
            ivec2 px = ivec2(gl_FragCoord.xy) & 3;
            float a = (float(bayer[px.y * 4 + px.x]) + 0.5) * (6.2831853 / 16.0);
            vec3 rnd = vec3(cos(a), sin(a), 0.0);
            vec3 t = rnd - n * dot(rnd, n);
            if (dot(t, t) < 1e-4) t = vec3(0.0, 0.0, 1.0) - n * n.z;
            t = normalize(t);
            mat3 tbn = mat3(t, cross(n, t), n);
            float bias = 0.01 + 0.002 * -p.z;
            float occ = 0.0;
            for (int i = 0; i < 12; i++)
            {
                vec3 s = p + tbn * kernel[i] * aoRadius;
                float sceneZ = -linearDepth(texture(depthTex, toUv(s)).r);
                // Only geometry within the radius of the point shades it: a character a metre in front
                // of the ground behind it would otherwise ring itself with a dark halo.
                float range = 1.0 - smoothstep(0.5 * aoRadius, aoRadius, abs(p.z - sceneZ));
                occ += (sceneZ >= s.z + bias ? 1.0 : 0.0) * range;
            }
            finalColor = vec4(vec3(1.0 - occ / 12.0), 1.0);
        }
        """;

    /// <summary>
    /// Light above the threshold of each 4x4 block of the scene, times four (the 8-bit target keeps more
    /// steps of a faint glow that way). Pixels come from the target position, so any rectangle covering it works.
    /// </summary>
    public const string BloomDownFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 base = ivec2(gl_FragCoord.xy) * 4;
            vec3 sum = vec3(0.0);
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    sum += max(texelFetch(texture0, min(base + ivec2(x, y), last), 0).rgb - vec3(0.75), vec3(0.0));
            finalColor = vec4(sum * (4.0 / 16.0), 1.0);
        }
        """;

    /// <summary>
    /// The glow's blur in one pass: four bilinear taps 0.8 texel off each diagonal, weights 0.4, 0.2, 0.4 a
    /// side (with the 4x4 blocks and the composite's upscale, the spread of the 15-pixel box the glow
    /// always had).
    /// </summary>
    public const string BloomBlurFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 p = gl_FragCoord.xy;
            vec3 sum = texture(texture0, (p + vec2(-0.8, -0.8)) / size).rgb + texture(texture0, (p + vec2(0.8, -0.8)) / size).rgb
                + texture(texture0, (p + vec2(-0.8, 0.8)) / size).rgb + texture(texture0, (p + vec2(0.8, 0.8)) / size).rgb;
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    /// <summary>The composite after its <c>#version</c> and the defines AO, SSR, BLUR, BLOOM, VIGNETTE and FXAA.</summary>
    public const string CompositeBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D aoTex;
        uniform sampler2D bloomTex;
        uniform vec2 bloomScale; // the part of the glow target the screen covers
        out vec4 finalColor;
        """ + DepthHelpers + """

        uniform vec3 upView;     // world up in view space
        uniform mat4 reproject;  // this frame's view space to last frame's clip space
        uniform float blurMax;   // longest smear in pixels

        #ifdef AO
        float occlusion(vec2 uv)
        {
            // Four bilinear taps: a 4x4 box over the occlusion's rotation tile.
            return 0.25 * (texture(aoTex, uv + texel * vec2(-1.5, -1.5)).r + texture(aoTex, uv + texel * vec2(0.5, -1.5)).r
                + texture(aoTex, uv + texel * vec2(-1.5, 0.5)).r + texture(aoTex, uv + texel * vec2(0.5, 0.5)).r);
        }
        #endif

        #ifdef FXAA
        // The off-screen target has no multisampling: soften stair-stepped edges along their direction instead.
        vec3 antialiased(vec2 uv)
        {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            // The neighbours sit on texel centres, where a plain fetch equals the filtered tap at a fraction of its cost.
            ivec2 at = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 c = texelFetch(texture0, at, 0).rgb;
            float l = dot(c, toLuma);
            float nw = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lo = min(l, min(min(nw, ne), min(sw, se)));
            float hi = max(l, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.12)) return c;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            // Two filtered taps along the edge: this rasteriser runs every branch for every pixel, so the wider
            // second pair of the usual filter would cost all pixels for the few long, shallow edges it helps.
            return 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
        }
        #endif

        vec3 shaded(vec2 uv)
        {
        #ifdef FXAA
            vec3 c = antialiased(uv);
        #else
            vec3 c = texelFetch(texture0, ivec2(uv / texel), 0).rgb;
        #endif
        #ifdef AO
            c *= occlusion(uv);
        #endif
            return c;
        }

        #ifdef BLUR
        // For the blur's taps: one occlusion tap each, as the smear averages them anyway.
        vec3 shadedTap(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
        #ifdef AO
            c *= texture(aoTex, uv).r;
        #endif
            return c;
        }

        // The followed character moves with the camera, so what is close to it stays sharp.
        float blurWeight(float z) { return smoothstep(2.5, 6.0, z); }

        vec3 motionBlurred(vec2 uv, vec3 p)
        {
            vec4 prev = reproject * vec4(p, 1.0);
            if (prev.w <= 1e-4) return shaded(uv);
            vec2 v = (uv - (prev.xy / prev.w * 0.5 + 0.5)) * 0.5 * blurWeight(-p.z);
            float len = length(v / texel);
            if (len < 0.75) return shaded(uv);
            if (len > blurMax) v *= blurMax / len;
            vec3 sum = vec3(0.0);
            float total = 0.0;
            for (int i = 0; i < 8; i++)
            {
                vec2 s = uv + v * ((float(i) + 0.5) / 8.0 - 0.5);
                float w = blurWeight(linearDepth(texture(depthTex, s).r));
                sum += shadedTap(s) * w;
                total += w;
            }
            return total > 1e-3 ? sum / total : shaded(uv);
        }
        #endif

        #ifdef SSR
        // A short march along the reflected ray; the hit's colour, weighted, or nothing on a miss.
        vec4 reflection(vec2 uv, vec3 p)
        {
            vec3 n = viewNormal(uv, p);
            float up = dot(n, upView);
            if (up < 0.7) return vec4(0.0);
            vec3 v = normalize(p);
            vec3 r = reflect(v, n);
            // A per-pixel start offset turns the banding of fixed steps into fine grain.
            float jitter = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            float stride = 0.08;
            float travelled = stride * jitter;
            vec3 q = p + r * travelled;
            for (int i = 0; i < 16; i++)
            {
                q += r * stride;
                travelled += stride;
                if (q.z > -clip.x) break;
                vec2 quv = toUv(q);
                if (quv.x < 0.0 || quv.x > 1.0 || quv.y < 0.0 || quv.y > 1.0) break;
                float behind = -linearDepth(texture(depthTex, quv).r) - q.z;
                if (behind > 0.0 && behind < stride * 2.0 + 0.1)
                {
                    // Halve back towards the surface a few times for a steadier hit.
                    float h = stride * 0.5;
                    for (int k = 0; k < 4; k++)
                    {
                        q -= r * h;
                        quv = toUv(q);
                        if (-linearDepth(texture(depthTex, quv).r) - q.z <= 0.0) q += r * h;
                        h *= 0.5;
                    }
                    quv = toUv(q);
                    vec2 edge = min(quv, 1.0 - quv);
                    float fade = smoothstep(0.0, 0.08, min(edge.x, edge.y)) * max(1.0 - travelled / 11.0, 0.0)
                        * smoothstep(0.7, 0.85, up) * (1.0 - smoothstep(25.0, 40.0, -p.z));
                    float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(-v, n), 0.0), 5.0);
                    return vec4(texture(texture0, quv).rgb, clamp((0.12 + 0.5 * fresnel) * fade, 0.0, 0.4));
                }
                stride *= 1.25;
            }
            return vec4(0.0);
        }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord;
        #if defined(BLUR) || defined(SSR)
            float d = texture(depthTex, uv).r;
            vec3 p = viewPos(uv, d);
        #endif
        #ifdef BLUR
            vec3 c = motionBlurred(uv, p);
        #else
            vec3 c = shaded(uv);
        #endif
        #ifdef SSR
            if (d < 1.0)
            {
                vec4 r = reflection(uv, p);
                c = mix(c, r.rgb, r.a);
            }
        #endif
        #ifdef BLOOM
            // The glow target holds four times the light above the threshold; the glow adds it at 1.5.
            c += texture(bloomTex, uv * bloomScale).rgb * (1.5 / 4.0);
        #endif
        #ifdef VIGNETTE
            c *= 1.0 - smoothstep(0.35, 0.85, length(uv - 0.5)) * 0.45;
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;
}
