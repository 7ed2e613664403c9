using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Raylib_cs;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using EngineMaterial = Crumple.Engine.Rendering.Material;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for every enabled camera: sky, the sun's shadow map, lit meshes (opaque, then
/// see-through far to near), particles as billboards and trails as ribbons. Reads only the engine's state
/// (<see cref="RenderRegistry"/>, each camera's visible list, <see cref="RenderSettings"/>).
/// <para>The engine's frames are left-handed; the view matrix mirrors z for OpenGL and the culled face is
/// flipped to match. Nothing else here knows about handedness.</para>
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Texels across one cascade; the map holds the near and the far cascade side by side.</summary>
    internal const int ShadowSize = 2048;

    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<Rendering.Light> nearLights = new();
    private readonly List<EngineCamera> cameraOrder = new();
    private readonly float[] lightPos = new float[Shaders.MaxLights * 3];
    private readonly float[] lightColor = new float[Shaders.MaxLights * 3];
    private readonly float[] lightDir = new float[Shaders.MaxLights * 3];
    private readonly float[] lightParams = new float[Shaders.MaxLights * 4];
    private readonly Comparison<MeshRenderer> farToNear;
    private readonly Comparison<EngineCamera> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private Vector3 sortFrom;

    private Shader lit;
    private Shader depth;
    private Shader sky;
    private Material litMaterial;
    private Material depthMaterial;
    private RenderTexture2D shadowTarget;
    private Texture2D white;
    private Texture2D spot;
    private readonly ShadowCascade[] cascades = new ShadowCascade[2];
    private float shadowFadeFrom;
    private bool shadowReady;

    // Uniform locations.
    private int uEmission, uSurface, uViewPos, uSunDir, uSunColor, uAmbient, uShadowParams, uLightVP0, uLightVP1, uShadowTexel, uShadowSplit;
    private int uLightCount, uLightPos, uLightColor, uLightDir, uLightParams, uFogParams, uFogColor;
    private int sResolution, sRight, sUp, sForward, sTanHalf, sSky, sHorizon, sGround, sSunDir, sSunColor;

    public SceneRenderer()
    {
        // By the middle of what is drawn: the windows of a car body share the body's origin.
        farToNear = (a, b) => Vector3.DistanceSquared(DrawnCentre(b), sortFrom).CompareTo(Vector3.DistanceSquared(DrawnCentre(a), sortFrom));
        lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);

        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(lit, "matNormal");
        lit.Locs[(int)ShaderLocationIndex.MapNormal] = RL.GetShaderLocation(lit, "texture2");
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = RL.GetShaderLocation(lit, "shadowMap");
        uEmission = RL.GetShaderLocation(lit, "emission");
        uSurface = RL.GetShaderLocation(lit, "surface");
        uViewPos = RL.GetShaderLocation(lit, "viewPos");
        uSunDir = RL.GetShaderLocation(lit, "sunDir");
        uSunColor = RL.GetShaderLocation(lit, "sunColor");
        uAmbient = RL.GetShaderLocation(lit, "ambient");
        uShadowParams = RL.GetShaderLocation(lit, "shadowParams");
        uLightVP0 = RL.GetShaderLocation(lit, "lightVP0");
        uLightVP1 = RL.GetShaderLocation(lit, "lightVP1");
        uShadowTexel = RL.GetShaderLocation(lit, "shadowTexel");
        uShadowSplit = RL.GetShaderLocation(lit, "shadowSplit");
        uLightCount = RL.GetShaderLocation(lit, "lightCount");
        uLightPos = RL.GetShaderLocation(lit, "lightPos");
        uLightColor = RL.GetShaderLocation(lit, "lightColor");
        uLightDir = RL.GetShaderLocation(lit, "lightDir");
        uLightParams = RL.GetShaderLocation(lit, "lightParams");
        uFogParams = RL.GetShaderLocation(lit, "fogParams");
        uFogColor = RL.GetShaderLocation(lit, "fogColor");

        sResolution = RL.GetShaderLocation(sky, "resolution");
        sRight = RL.GetShaderLocation(sky, "camRight");
        sUp = RL.GetShaderLocation(sky, "camUp");
        sForward = RL.GetShaderLocation(sky, "camForward");
        sTanHalf = RL.GetShaderLocation(sky, "tanHalf");
        sSky = RL.GetShaderLocation(sky, "skyColor");
        sHorizon = RL.GetShaderLocation(sky, "horizonColor");
        sGround = RL.GetShaderLocation(sky, "groundColor");
        sSunDir = RL.GetShaderLocation(sky, "sunDir");
        sSunColor = RL.GetShaderLocation(sky, "sunColor");

        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth;

        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        spot = MakeSpot();
        shadowTarget = MakeShadowTarget(2 * ShadowSize, ShadowSize);
    }

    /// <summary>GPU mesh uploads so far (tests: a changed mesh is uploaded once per frame at most).</summary>
    public int MeshUploads => meshes.Uploads;

    /// <summary>Draws every enabled camera in depth order into the current target.</summary>
    public void Draw(int width, int height, UIRenderer? worldUi = null)
    {
        long frame = GameTime.FrameCount;
        cameraOrder.Clear();
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++) cameraOrder.Add(cams[i]);
        cameraOrder.Sort(byDepth);
        if (cameraOrder.Count == 0) RL.ClearBackground(Color.Black);
        for (int i = 0; i < cameraOrder.Count; i++) DrawCamera(cameraOrder[i], width, height, frame, worldUi);
        if ((frame & 63) == 0)
        {
            meshes.Collect(frame);
            textures.Collect();
        }
    }

    private void DrawCamera(EngineCamera cam, int width, int height, long frame, UIRenderer? worldUi)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(To255(cam.BackgroundColor.X), To255(cam.BackgroundColor.Y), To255(cam.BackgroundColor.Z), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();
                DrawSky(cam, width, height, aspect);
                break;
            default:
                // Nothing is cleared: the camera draws over (and depth-tests against) what came before.
                break;
        }

        var sun = Rendering.Light.Sun;
        bool shadows = sun is not null && sun.Shadows != LightShadows.None && QualityAllowsShadows();
        if (shadows) RenderShadowMap(cam, sun!, aspect, frame);
        SetFrameUniforms(cam, sun, shadows);

        var view = cam.WorldToCamera * Conversions.MirrorZ;
        var proj = Conversions.GlPerspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Begin3D(view, proj);
        // Our front faces are clockwise; after the mirror GL sees them as its back faces.
        Rlgl.SetCullFace(0);

        transparent.Clear();
        var visible = cam.VisibleRenderers;
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (!r.Exists() || !r.IsActiveAndEnabled) continue;
            DrawRenderer(r, frame, false);
            if (IsTransparent(r)) transparent.Add(r);
        }
        if (transparent.Count > 0)
        {
            sortFrom = cam.Transform.Position;
            transparent.Sort(farToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i], frame, true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        worldUi?.DrawWorld(view);
        DrawEffects(cam);
        Rlgl.SetCullFace(1);
        End3D();
    }

    private static Vector3 DrawnCentre(MeshRenderer r)
    {
        var mesh = r.Mesh;
        return mesh is null ? r.Transform.Position : Vector3.Transform(mesh.Bounds.Center, r.Transform.LocalToWorld);
    }

    private static bool QualityAllowsShadows() => GameTime.QualityLevel > 0;

    private static bool IsTransparent(MeshRenderer r)
    {
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && m.Transparent) return true;
        return r.PropertyBlock is { HasColor: true } b && b.Color.W < 0.999f;
    }

    private void DrawRenderer(MeshRenderer r, long frame, bool transparentPass)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.IsDestroyed) return;
        var entry = meshes.Get(mesh, frame);
        var model = Conversions.ToRaylib(r.Transform.LocalToWorld);
        var mats = r.Materials;
        var block = r.PropertyBlock;
        for (int s = 0; s < entry.Parts.Length; s++)
        {
            if (mats.Length == 0) break;
            var mat = mats[Math.Min(s, mats.Length - 1)];
            if (mat is null || mat.IsDestroyed) continue;
            // Opaque parts go in the first pass, see-through ones (glass of a car body) in the second.
            bool seeThrough = block is { HasColor: true } ? block.Color.W < 0.999f : mat.Transparent;
            if (seeThrough != transparentPass) continue;
            if (entry.Parts[s].VertexCount == 0) continue;
            ApplyMaterial(mat, block, r.ReceiveShadows);
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(entry.Parts[s], litMaterial, model);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void ApplyMaterial(EngineMaterial mat, MaterialPropertyBlock? block, bool receiveShadows)
    {
        var color = block is { HasColor: true } ? block.Color : mat.Color;
        var emission = block is { HasEmission: true } ? block.Emission : mat.EmissionColor;
        var tex = block is { HasMainTexture: true } ? block.MainTexture : mat.MainTexture;
        var maps = litMaterial.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = tex is not null && !tex.IsDestroyed ? textures.Get(tex) : white;
        maps[(int)MaterialMapIndex.Albedo].Color = Conversions.ToColor(color);
        bool normalMap = mat.NormalMap is not null && !mat.NormalMap.IsDestroyed;
        maps[(int)MaterialMapIndex.Normal].Texture = normalMap ? textures.Get(mat.NormalMap!) : default;
        maps[(int)MaterialMapIndex.Occlusion].Texture = shadowReady ? shadowTarget.Depth : default;
        var e = new Vector4(emission.X, emission.Y, emission.Z, 1f);
        RL.SetShaderValue(lit, uEmission, &e, ShaderUniformDataType.Vec4);
        var surface = new Vector4(mat.Unlit ? 1 : 0, normalMap ? 1 : 0, Math.Clamp(mat.Smoothness, 0f, 1f), receiveShadows ? 1 : 0);
        RL.SetShaderValue(lit, uSurface, &surface, ShaderUniformDataType.Vec4);
    }

    private void SetFrameUniforms(EngineCamera cam, Rendering.Light? sun, bool shadows)
    {
        var camPos = cam.Transform.Position;
        RL.SetShaderValue(lit, uViewPos, &camPos, ShaderUniformDataType.Vec3);
        Vector3 sunDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 sunColor = sun is not null ? new Vector3(sun.Color.X, sun.Color.Y, sun.Color.Z) * sun.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientColor;
        var ambient = new Vector3(amb.X, amb.Y, amb.Z);
        RL.SetShaderValue(lit, uSunDir, &sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(lit, uSunColor, &sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(lit, uAmbient, &ambient, ShaderUniformDataType.Vec3);
        var sp = new Vector4(shadows && shadowReady ? 1 : 0, ShadowSize, sun is not null ? Math.Clamp(sun.ShadowStrength, 0f, 1f) : 0f, 0);
        RL.SetShaderValue(lit, uShadowParams, &sp, ShaderUniformDataType.Vec4);
        RL.SetShaderValueMatrix(lit, uLightVP0, Conversions.ToRaylib(cascades[0].ViewProjection));
        RL.SetShaderValueMatrix(lit, uLightVP1, Conversions.ToRaylib(cascades[1].ViewProjection));
        var texel = new Vector4(cascades[0].Texel, cascades[1].Texel, cascades[0].DepthRange, cascades[1].DepthRange);
        RL.SetShaderValue(lit, uShadowTexel, &texel, ShaderUniformDataType.Vec4);
        var split = new Vector4(BlendTo, BlendFrom, cascades[1].Reach, shadowFadeFrom);
        RL.SetShaderValue(lit, uShadowSplit, &split, ShaderUniformDataType.Vec4);
        var fog = new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1 : 0, 0);
        RL.SetShaderValue(lit, uFogParams, &fog, ShaderUniformDataType.Vec4);
        var fc = new Vector3(RenderSettings.FogColor.X, RenderSettings.FogColor.Y, RenderSettings.FogColor.Z);
        RL.SetShaderValue(lit, uFogColor, &fc, ShaderUniformDataType.Vec3);
        SetLamps(camPos);
    }

    /// <summary>The point and spot lights nearest the camera (that can reach its surroundings), up to the shader's limit.</summary>
    private void SetLamps(Vector3 camPos)
    {
        nearLights.Clear();
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            if (nearLights.Count < Shaders.MaxLights)
            {
                nearLights.Add(l);
                continue;
            }
            // Replace the farthest kept light when this one is nearer.
            int far = 0;
            float farD = -1;
            for (int k = 0; k < nearLights.Count; k++)
            {
                float d = Vector3.DistanceSquared(nearLights[k].Transform.Position, camPos);
                if (d > farD) { farD = d; far = k; }
            }
            if (Vector3.DistanceSquared(l.Transform.Position, camPos) < farD) nearLights[far] = l;
        }
        int n = nearLights.Count;
        for (int i = 0; i < n; i++)
        {
            var l = nearLights[i];
            var p = l.Transform.Position;
            var d = l.Direction;
            var c = new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity;
            lightPos[i * 3] = p.X; lightPos[i * 3 + 1] = p.Y; lightPos[i * 3 + 2] = p.Z;
            lightColor[i * 3] = c.X; lightColor[i * 3 + 1] = c.Y; lightColor[i * 3 + 2] = c.Z;
            lightDir[i * 3] = d.X; lightDir[i * 3 + 1] = d.Y; lightDir[i * 3 + 2] = d.Z;
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            lightParams[i * 4] = l.Range;
            lightParams[i * 4 + 1] = MathF.Cos(half);
            lightParams[i * 4 + 2] = MathF.Cos(half * 0.8f);
            lightParams[i * 4 + 3] = l.Type == LightType.Spot ? 1 : 0;
        }
        RL.SetShaderValue(lit, uLightCount, &n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (float* p = lightPos) RL.SetShaderValueV(lit, uLightPos, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = lightColor) RL.SetShaderValueV(lit, uLightColor, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = lightDir) RL.SetShaderValueV(lit, uLightDir, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = lightParams) RL.SetShaderValueV(lit, uLightParams, p, ShaderUniformDataType.Vec4, n);
    }

    private void RenderShadowMap(EngineCamera cam, Rendering.Light sun, float aspect, long frame)
    {
        float dist = Math.Max(5f, RenderSettings.ShadowDistance);
        FitCascades(cam.Transform.Position, cam.Transform.Forward, cam.FieldOfView, aspect, dist, sun.Direction, cascades);
        shadowFadeFrom = dist * FadeFrom;

        RL.BeginTextureMode(shadowTarget);
        Rlgl.ClearScreenBuffers();
        var renderers = RenderRegistry.MeshRenderers;
        for (int c = 0; c < cascades.Length; c++)
        {
            ref readonly var cascade = ref cascades[c];
            Begin3D(cascade.View, cascade.Projection);
            Rlgl.Viewport(c * ShadowSize, 0, ShadowSize, ShadowSize);
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.CastShadows) continue;
                var mesh = r.Mesh;
                if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
                var b = r.WorldBounds;
                if (!cascade.Reaches(b.Center, b.Extents.Length())) continue;
                if (c > 0 && FarSkips(b.Center, b.Extents.Length())) continue;
                if (!HasOpaqueMaterial(r)) continue;
                var entry = meshes.Get(mesh, frame);
                var model = Conversions.ToRaylib(r.Transform.LocalToWorld);
                for (int s = 0; s < entry.Parts.Length; s++)
                    if (entry.Parts[s].VertexCount > 0) RL.DrawMesh(entry.Parts[s], depthMaterial, model);
            }
            Rlgl.EnableBackfaceCulling();
            End3D();
        }
        RL.EndTextureMode();
        ResumeOffscreen();
        shadowReady = true;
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
    /// The near cascade is fitted to the first quarter of the shadow distance (where the cars are, a few metres
    /// ahead of the camera) and serves everything over it; the far one covers all of the distance. Both are
    /// drawn up to the whole distance up-sun.
    /// </summary>
    internal static void FitCascades(Vector3 eye, Vector3 forward, float fovY, float aspect, float distance, Vector3 sunDir, ShadowCascade[] into)
    {
        float near = Math.Min(distance, Math.Max(8f, distance * 0.25f));
        into[0] = ShadowCascade.Fit(eye, forward, fovY, aspect, near, sunDir, ShadowSize, distance);
        into[1] = ShadowCascade.Fit(eye, forward, fovY, aspect, distance, sunDir, ShadowSize, distance);
    }

    private static bool HasOpaqueMaterial(MeshRenderer r)
    {
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && !m.Transparent && !m.Unlit) return true;
        return false;
    }

    private void DrawSky(EngineCamera cam, int width, int height, float aspect)
    {
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        var fwd = t.Forward;
        float tv = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var tanHalf = new Vector2(tv * aspect, tv);
        var res = drawingOffscreen ? new Vector2(width, height) : new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        var sunL = Rendering.Light.Sun;
        var sunDir = sunL is not null ? Vector3.Normalize(sunL.Direction) : new Vector3(0, -1, 0);
        var sunColor = sunL is not null ? new Vector3(sunL.Color.X, sunL.Color.Y, sunL.Color.Z) * MathF.Min(sunL.Intensity, 1.5f) : Vector3.Zero;
        var skyC = Xyz(RenderSettings.SkyColor);
        var hor = Xyz(RenderSettings.HorizonColor);
        var gnd = Xyz(RenderSettings.GroundColor);
        RL.SetShaderValue(sky, sResolution, &res, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(sky, sRight, &right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sUp, &up, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sForward, &fwd, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sTanHalf, &tanHalf, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(sky, sSky, &skyC, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sHorizon, &hor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sGround, &gnd, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sSunDir, &sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sSunColor, &sunColor, ShaderUniformDataType.Vec3);
        RL.BeginShaderMode(sky);
        RL.DrawRectangle(0, 0, width, height, Color.White);
        RL.EndShaderMode();
    }

    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;

    private void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Conversions.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Conversions.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static byte To255(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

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

    private static Texture2D MakeSpot()
    {
        const int n = 64;
        var img = RL.GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                RL.ImageDrawPixel(ref img, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255)));
            }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        DisposeOffscreen();
        meshes.Dispose();
        textures.Dispose();
        RL.UnloadTexture(spot);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        RL.UnloadShader(lit);
        RL.UnloadShader(depth);
        RL.UnloadShader(sky);
    }
}
