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
        #extension GL_ARB_texture_gather : enable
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
        uniform vec4 shadowSplit;  // x near cascade's reach, y where it starts blending into the far one, z shadow distance, w where shadows start fading
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec4 lightParams[MAX_LIGHTS]; // x range, y cos outer, z cos inner, w spot
        uniform vec4 fogParams;    // x start, y end, z on
        uniform vec3 fogColor;
        out vec4 finalColor;

        // Depths of the 2x2 texels around a texel corner (uv in the map), in textureGather's order.
        #ifdef GL_ARB_texture_gather
        vec4 depth4(vec2 uv, vec2 px) { return textureGather(shadowMap, uv); }
        #else
        vec4 depth4(vec2 uv, vec2 px)
        {
            return vec4(texture(shadowMap, uv + vec2(-px.x, px.y)).r, texture(shadowMap, uv + px).r,
                        texture(shadowMap, uv + vec2(px.x, -px.y)).r, texture(shadowMap, uv - px).r);
        }
        #endif

        // 3x3 texel box filtered with bilinear weights (a 4x4 footprint, four gathers), so edges come out
        // smooth, not stepped.
        float cascadeShadow(int c, vec3 n, float ndl)
        {
            float texel = c == 0 ? shadowTexel.x : shadowTexel.y;
            float range = c == 0 ? shadowTexel.z : shadowTexel.w;
            float sinT = sqrt(max(1.0 - ndl * ndl, 0.0));
            float tanT = min(sinT / max(ndl, 0.05), 6.0);
            // Out along the normal, more on slopes the light grazes: the filter's outer taps then stay in front of
            // the surface itself (no acne) while the offset stays a few centimetres (no floating shadows).
            vec3 p = fragPos + n * (texel * (0.4 + 1.6 * sinT));
            vec3 s = ((c == 0 ? lightVP0 : lightVP1) * vec4(p, 1.0)).xyz * 0.5 + 0.5;
            float z = s.z - texel * (0.3 + 0.4 * tanT) / range;
            if (z >= 1.0) return 1.0;
            float size = shadowParams.y;
            vec2 t = s.xy * size - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            // Texel corners (in texels) between the four 2x2 blocks, kept inside this cascade's half of the map.
            float x0 = clamp(base.x, 1.0, size - 3.0), x1 = x0 + 2.0;
            vec2 toMap = vec2(0.5 / size, 1.0 / size);
            float offset = float(c) * 0.5;
            vec2 px = toMap * 0.5;
            vec4 lit00 = step(vec4(z), depth4(vec2(x0 * toMap.x + offset, base.y * toMap.y), px));
            vec4 lit10 = step(vec4(z), depth4(vec2(x1 * toMap.x + offset, base.y * toMap.y), px));
            vec4 lit01 = step(vec4(z), depth4(vec2(x0 * toMap.x + offset, (base.y + 2.0) * toMap.y), px));
            vec4 lit11 = step(vec4(z), depth4(vec2(x1 * toMap.x + offset, (base.y + 2.0) * toMap.y), px));
            // Weights of the columns (left, right) and rows (bottom, top) of each block; gather order is
            // (left top, right top, right bottom, left bottom).
            vec2 wl = vec2(1.0 - f.x, 1.0), wr = vec2(1.0, f.x);
            vec2 wb = vec2(1.0 - f.y, 1.0), wt = vec2(1.0, f.y);
            float sum = dot(lit00, vec4(wl.x * wb.y, wl.y * wb.y, wl.y * wb.x, wl.x * wb.x))
                      + dot(lit10, vec4(wr.x * wb.y, wr.y * wb.y, wr.y * wb.x, wr.x * wb.x))
                      + dot(lit01, vec4(wl.x * wt.y, wl.y * wt.y, wl.y * wt.x, wl.x * wt.x))
                      + dot(lit11, vec4(wr.x * wt.y, wr.y * wt.y, wr.y * wt.x, wr.x * wt.x));
            return sum / 9.0;
        }

        float sunShadow(vec3 n, float ndl, float dist)
        {
            if (dist >= shadowSplit.z) return 1.0;
            float lit;
            if (dist < shadowSplit.y) lit = cascadeShadow(0, n, ndl);
            else if (dist < shadowSplit.x) lit = mix(cascadeShadow(0, n, ndl), cascadeShadow(1, n, ndl), (dist - shadowSplit.y) / (shadowSplit.x - shadowSplit.y));
            else lit = cascadeShadow(1, n, ndl);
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
