using System.Text;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources: the lit shader for every mesh, in variants, and the sky. A software
/// renderer runs both sides of every branch, uniform or not, so each feature a surface may lack
/// (a texture, cut-outs, lighting, spot lights, emission, a fog mode) is compiled in or out
/// rather than tested per pixel.
/// </summary>
internal static class Shaders
{
    public const int MaxSpotLights = 4;

    /// <summary>The lit vertex shader with <paramref name="features"/> defined.</summary>
    public static string LitVertex(LitFeatures features) => WithDefines(LitVertexBody, features);

    /// <summary>The lit fragment shader with <paramref name="features"/> defined.</summary>
    public static string LitFragment(LitFeatures features) => WithDefines(LitFragmentBody, features);

    private static string WithDefines(string body, LitFeatures features)
    {
        var sb = new StringBuilder("#version 330\n");
        Define(sb, features, LitFeatures.Textured, "TEXTURED");
        Define(sb, features, LitFeatures.Cutout, "CUTOUT");
        Define(sb, features, LitFeatures.Lit, "LIT");
        if (features.PixelLights() > 0)
        {
            sb.Append("#define SPOTS\n#define SPOT_COUNT ").Append(features.PixelLights()).Append('\n');
        }

        Define(sb, features, LitFeatures.Emissive, "EMISSIVE");
        Define(sb, features, LitFeatures.FogLinear, "FOG_LINEAR");
        Define(sb, features, LitFeatures.FogExp, "FOG_EXP");
        Define(sb, features, LitFeatures.FogExp2, "FOG_EXP2");
        if ((features & LitFeatures.AnyFog) != 0)
        {
            sb.Append("#define FOG\n");
        }

        return sb.Append(body).ToString();
    }

    private static void Define(StringBuilder sb, LitFeatures features, LitFeatures flag, string name)
    {
        if ((features & flag) != 0)
        {
            sb.Append("#define ").Append(name).Append('\n');
        }
    }

