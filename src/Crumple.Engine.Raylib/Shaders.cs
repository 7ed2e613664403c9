/*
 * Holds the GLSL sources for four kinds of drawing: lit surfaces, depth alone, the sky, and edge
 * smoothing over the finished picture. Atmosphere is no shader by itself; constant concatenation
 * splices it into LitFragment and SkyFragment, so reflections and sky come from the same
 * skyRadiance. Both programs therefore need the same values in its uniforms, or the mirrored sky
 * and the exposure would drift from the drawn one. Authored colours pass through toLinear, are
 * summed as light, and leave through toScreen; FxaaFragment then measures contrast on those screen
 * colours. Uniform and varying names are the contract with calling code and between stages, and a
 * misspelt one is not caught when the C# compiles.
 */
namespace Crumple.Engine.Raylib;

/// <summary>GLSL 330 sources. World-space lighting: every vector the fragment shader sees is in the engine's frame.</summary>
internal static class Shaders
{
    /// <summary>
    /// Has to equal the MAX_LIGHTS literal inside LitFragment, which is written out there and does
    /// not follow this constant. A light fills the same index in lightPos, lightColor, lightDir and
    /// lightParams, and the shader loops up to lightCount without clamping it, so lightCount must
    /// stay within 0 to 8: reading past a uniform array is undefined in GLSL. With 12 here and 8
    /// there, lights 8 to 11 would have no slot. A count of zero skips the loop and leaves sun,
    /// ambient and reflections.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The mesh position goes straight into mvp, so mvp must already contain the model matrix;
    /// matModel serves only to give the fragment stage a world position. The normal is extended
    /// with w = 0, so translation drops out: a model moved by (5, 0, 0) keeps a normal of (0, 1,
    /// 0). A separate matNormal allows an inverse transpose, which keeps normals perpendicular
    /// under uneven scaling; the instanced stage uses the instance matrix itself, which suits
    /// rotation and uniform scale. The four outputs must match LitFragment's inputs in name and
    /// type, here and in LitVertexInstanced alike.
    /// </summary>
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

    /// <summary>
    /// The lit vertex stage for instanced draws: each instance brings its own model matrix (mvp is view ×
    /// projection). The matrix sits at attribute 8 and up, clear of the mesh attributes raylib binds at 0…7: a
    /// linker-chosen slot can land on the texture coordinates and leave the mesh's arrays pointing at the
    /// instance buffer.
    /// </summary>
    public const string LitVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// Atmosphere goes in before main because GLSL needs toLinear, sunDir and cloudMap declared
    /// before use. mapPoint does not divide by w, so the light matrices must be orthographic.
    /// Shadow lookup takes the normal from before perturb, so bump detail cannot shift the sampled
    /// point. In the smooth filter the weights of each axis add up to 2 (g.x = 0.25 gives 0.25, 1,
    /// 0.75), hence the final 0.25. Cascades blend linearly: with shadowSplit.x 0.9 and y 0.8, an
    /// edge of 0.85 mixes them half and half; the two must differ. Light range must exceed zero; at
    /// half range a light keeps a quarter of its strength.
    /// </summary>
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
        uniform vec4 surface2;     // x metallic, y clear coat, z uses vertex alpha as wear, w large-scale variation
        uniform vec4 backColor;    // colour of faces seen from behind (a body shell's inside); alpha 0: the front colour
        uniform vec3 viewPos;
        uniform vec3 ambient;      // light from the sky half
        uniform vec3 groundAmbient; // light bounced up from the ground
        uniform vec4 shadowParams; // x on, y texels across one cascade, z strength, w filter (0 hard, 1 bilinear, 2 smooth)
        uniform float shadowCascades; // maps side by side in the texture (1 or 2)
        uniform mat4 lightVP0;     // near cascade, the left of the texture
        uniform mat4 lightVP1;     // far cascade, right of it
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
        """ + Atmosphere + """

        // Where a point falls in cascade c's map: out along the normal, more on slopes the light grazes, so the
        // filter's outer taps stay in front of the surface itself (no acne) while the offset stays a few
        // centimetres (no floating shadows).
        vec3 mapPoint(int c, vec3 n, float sinT)
        {
            float texel = c == 0 ? shadowTexel.x : shadowTexel.y;
            vec3 p = fragPos + n * (texel * (0.4 + 1.6 * sinT));
            return ((c == 0 ? lightVP0 : lightVP1) * vec4(p, 1.0)).xyz * 0.5 + 0.5;
        }

