using System.Numerics;
using Crumple.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

// The sun's shadow maps: one or two cascades side by side in one depth texture, sized by the quality level.
internal sealed unsafe partial class SceneRenderer
{
    private Shader depth;
    private Shader depthInstanced;
    private Material depthMaterial;
    private Material depthInstancedMaterial;
    private RenderTexture2D shadowTarget;
    private int shadowSize;
    private int shadowCount;
    private readonly ShadowCascade[] cascades = new ShadowCascade[2];
    private float shadowFadeFrom;
    private bool shadowReady;

    private Texture2D ShadowDepth => shadowTarget.Depth;

    private void InitShadows()
    {
        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthInstanced = RL.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        depthInstancedMaterial = RL.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;
    }

    /// <summary>The depth texture for the quality level's map size and cascade count, made again when they change.</summary>
    private void EnsureShadowTarget(QualityLevel quality)
    {
        int size = Math.Clamp(quality.ShadowMapSize, 256, 4096);
        int count = Math.Clamp(quality.ShadowCascades, 1, 2);
        if (size == shadowSize && count == shadowCount && shadowTarget.Id != 0) return;
        FreeShadowTarget();
        shadowTarget = MakeShadowTarget(count * size, size);
        shadowSize = size;
        shadowCount = count;
    }

    private void FreeShadowTarget()
    {
        if (shadowTarget.Id == 0) return;
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        shadowTarget = default;
        shadowReady = false;
    }

    private void RenderShadowMap(EngineCamera cam, Rendering.Light sun, float aspect, long frame, QualityLevel quality)
    {
        EnsureShadowTarget(quality);
        float dist = Math.Max(5f, RenderSettings.ShadowDistance * Math.Clamp(quality.ShadowDistanceScale, 0.05f, 4f));
        FitCascades(cam.Transform.Position, cam.Transform.Forward, cam.FieldOfView, aspect, dist, sun.Direction, shadowSize, shadowCount, cascades);
        shadowFadeFrom = dist * FadeFrom;

        RL.BeginTextureMode(shadowTarget);
        Rlgl.ClearScreenBuffers();
        var renderers = RenderRegistry.MeshRenderers;
        for (int c = 0; c < shadowCount; c++)
        {
            ref readonly var cascade = ref cascades[c];
            Begin3D(cascade.View, cascade.Projection);
            Rlgl.Viewport(c * shadowSize, 0, shadowSize, shadowSize);
            Rlgl.DisableBackfaceCulling();
            BeginShadowBatches();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.CastShadows) continue;
                // A group of levels of detail casts from one of them only, whichever is drawn.
                if (r.LodGroup is { } group && r.LodIndex != group.ShadowLodIndex) continue;
                var mesh = r.Mesh;
                if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
                var b = r.WorldBounds;
                float radius = b.Extents.Length();
                if (!cascade.Reaches(b.Center, radius)) continue;
                if (c > 0 && FarSkips(b.Center, radius)) continue;
                // Smaller than a texel of this map: it would not darken a whole one.
                if (radius < cascade.Texel * 0.5f) continue;
                if (!CastsShadow(r)) continue;
                if (TryBatchShadow(r, frame)) continue;
                var entry = meshes.Get(mesh, frame);
                var model = Conversions.ToRaylib(r.Transform.LocalToWorld);
                for (int s = 0; s < entry.Parts.Length; s++)
                    if (entry.Parts[s].VertexCount > 0) DrawShadowPart(entry.Parts[s], depthMaterial, model, 1);
            }
            DrawShadowBatches(frame);
            Rlgl.EnableBackfaceCulling();
            End3D();
        }
        RL.EndTextureMode();
        shadowReady = true;
    }

    private void DrawShadowPart(in Raylib_cs.Mesh part, Material material, Matrix4x4 model, int instances)
    {
        RL.DrawMesh(part, material, model);
        int t = part.TriangleCount * instances;
        triangles += t;
        drawCalls++;
        shadowTriangles += t;
        shadowDrawCalls++;
    }

    private void SetShadowUniforms(ref FrameUniforms f, Rendering.Light? sun, bool on, QualityLevel quality)
    {
        f.ShadowParams = new Vector4(on ? 1 : 0, shadowSize, sun is not null ? Math.Clamp(sun.ShadowStrength, 0f, 1f) : 0f, (int)quality.ShadowFilter);
        f.ShadowCascades = Math.Max(1, shadowCount);
        f.LightVP0 = cascades[0].ViewProjection;
        f.LightVP1 = cascades[1].ViewProjection;
        f.ShadowTexel = new Vector4(cascades[0].Texel, cascades[1].Texel, cascades[0].DepthRange, cascades[1].DepthRange);
        f.ShadowSplit = new Vector4(BlendTo, BlendFrom, shadowCount > 1 ? cascades[1].Reach : cascades[0].Reach, shadowFadeFrom);
    }

    /// <summary>Fractions of the near map's half-width where it starts blending into the far one, and where it ends.</summary>
    internal const float BlendFrom = 0.9f, BlendTo = 0.97f;

    /// <summary>
    /// A caster well inside the near map need not be drawn into the far one: the far map is read only outside
    /// the near one (and in the blend at its border), and every caster over a point is in the map it reads.
    /// </summary>
    private bool FarSkips(Vector3 centre, float radius) => cascades[0].HoldsWithin(centre, radius, BlendFrom - 0.02f);

    /// <summary>Fraction of the shadow distance where shadows start fading out.</summary>
    internal const float FadeFrom = 0.9f;

    /// <summary>
    /// With two maps the near one is fitted to the first quarter of the shadow distance (where the cars are, a
    /// few metres ahead of the camera) and serves everything over it; the far one covers all of the distance.
    /// One map covers the whole distance alone. All are drawn up to the whole distance up-sun.
    /// </summary>
    internal static void FitCascades(Vector3 eye, Vector3 forward, float fovY, float aspect, float distance, Vector3 sunDir,
        int mapSize, int count, ShadowCascade[] into)
    {
        if (count < 2)
        {
            into[0] = ShadowCascade.Fit(eye, forward, fovY, aspect, distance, sunDir, mapSize, distance);
            into[1] = into[0];
            return;
        }
        float near = Math.Min(distance, Math.Max(8f, distance * 0.25f));
        into[0] = ShadowCascade.Fit(eye, forward, fovY, aspect, near, sunDir, mapSize, distance);
        into[1] = ShadowCascade.Fit(eye, forward, fovY, aspect, distance, sunDir, mapSize, distance);
    }

    private static bool CastsShadow(MeshRenderer r)
    {
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && !m.Transparent && !m.Unlit) return true;
        return false;
    }

    internal static RenderTexture2D MakeShadowTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D { Id = 0, Width = width, Height = height };
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id)) Crumple.Engine.Diagnostics.Log.Warning("Shadow map framebuffer is incomplete; shadows are off.");
        Rlgl.DisableFramebuffer();
        return t;
    }

    private void DisposeShadows()
    {
        FreeShadowTarget();
        RL.UnloadShader(depth);
        RL.UnloadShader(depthInstanced);
    }
}
