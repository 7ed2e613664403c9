namespace Crumple.Engine.Raylib;

/// <summary>GLSL 330 sources. World-space lighting: every vector the fragment shader sees is in the engine's frame.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 surface;      // x unlit, y normal map, z smoothness, w receives shadows
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 shadowParams; // x on, y texels across one cascade, z strength
        uniform mat4 lightVP0;     // near cascade, left half of the map
        uniform mat4 lightVP1;     // far cascade, right half
        uniform vec4 shadowTexel;  // x, y metres per texel of each cascade; z, w metres of depth each covers
        uniform vec4 shadowSplit;  // x, y where the near map ends and starts blending into the far one (of its half-width), z shadow distance, w where shadows start fading
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec4 lightParams[MAX_LIGHTS]; // x range, y cos outer, z cos inner, w spot
        uniform vec4 fogParams;    // x start, y end, z on
        uniform vec3 fogColor;
        out vec4 finalColor;

        // Where a point falls in cascade c's map: out along the normal, more on slopes the light grazes, so the
        // filter's outer taps stay in front of the surface itself (no acne) while the offset stays a few
        // centimetres (no floating shadows).
        vec3 mapPoint(int c, vec3 n, float sinT)
        {
            float texel = c == 0 ? shadowTexel.x : shadowTexel.y;
            vec3 p = fragPos + n * (texel * (0.4 + 1.6 * sinT));
            return ((c == 0 ? lightVP0 : lightVP1) * vec4(p, 1.0)).xyz * 0.5 + 0.5;
        }

        // A two-texel box over the map with each texel weighted by how much of it the box covers (3x3 taps):
        // edges come out as smooth ramps, not steps.
        float mapShadow(int c, vec3 s, float tanT)
        {
            float texel = c == 0 ? shadowTexel.x : shadowTexel.y;
            float range = c == 0 ? shadowTexel.z : shadowTexel.w;
            float z = s.z - texel * (0.3 + 0.4 * tanT) / range;
            if (z >= 1.0) return 1.0;
            float size = shadowParams.y;
            vec2 t = s.xy * size - 0.5;
            vec2 mid = floor(t + 0.5);
            vec2 g = t - mid;
            vec3 wx = vec3(0.5 - g.x, 1.0, 0.5 + g.x);
            vec3 wy = vec3(0.5 - g.y, 1.0, 0.5 + g.y);
            // Texel centres in map coordinates; this cascade's half of the map is kept to.
            float u0 = (clamp(mid.x, 1.0, size - 2.0) + float(c) * size - 0.5) / (2.0 * size);
            float du = 1.0 / (2.0 * size);
            float v0 = (mid.y - 0.5) / size;
            float dv = 1.0 / size;
            float sum = 0.0;
            for (int j = 0; j < 3; j++)
            {
                float v = v0 + float(j) * dv;
                vec3 row = vec3(step(z, texture(shadowMap, vec2(u0, v)).r),
                                step(z, texture(shadowMap, vec2(u0 + du, v)).r),
                                step(z, texture(shadowMap, vec2(u0 + 2.0 * du, v)).r));
                sum += dot(row, wx) * wy[j];
            }
            return sum * 0.25;
        }

        // The near map wherever it reaches (it holds every caster over it), the far one only beyond it.
        float sunShadow(vec3 n, float ndl, float dist)
        {
            if (dist >= shadowSplit.z) return 1.0;
            float sinT = sqrt(max(1.0 - ndl * ndl, 0.0));
            float tanT = min(sinT / max(ndl, 0.05), 6.0);
            vec3 s0 = mapPoint(0, n, sinT);
            vec2 e2 = abs(s0.xy - 0.5) * 2.0;
            float far = clamp((max(e2.x, e2.y) - shadowSplit.y) / (shadowSplit.x - shadowSplit.y), 0.0, 1.0);
            float lit = far < 1.0 ? mapShadow(0, s0, tanT) : 1.0;
            if (far > 0.0) lit = mix(lit, mapShadow(1, mapPoint(1, n, sinT), tanT), far);
            float fade = clamp((shadowSplit.z - dist) / max(shadowSplit.z - shadowSplit.w, 1e-3), 0.0, 1.0);
            return mix(1.0, lit, shadowParams.z * fade);
        }

        vec3 perturb(vec3 n)
        {
            // Cotangent frame from screen derivatives: no tangents needed in the mesh.
            vec3 dp1 = dFdx(fragPos);
            vec3 dp2 = dFdy(fragPos);
            vec2 duv1 = dFdx(fragTexCoord);
            vec2 duv2 = dFdy(fragTexCoord);
            vec3 dp2perp = cross(dp2, n);
            vec3 dp1perp = cross(n, dp1);
            vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
            vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
            float invmax = inversesqrt(max(dot(t, t), dot(b, b)) + 1e-12);
            vec3 m = texture(texture2, fragTexCoord).xyz * 2.0 - 1.0;
            return normalize(mat3(t * invmax, b * invmax, n) * m);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color;
            float dist = length(viewPos - fragPos);
            if (surface.x > 0.5)
            {
                color = base.rgb + emission.rgb;
            }
            else
            {
                // The view is mirrored for GL, so the faces we draw are GL's back faces.
                vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
                vec3 gn = n;
                if (surface.y > 0.5) n = perturb(n);
                vec3 v = (viewPos - fragPos) / max(dist, 1e-4);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float sh = (shadowParams.x > 0.5 && surface.w > 0.5 && ndl > 0.0) ? sunShadow(gn, max(dot(gn, l), 0.0), dist) : 1.0;
                float gloss = mix(8.0, 160.0, surface.z);
                vec3 diffuse = ambient * (0.75 + 0.25 * n.y) + sunColor * ndl * sh;
                // No highlight on the side turned away from a light (the inside of glass, a shell seen from within).
                vec3 specular = sunColor * pow(max(dot(n, normalize(l + v)), 0.0), gloss) * surface.z * sh * step(1e-4, ndl);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPos[i] - fragPos;
                    float ld = length(d);
                    vec3 ll = d / max(ld, 1e-4);
                    float att = clamp(1.0 - ld / lightParams[i].x, 0.0, 1.0);
                    att *= att;
                    if (lightParams[i].w > 0.5) att *= smoothstep(lightParams[i].y, lightParams[i].z, dot(-ll, lightDir[i]));
                    float nl = max(dot(n, ll), 0.0);
                    diffuse += lightColor[i] * nl * att;
                    specular += lightColor[i] * pow(max(dot(n, normalize(ll + v)), 0.0), gloss) * surface.z * att * step(1e-4, nl);
                }
                color = base.rgb * diffuse + specular + emission.rgb;
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;      // x horizontal, y vertical
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 c;
            if (dir.y >= 0.0) c = mix(horizonColor, skyColor, pow(dir.y, 0.6));
            else c = mix(horizonColor, groundColor, clamp(-dir.y * 6.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 2.0 + pow(s, 12.0) * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;
}