        // Depth comparison at one texel of cascade c (texel coordinates, clamped to the cascade's own part).
        float tap(int c, vec2 texel, float z)
        {
            float size = shadowParams.y;
            vec2 t = clamp(texel, vec2(0.5), vec2(size - 0.5));
            return step(z, texture(shadowMap, vec2((t.x + float(c) * size) / (shadowCascades * size), t.y / size)).r);
        }

        // Hard: the texel under the point. Bilinear: the four around it weighted by position. Smooth: a two-texel
        // box with each texel weighted by how much of it the box covers (3x3 taps): ramps, not steps.
        float mapShadow(int c, vec3 s, float tanT)
        {
            float texel = c == 0 ? shadowTexel.x : shadowTexel.y;
            float range = c == 0 ? shadowTexel.z : shadowTexel.w;
            float z = s.z - texel * (0.3 + 0.4 * tanT) / range;
            if (z >= 1.0) return 1.0;
            float size = shadowParams.y;
            vec2 t = s.xy * size;
            int mode = int(shadowParams.w + 0.5);
            if (mode == 0) return tap(c, floor(t) + 0.5, z);
            if (mode == 1)
            {
                vec2 b = t - 0.5;
                vec2 f = fract(b);
                vec2 o = floor(b) + 0.5;
                float a = mix(tap(c, o, z), tap(c, o + vec2(1.0, 0.0), z), f.x);
                float d = mix(tap(c, o + vec2(0.0, 1.0), z), tap(c, o + vec2(1.0, 1.0), z), f.x);
                return mix(a, d, f.y);
            }
            vec2 tt = t - 0.5;
            vec2 mid = floor(tt + 0.5);
            vec2 g = tt - mid;
            vec3 wx = vec3(0.5 - g.x, 1.0, 0.5 + g.x);
            vec3 wy = vec3(0.5 - g.y, 1.0, 0.5 + g.y);
            float sum = 0.0;
            for (int j = 0; j < 3; j++)
            {
                vec2 row = mid + vec2(-0.5, float(j) - 0.5);
                vec3 r = vec3(tap(c, row, z), tap(c, row + vec2(1.0, 0.0), z), tap(c, row + vec2(2.0, 0.0), z));
                sum += dot(r, wx) * wy[j];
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
            float edge = max(e2.x, e2.y);
            float far = clamp((edge - shadowSplit.y) / (shadowSplit.x - shadowSplit.y), 0.0, 1.0);
            float lit;
            if (shadowCascades < 1.5) lit = edge < 1.0 ? mapShadow(0, s0, tanT) : 1.0;
            else
            {
                lit = far < 1.0 ? mapShadow(0, s0, tanT) : 1.0;
                if (far > 0.0) lit = mix(lit, mapShadow(1, mapPoint(1, n, sinT), tanT), far);
            }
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

        // Schlick's approximation of how much a surface reflects at a grazing angle.
        vec3 fresnel(vec3 f0, float cosT) { return f0 + (1.0 - f0) * pow(1.0 - clamp(cosT, 0.0, 1.0), 5.0); }

        void main()
        {
            // Colours are authored as seen on screen; lighting adds them up as light, in linear terms.
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 tint = colDiffuse;
            vec4 vc = fragColor;
            float scuff = 0.0;
            if (surface2.z > 0.5) { scuff = 1.0 - vc.a; vc.a = 1.0; }
            float dist = length(viewPos - fragPos);
            vec3 color;
            float alpha = tex.a * tint.a * vc.a;
            if (surface.x > 0.5)
            {
                color = toLinear(tex.rgb * tint.rgb * vc.rgb) + emission.rgb;
            }
            else
            {
                // The view is mirrored for GL, so the faces we draw are GL's back faces.
                bool inside = gl_FrontFacing;
                vec3 n = normalize(inside ? -fragNormal : fragNormal);
                vec3 gn = n;
                if (surface.y > 0.5) n = perturb(n);
                vec3 albedo = toLinear(tex.rgb * tint.rgb * vc.rgb);
                if (surface2.w > 0.0)
                {
                    // Patches of darker and lighter ground metres across, so a tiled texture does not read as tiles.
                    float patches = texture(cloudMap, fragPos.xz * 0.021).r * 0.6 + texture(cloudMap, fragPos.xz * 0.083 + 0.5).r * 0.4;
                    albedo *= mix(1.0, 0.55 + 0.9 * patches, surface2.w);
                }
                float smoothness = surface.z;
                float metal = surface2.x;
                float coat = surface2.y;
                if (inside && backColor.a > 0.0)
                {
                    // The inside of a shell: trim, not paint.
                    albedo = toLinear(backColor.rgb);
                    smoothness = 0.15;
                    metal = 0.0;
                    coat = 0.0;
                }
                if (scuff > 0.0)
                {
                    // Paint worn through to scratched bare metal.
                    float lines = 0.55 + 0.45 * fract(sin(dot(floor(fragTexCoord * vec2(900.0, 60.0)), vec2(12.9898, 78.233))) * 43758.5453);
                    albedo = mix(albedo, vec3(0.32, 0.31, 0.3) * lines, scuff);
                    smoothness = mix(smoothness, 0.35, scuff);
                    coat *= 1.0 - scuff;
                }
                vec3 v = (viewPos - fragPos) / max(dist, 1e-4);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float nv = max(dot(n, v), 1e-3);
                float sh = (shadowParams.x > 0.5 && surface.w > 0.5 && ndl > 0.0) ? sunShadow(gn, max(dot(gn, l), 0.0), dist) : 1.0;
                float gloss = exp2(1.0 + 11.0 * smoothness);
                vec3 f0 = mix(vec3(0.04), albedo, metal);
                vec3 diffuseColor = albedo * (1.0 - metal);
                vec3 h = normalize(l + v);
                // Normalised highlight, reflected more at grazing angles; none on the side turned from the light.
                float lobe = (gloss + 8.0) / 25.13 * pow(max(dot(n, h), 0.0), gloss) * step(1e-4, ndl);
                vec3 light = sunColor * ndl * sh;
                vec3 diffuse = diffuseColor * (mix(groundAmbient, ambient, n.y * 0.5 + 0.5) + light);
                vec3 specular = sunColor * lobe * fresnel(f0, dot(v, h)) * ndl * sh;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPos[i] - fragPos;
                    float ld = length(d);
                    vec3 ll = d / max(ld, 1e-4);
                    float att = clamp(1.0 - ld / lightParams[i].x, 0.0, 1.0);
                    att *= att;
                    if (lightParams[i].w > 0.5) att *= smoothstep(lightParams[i].y, lightParams[i].z, dot(-ll, lightDir[i]));
                    float nl = max(dot(n, ll), 0.0);
                    vec3 hl = normalize(ll + v);
                    diffuse += diffuseColor * lightColor[i] * nl * att;
                    specular += lightColor[i] * ((gloss + 8.0) / 25.13 * pow(max(dot(n, hl), 0.0), gloss)) * fresnel(f0, dot(v, hl)) * nl * att * step(1e-4, nl);
                }
                // The sky and the ground mirrored in the surface, blurred toward the ambient light as it roughens.
                vec3 r = reflect(-v, n);
                vec3 env = mix(mix(groundAmbient, ambient, r.y * 0.5 + 0.5) * 0.8, skyRadiance(r, false, sh), smoothness * smoothness);
                vec3 reflection = env * fresnel(f0, nv) * smoothness;
                color = diffuse + specular + reflection;
                if (coat > 0.0)
                {
                    // Clear coat: a thin glossy layer over the paint with a sharp sun glint and the sky in it.
                    float fc = coat * (0.04 + 0.96 * pow(1.0 - nv, 5.0));
                    vec3 glint = sunColor * (1032.0 / 25.13) * pow(max(dot(n, h), 0.0), 1024.0) * ndl * sh;
                    color = color * (1.0 - fc) + (skyRadiance(r, false, sh) + glint) * fc;
                }
                color += emission.rgb;
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                color = mix(color, toLinear(fogColor), f);
            }
            finalColor = vec4(toScreen(color), alpha);
        }
        """;

    /// <summary>
    /// Takes only the position, and like LitVertex needs the model matrix already inside mvp. For
    /// depth that LitFragment is to look up, the view and projection in mvp must equal lightVP0 or
    /// lightVP1, because mapPoint repeats the transform and compares the results: with the default
    /// depth range, a clip depth of 0.2 is stored as 0.6, and mapPoint computes 0.2 * 0.5 + 0.5 =
    /// 0.6. The viewport matters too, since tap shifts cascade 1 by one map width: with two
    /// cascades of 2048 texels, its first column is column 2048 of a 4096 wide texture.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Here mvp is view and projection only, as in LitVertexInstanced; passing one that includes a
    /// model matrix would place each instance by both. The matrix starts at the same attribute 8 as
    /// in the lit stage, so one instance buffer layout fits both programs; a mat4 takes four
    /// consecutive locations, 8 to 11, and a change of slot must be made in both sources. The two
    /// matrices are multiplied before the vertex, whereas the lit stage transforms the vertex to
    /// world space first: equal in theory, but rounding may differ, so do not count on
    /// bit-identical depths between the two.
    /// </summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Pairs with either depth vertex stage, as it takes no inputs from them. The depth itself
    /// comes from the rasteriser, since nothing here writes gl_FragDepth; the white output matters
    /// only if a colour buffer is bound. No texture is read and nothing is discarded, so geometry
    /// counts as solid whatever its alpha: a leaf drawn as a textured quad leaves the depth of the
    /// whole quad. Cut-out shapes would need texture coordinates passed through the depth vertex
    /// stages as well as a discard here.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A quad given in clip coordinates, put at the far plane so it fills only what nothing covered.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>
    /// Rebuilds the view ray of each pixel, so resolution must be the size of the target being
    /// drawn, not of the window, with the viewport at its origin. At 1280 by 720, the point (640,
    /// 360) gives ndc (0, 0) and looks along camForward; at the right edge ndc.x is 1 and camRight
    /// * tanHalf.x is added, with tanHalf 1 for a 90 degree field of view. The camera vectors must
    /// be unit length and perpendicular, and camRight must agree with the mirrored view of the lit
    /// pass. Raw strings end without a newline, so a // comment just before the splice would
    /// swallow Atmosphere's first uniform.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;      // x horizontal, y vertical
        out vec4 finalColor;
        """ + Atmosphere + """
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            finalColor = vec4(toScreen(skyRadiance(dir, true, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// The sky shared by the sky pass and the reflections of lit surfaces: a gradient from the horizon up, a sun
    /// disc with a glow, drifting clouds from a noise texture, a line of distant hills, haze below the horizon;
    /// and the way light becomes a picture: a filmic curve, then the screen's gamma.
    /// </summary>
    public const string Atmosphere = """
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform sampler2D cloudMap;
        uniform vec4 cloudParams;  // x cover 0…1, y drift x, z drift z, w time
        uniform vec4 hillParams;   // x height (sine of the angle), y seed, z on
        uniform vec3 hillColor;
        uniform float exposure;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

        // Filmic curve (a fit of the ACES one): highlights roll off instead of clipping, shadows keep their depth.
        vec3 toScreen(vec3 c)
        {
            c *= exposure;
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            return pow(c, vec3(1.0 / 2.2));
        }

        float hills(float az)
        {
            float s = hillParams.y;
            return hillParams.x * (0.55 + 0.25 * sin(az * 3.0 + s) + 0.15 * sin(az * 7.0 + s * 2.3) + 0.08 * sin(az * 17.0 + s * 0.7));
        }

        // Light arriving from direction dir (linear). With the disc the sun itself shows; shadowed surfaces see no glow of it.
        vec3 skyRadiance(vec3 dir, bool disc, float lit)
        {
            vec3 sky = toLinear(skyColor), horizon = toLinear(horizonColor), ground = toLinear(groundColor);
            vec3 c;
            float y = dir.y;
            if (y >= 0.0) c = mix(horizon, sky, pow(min(y * 1.4, 1.0), 0.55));
            else c = mix(horizon, ground, clamp(-y * 5.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 8.0) * 0.12 + pow(s, 64.0) * 0.25) * lit;
            if (y > 0.0 && cloudParams.x > 0.0)
            {
                // Clouds on a plane high up, thinning toward the horizon.
                vec2 p = dir.xz / (y + 0.08) * 0.35 + cloudParams.yz * cloudParams.w;
                float n = texture(cloudMap, p * 0.21).r * 0.6 + texture(cloudMap, p * 0.57 + 0.37).r * 0.4;
                // Stretch the noise's narrow spread so cover means a share of the sky.
                n = clamp((n - 0.5) * 2.6 + 0.5, 0.0, 1.0);
                float cover = smoothstep(1.0 - cloudParams.x, 1.0 - cloudParams.x + 0.22, n) * smoothstep(0.0, 0.12, y);
                // Lit tops, greyer bellies where the cloud is thick.
                float thick = smoothstep(1.0 - cloudParams.x + 0.1, 1.0, n);
                vec3 cloud = mix(vec3(0.95), horizon * 0.75, thick * 0.6) * (0.8 + 0.4 * pow(s, 4.0)) + sunColor * 0.08;
                c = mix(c, cloud, cover * 0.92);
            }
            if (hillParams.z > 0.5 && y < hillParams.x * 1.2 && y > -0.05)
            {
                float az = atan(dir.z, dir.x);
                float top = hills(az);
                float far = hills(az * 1.7 + 2.0) * 0.7;
                // Two ridges, the farther paler in the haze.
                if (y < far) c = mix(toLinear(hillColor), horizon, 0.55);
                if (y < top * 0.75) c = mix(toLinear(hillColor), horizon, 0.3);
            }
            if (disc && s > 0.9995) c += sunColor * 18.0 * smoothstep(0.9995, 0.99975, s);
            return c;
        }
        """;

    /// <summary>
    /// Edge smoothing over the finished picture: where the brightness changes sharply, blend along the edge by
    /// how far the change reaches either way. Also scales the picture up when it was drawn smaller.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float enabled;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            if (enabled < 0.5) { finalColor = vec4(m, 1.0); return; }
            float lm = luma(m);
            float ln = luma(texture(texture0, uv + vec2(0.0, texelSize.y)).rgb);
            float ls = luma(texture(texture0, uv - vec2(0.0, texelSize.y)).rgb);
            float le = luma(texture(texture0, uv + vec2(texelSize.x, 0.0)).rgb);
            float lw = luma(texture(texture0, uv - vec2(texelSize.x, 0.0)).rgb);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float contrast = hi - lo;
            if (contrast < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // The edge runs across the larger of the two gradients.
            bool horizontal = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec2 step1 = horizontal ? vec2(0.0, texelSize.y) : vec2(texelSize.x, 0.0);
            float l1 = horizontal ? ln : le;
            float l2 = horizontal ? ls : lw;
            bool positive = abs(l1 - lm) >= abs(l2 - lm);
            vec2 across = positive ? step1 : -step1;
            float edgeLuma = 0.5 * (lm + (positive ? l1 : l2));
            float gradient = 0.25 * abs((positive ? l1 : l2) - lm);
            // Walk along the edge both ways until the pair of pixels no longer straddles it.
            vec2 along = horizontal ? vec2(texelSize.x, 0.0) : vec2(0.0, texelSize.y);
            vec2 start = uv + across * 0.5;
            vec2 p1 = start - along, p2 = start + along;
            float e1 = luma(texture(texture0, p1).rgb) - edgeLuma;
            float e2 = luma(texture(texture0, p2).rgb) - edgeLuma;
            bool done1 = abs(e1) >= gradient, done2 = abs(e2) >= gradient;
            for (int i = 0; i < 6 && !(done1 && done2); i++)
            {
                float stride = i < 2 ? 1.0 : 2.0;
                if (!done1) { p1 -= along * stride; e1 = luma(texture(texture0, p1).rgb) - edgeLuma; done1 = abs(e1) >= gradient; }
                if (!done2) { p2 += along * stride; e2 = luma(texture(texture0, p2).rgb) - edgeLuma; done2 = abs(e2) >= gradient; }
            }
            float d1 = horizontal ? uv.x - p1.x : uv.y - p1.y;
            float d2 = horizontal ? p2.x - uv.x : p2.y - uv.y;
            bool nearer1 = d1 < d2;
            float dist = min(d1, d2);
            float span = d1 + d2;
            // Only the end toward which the centre's brightness changes sides counts.
            bool centreBelow = lm - edgeLuma < 0.0;
            bool good = ((nearer1 ? e1 : e2) < 0.0) != centreBelow;
            float offset = good ? 0.5 - dist / span : 0.0;
            // A second, pixel-wise blend for lines thinner than a pixel.
            float avg = (ln + ls + le + lw) * 0.25;
            float sub = clamp(abs(avg - lm) / contrast, 0.0, 1.0);
            sub = smoothstep(0.0, 1.0, sub);
            offset = max(offset, sub * sub * 0.75);
            finalColor = vec4(texture(texture0, uv + across * offset).rgb, 1.0);
        }
        """;
}
