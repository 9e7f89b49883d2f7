namespace Kerbside.Desktop.Rendering;

/// <summary>GLSL 330 sources: one lit shader for every mesh and one for the sky.</summary>
internal static class Shaders
{
    public const int MaxSpotLights = 4;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 baseColor;
        uniform vec4 texTransform;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform int spotCount;
        uniform vec3 spotPos[4];
        uniform vec3 spotDir[4];
        uniform vec3 spotColor[4];
        uniform vec4 spotParams[4];
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUv * texTransform.zw + texTransform.xy);
            vec4 base = tex * baseColor * colDiffuse * fragColor;
            // Painted lines and other cut-outs: the texture's alpha cuts, the colour's alpha blends.
            if (tex.a < 0.5) discard;
            vec3 lit = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, sunDir), 0.0);
                vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * ndl;
                for (int i = 0; i < spotCount; i++)
                {
                    vec3 toLight = spotPos[i] - fragWorld;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 0.0001);
                    float fall = clamp(1.0 - dist / spotParams[i].x, 0.0, 1.0);
                    float cone = spotParams[i].w > 0.5 ? 1.0 : smoothstep(spotParams[i].y, spotParams[i].z, dot(-l, spotDir[i]));
                    light += spotColor[i] * max(dot(n, l), 0.0) * fall * fall * cone;
                }
                // A soft shoulder: strong sun on a bright face tops out instead of clipping flat.
                vec3 over = max(light - 0.8, 0.0);
                light = min(light, 0.8) + 0.45 * (1.0 - exp(-over / 0.45));
                lit = base.rgb * light;
            }
            lit += emission;
            float fog = 0.0;
            if (fogParams.x > 0.5)
            {
                float d = length(fragWorld - camPos);
                if (fogParams.x < 1.5) fog = (d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001);
                else if (fogParams.x < 2.5) fog = 1.0 - exp(-fogParams.w * d);
                else fog = 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
                fog = clamp(fog, 0.0, 1.0);
            }
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>Drawn as a full-screen rectangle before the scene; works out each pixel's view direction.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 screen;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float rotation;
        uniform float clouds;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screen * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float h = dir.y;
            vec3 col = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.6))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            if (clouds > 0.5 && h > 0.0)
            {
                float c = cos(rotation), s = sin(rotation);
                vec2 xz = vec2(c * dir.x - s * dir.z, s * dir.x + c * dir.z);
                vec2 uv = xz / (h + 0.12) * 0.18;
                float n = texture(texture0, uv).r;
                float cover = smoothstep(0.48, 0.78, n) * smoothstep(0.0, 0.25, h);
                vec3 cloud = mix(vec3(1.0), skyHorizon * 0.9, 0.25) * (0.85 + 0.15 * n);
                col = mix(col, cloud, cover * 0.85);
            }
            float sd = max(dot(dir, sunDir), 0.0);
            col += sunColor * (pow(sd, 900.0) * 1.5 + pow(sd, 12.0) * 0.15);
            if (fog.x > 0.5)
            {
                col = mix(col, fog.yzw, (1.0 - smoothstep(0.0, 0.18, abs(h))) * 0.85);
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