    // Sun and ambient light are worked out per vertex: the meshes are low-poly and mostly flat
    // shaded, where that is exact. Spot lights stay per pixel (ground quads are huge); fog goes by
    // view depth, which interpolates exactly.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform vec4 texTransform;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef FOG
        out float fragDepth;
        #endif
        #ifdef SPOTS
        out vec3 fragWorld;
        out vec3 fragLight;
        out vec3 fragNormal;
        #endif
        vec3 shoulder(vec3 light)
        {
            // A soft shoulder: strong sun on a bright face tops out instead of clipping flat.
            vec3 over = max(light - 0.8, 0.0);
            return min(light, 0.8) + 0.45 * (1.0 - exp(-over / 0.45));
        }
        void main()
        {
            fragColor = vertexColor * baseColor;
        #ifdef TEXTURED
            fragUv = vertexTexCoord * texTransform.zw + texTransform.xy;
        #endif
        #ifdef SPOTS
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
        #endif
        #ifdef LIT
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, sunDir), 0.0);
        #ifdef SPOTS
            fragNormal = n;
            fragLight = light;
        #else
            // Without spot lights the light is a factor on the colour: one varying fewer.
            fragColor.rgb *= shoulder(light);
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef FOG
            // The view depth is linear over a triangle, so it interpolates exactly: the
            // fragments need no distance of their own.
            fragDepth = gl_Position.w;
        #endif
        }
        """;

    private const string LitFragmentBody = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        #ifdef FOG
        in float fragDepth;
        #endif
        #ifdef SPOTS
        in vec3 fragWorld;
        in vec3 fragLight;
        in vec3 fragNormal;
        uniform vec3 spotPos[SPOT_COUNT];
        uniform vec3 spotDir[SPOT_COUNT];
        uniform vec3 spotColor[SPOT_COUNT];
        uniform vec4 spotParams[SPOT_COUNT];
        #endif
        #ifdef EMISSIVE
        uniform vec3 emission;
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        uniform vec2 fogK;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragUv);
        #ifdef CUTOUT
            // Painted lines and other cut-outs: the texture's alpha cuts, the colour's alpha blends.
            if (tex.a < 0.5) discard;
        #endif
            vec4 base = tex * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #ifdef SPOTS
            vec3 n = normalize(fragNormal);
            vec3 light = fragLight;
            for (int i = 0; i < SPOT_COUNT; i++)
            {
                // One inverse square root per light; the cone's ramp is a scale and offset on
                // cos(angle) (a point light's is 0 and 1, always inside).
                vec3 toLight = spotPos[i] - fragWorld;
                float d2 = max(dot(toLight, toLight), 1e-8);
                float inv = inversesqrt(d2);
                float fall = clamp(1.0 - d2 * inv * spotParams[i].x, 0.0, 1.0);
                float c = clamp(dot(-toLight, spotDir[i]) * inv * spotParams[i].y + spotParams[i].z, 0.0, 1.0);
                light += spotColor[i] * (max(dot(n, toLight), 0.0) * inv * fall * fall * c * c * (3.0 - 2.0 * c));
            }
            vec3 over = max(light - 0.8, 0.0);
            light = min(light, 0.8) + 0.45 * (1.0 - exp(-over / 0.45));
            vec3 lit = base.rgb * light;
        #else
            vec3 lit = base.rgb;
        #endif
        #ifdef EMISSIVE
            lit += emission;
        #endif
        #ifdef FOG
            float d = fragDepth;
        #if defined(FOG_LINEAR)
            float fog = d * fogK.x + fogK.y;
        #elif defined(FOG_EXP)
            float fog = 1.0 - exp2(-fogK.x * d);
        #else
            float fd = fogK.x * d;
            float fog = 1.0 - exp2(-fd * fd);
        #endif
            lit = mix(lit, fogColor, clamp(fog, 0.0, 1.0));
        #endif
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>
    /// The sky's look over a stereographic square: texel p stands for the direction whose
    /// (turned) xz over 1 + y is p, so the upper half-sphere fills the unit disc and the square
    /// reaches to 0.2 below the horizon, past which the sky is plain ground colour. Alpha keeps
    /// how much the sun still shows through the fog band.
    /// </summary>
    public const string SkyBakeFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 fogColor;
        uniform float clouds;
        uniform float stars;
        uniform float fog;
        uniform float size;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (gl_FragCoord.xy / size * 2.0 - 1.0) * 1.25;
            float s = dot(p, p);
            float h = (1.0 - s) / (1.0 + s);
            vec2 xz = 2.0 * p / (1.0 + s);
            vec3 col = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(max(h, 0.0), 0.6))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            if (clouds > 0.5 && h > 0.0)
            {
                vec2 uv = xz / (h + 0.12) * 0.18;
                float n = texture(texture0, uv).r;
                // Overcast (2) closes the gaps between the clouds.
                float cover = (clouds > 1.5 ? smoothstep(0.2, 0.6, n) : smoothstep(0.48, 0.78, n)) * smoothstep(0.0, 0.25, h);
                vec3 cloud = (clouds > 1.5 ? skyHorizon * 0.82 : mix(vec3(1.0), skyHorizon * 0.9, 0.25)) * (0.85 + 0.15 * n);
                col = mix(col, cloud, cover * 0.85);
            }
            if (stars > 0.5 && h > 0.05)
            {
                // A fixed scatter of stars: one in a few hundred cells lit, brighter higher up.
                vec2 cell = floor(xz / (h + 0.3) * 180.0);
                float r = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
                float star = step(0.996, r) * (0.5 + 0.5 * fract(r * 97.0));
                col += vec3(star) * smoothstep(0.05, 0.4, h);
            }
            float f = fog > 0.5 ? (1.0 - smoothstep(0.0, 0.18, abs(h))) * 0.85 : 0.0;
            finalColor = vec4(mix(col, fogColor, f), 1.0 - f);
        }
        """;

    // The view ray is linear across the screen, so the corners' rays interpolate exactly.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        out vec3 ray;
        void main()
        {
            ray = camForward + camRight * (vertexPosition.x * tanHalf.x) + camUp * (vertexPosition.y * tanHalf.y);
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Drawn as a full-screen rectangle at the far plane after the solid geometry: the baked sky plus the sun.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 rotation;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            vec2 xz = vec2(rotation.x * dir.x - rotation.y * dir.z, rotation.y * dir.x + rotation.x * dir.z);
            vec2 p = xz / max(1.0 + dir.y, 0.001);
            vec4 sky = texture(texture0, p * 0.4 + 0.5);
            // The sun's disc (power 900) and glow (power 12) by repeated squaring: a dozen
            // multiplications cost less than a log and two exponentials.
            float s1 = max(dot(dir, sunDir), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s128 = s8 * s8;
            s128 = s128 * s128;
            s128 = s128 * s128;
            s128 = s128 * s128;
            float s256 = s128 * s128;
            float s512 = s256 * s256;
            vec3 sun = sunColor * ((s512 * s256 * s128 * s4) * 1.5 + (s8 * s4) * 0.15);
            finalColor = vec4(sky.rgb + sun * sky.a, 1.0);
        }
        """;
}
