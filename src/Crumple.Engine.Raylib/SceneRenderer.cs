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
/// Draws the 3D scene for every enabled camera: the sun's shadow maps, lit meshes (opaque near to far, shared
/// meshes instanced), the sky where nothing covers it, see-through meshes far to near, particles as billboards
/// and trails as ribbons; then, when the quality level asks for it, edge smoothing over the whole picture.
/// Reads only the engine's state (<see cref="RenderRegistry"/>, each camera's visible list,
/// <see cref="RenderSettings"/>, <see cref="QualitySettings"/>) and reports what it drew to <see cref="RenderStats"/>.
/// <para>The engine's frames are left-handed; the view matrix mirrors z for OpenGL and the culled face is
/// flipped to match. Nothing else here knows about handedness.</para>
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new(mipmaps: true);
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<Rendering.Light> nearLights = new();
    private readonly List<EngineCamera> cameraOrder = new();
    private readonly float[] lightPos = new float[Shaders.MaxLights * 3];
    private readonly float[] lightColor = new float[Shaders.MaxLights * 3];
    private readonly float[] lightDir = new float[Shaders.MaxLights * 3];
    private readonly float[] lightParams = new float[Shaders.MaxLights * 4];
    private readonly Comparison<MeshRenderer> farToNear;
    private readonly Comparison<EngineCamera> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private MeshRenderer[] opaque = new MeshRenderer[256];
    private float[] opaqueKeys = new float[256];
    private Vector3 sortFrom;

    private readonly LitShader lit;
    private readonly LitShader litInstanced;
    private Shader sky;
    private AtmosphereUniforms skyAtmosphere;
    private Texture2D white;
    private Texture2D spot;
    private Texture2D clouds;
    private int sResolution, sRight, sUp, sForward, sTanHalf;

    public SceneRenderer()
    {
        // By the middle of what is drawn: the windows of a car body share the body's origin.
        farToNear = (a, b) => Vector3.DistanceSquared(DrawnCentre(b), sortFrom).CompareTo(Vector3.DistanceSquared(DrawnCentre(a), sortFrom));
        lit = new LitShader(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        litInstanced = new LitShader(Shaders.LitVertexInstanced, Shaders.LitFragment, instanced: true);
        sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        sResolution = RL.GetShaderLocation(sky, "resolution");
        sRight = RL.GetShaderLocation(sky, "camRight");
        sUp = RL.GetShaderLocation(sky, "camUp");
        sForward = RL.GetShaderLocation(sky, "camForward");
        sTanHalf = RL.GetShaderLocation(sky, "tanHalf");
        skyAtmosphere = new AtmosphereUniforms(sky);

        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        spot = MakeSpot();
        clouds = CloudNoise.Make();
        InitShadows();
        InitPost();
    }

    /// <summary>GPU mesh uploads so far (tests: a changed mesh is uploaded once per frame at most).</summary>
    public int MeshUploads => meshes.Uploads;

    /// <summary>Draws every enabled camera in depth order into the current target.</summary>
    public void Draw(int width, int height, UIRenderer? worldUi = null)
    {
        long frame = GameTime.FrameCount;
        triangles = drawCalls = shadowTriangles = shadowDrawCalls = 0;
        var quality = QualitySettings.Current;
        KeepMeshesUploaded(frame);
        cameraOrder.Clear();
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++) cameraOrder.Add(cams[i]);
        cameraOrder.Sort(byDepth);
        if (cameraOrder.Count == 0)
        {
            RL.ClearBackground(Color.Black);
        }
        else
        {
            var target = BeginScene(width, height, quality);
            for (int i = 0; i < cameraOrder.Count; i++) DrawCamera(cameraOrder[i], target.X, target.Y, width, height, frame, worldUi, quality);
            EndScene(width, height, quality);
        }
        RenderStats.Report(triangles, drawCalls, shadowTriangles, shadowDrawCalls);
        if ((frame & 63) == 0)
        {
            meshes.Collect(frame);
            textures.Collect();
        }
    }

    private void DrawCamera(EngineCamera cam, int width, int height, int screenWidth, int screenHeight, long frame, UIRenderer? worldUi, QualityLevel quality)
    {
        float aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(To255(cam.BackgroundColor.X), To255(cam.BackgroundColor.Y), To255(cam.BackgroundColor.Z), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                break;
            default:
                // Nothing is cleared: the camera draws over (and depth-tests against) what came before.
                break;
        }

        var sun = Rendering.Light.Sun;
        bool shadows = sun is not null && sun.Shadows != LightShadows.None && quality.ShadowCascades > 0;
        if (shadows)
        {
            RenderShadowMap(cam, sun!, aspect, frame, quality);
            // The shadow pass drew into its own target; back to the picture.
            ResumeTarget();
        }
        else
        {
            shadowReady = false;
        }
        SetFrameUniforms(cam, sun, shadows, quality);

        var view = cam.WorldToCamera * Conversions.MirrorZ;
        var proj = Conversions.GlPerspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Begin3D(view, proj);
        // Our front faces are clockwise; after the mirror GL sees them as its back faces.
        Rlgl.SetCullFace(0);

        DrawOpaque(cam, frame, quality);
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, width, height, aspect);

        if (transparent.Count > 0)
        {
            sortFrom = cam.Transform.Position;
            transparent.Sort(farToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i], frame, true, quality);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        worldUi?.DrawWorld(view);
        DrawEffects(cam);
        Rlgl.SetCullFace(1);
        End3D();
    }

    /// <summary>
    /// Opaque renderers near to far (so nearer surfaces hide what is behind them before it is shaded), those
    /// that share one mesh and material gathered into instanced draws; see-through ones are kept for later.
    /// </summary>
    private void DrawOpaque(EngineCamera cam, long frame, QualityLevel quality)
    {
        transparent.Clear();
        BeginBatches();
        var visible = cam.VisibleRenderers;
        var eye = cam.Transform.Position;
        int n = 0;
        if (opaque.Length < visible.Count)
        {
            opaque = new MeshRenderer[visible.Count * 2];
            opaqueKeys = new float[visible.Count * 2];
        }
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (!r.Exists() || !r.IsActiveAndEnabled) continue;
            if (IsTransparent(r))
            {
                transparent.Add(r);
                // A body with windows has opaque parts too.
                if (!HasOpaqueMaterial(r)) continue;
            }
            else if (TryBatch(r, frame)) continue;
            opaque[n] = r;
            opaqueKeys[n] = Vector3.DistanceSquared(r.WorldBounds.Center, eye);
            n++;
        }
        Array.Sort(opaqueKeys, opaque, 0, n);
        for (int i = 0; i < n; i++) DrawRenderer(opaque[i], frame, false, quality);
        Array.Clear(opaque, 0, n);
        DrawBatches(frame, quality);
    }

    /// <summary>
    /// Every enabled renderer's mesh stays on the GPU, drawn this frame or not: what comes into view (or into a
    /// shadow map) is drawn without an upload, and a steady frame allocates nothing.
    /// </summary>
    private void KeepMeshesUploaded(long frame)
    {
        var renderers = RenderRegistry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is { IsDestroyed: false, VertexCount: > 0 } mesh) meshes.Get(mesh, frame);
    }

    private static Vector3 DrawnCentre(MeshRenderer r)
    {
        var mesh = r.Mesh;
        return mesh is null ? r.Transform.Position : Vector3.Transform(mesh.Bounds.Center, r.Transform.LocalToWorld);
    }

    private static bool IsTransparent(MeshRenderer r)
    {
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && m.Transparent) return true;
        return r.PropertyBlock is { HasColor: true } b && b.Color.W < 0.999f;
    }

    private void DrawRenderer(MeshRenderer r, long frame, bool transparentPass, QualityLevel quality)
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
            ApplyMaterial(lit, mat, block, r.ReceiveShadows, quality);
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawPart(entry.Parts[s], lit.Material, model);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void ApplyMaterial(LitShader shader, EngineMaterial mat, MaterialPropertyBlock? block, bool receiveShadows, QualityLevel quality)
    {
        var color = block is { HasColor: true } ? block.Color : mat.Color;
        var emission = block is { HasEmission: true } ? block.Emission : mat.EmissionColor;
        var tex = block is { HasMainTexture: true } ? block.MainTexture : mat.MainTexture;
        bool normalMap = quality.NormalMaps && mat.NormalMap is not null && !mat.NormalMap.IsDestroyed;
        var surface = new Vector4(mat.Unlit ? 1 : 0, normalMap ? 1 : 0, Math.Clamp(mat.Smoothness, 0f, 1f), receiveShadows ? 1 : 0);
        var surface2 = new Vector4(Math.Clamp(mat.Metallic, 0f, 1f), Math.Clamp(mat.ClearCoat, 0f, 1f), mat.VertexAlphaIsWear ? 1 : 0, Math.Clamp(mat.WorldVariation, 0f, 1f));
        shader.SetSurface(
            tex is not null && !tex.IsDestroyed ? textures.Get(tex) : white,
            Conversions.ToColor(color),
            normalMap ? textures.Get(mat.NormalMap!) : default,
            shadowReady ? ShadowDepth : default,
            new Vector4(emission.X, emission.Y, emission.Z, 1f),
            surface,
            surface2,
            mat.BackColor);
    }

    private void SetFrameUniforms(EngineCamera cam, Rendering.Light? sun, bool shadows, QualityLevel quality)
    {
        var f = new FrameUniforms
        {
            ViewPos = cam.Transform.Position,
            SunDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)),
            SunColor = sun is not null ? Linear(sun.Color) * (sun.Intensity * SunScale) : Vector3.Zero,
            Ambient = Linear(RenderSettings.AmbientColor) * AmbientScale,
            GroundAmbient = Linear(RenderSettings.GroundAmbientColor) * AmbientScale,
            FogParams = new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1 : 0, 0),
            FogColor = Xyz(RenderSettings.FogColor),
        };
        SetShadowUniforms(ref f, sun, shadows && shadowReady, quality);
        int n = GatherLamps(f.ViewPos);
        lit.SetFrame(f, clouds, n, lightPos, lightColor, lightDir, lightParams);
        litInstanced.SetFrame(f, clouds, n, lightPos, lightColor, lightDir, lightParams);
    }

    /// <summary>The point and spot lights nearest the camera (that can reach its surroundings), up to the shader's limit.</summary>
    private int GatherLamps(Vector3 camPos)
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
            var c = Linear(l.Color) * l.Intensity;
            lightPos[i * 3] = p.X; lightPos[i * 3 + 1] = p.Y; lightPos[i * 3 + 2] = p.Z;
            lightColor[i * 3] = c.X; lightColor[i * 3 + 1] = c.Y; lightColor[i * 3 + 2] = c.Z;
            lightDir[i * 3] = d.X; lightDir[i * 3 + 1] = d.Y; lightDir[i * 3 + 2] = d.Z;
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            lightParams[i * 4] = l.Range;
            lightParams[i * 4 + 1] = MathF.Cos(half);
            lightParams[i * 4 + 2] = MathF.Cos(half * 0.8f);
            lightParams[i * 4 + 3] = l.Type == LightType.Spot ? 1 : 0;
        }
        return n;
    }

    private static bool HasOpaqueMaterial(MeshRenderer r)
    {
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] is { } m && !m.Transparent) return true;
        return false;
    }

    /// <summary>The sky on a quad at the far plane: only the pixels no surface covered are shaded.</summary>
    private void DrawSky(EngineCamera cam, int width, int height, float aspect)
    {
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        var fwd = t.Forward;
        float tv = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var tanHalf = new Vector2(tv * aspect, tv);
        var res = new Vector2(width, height);
        var sunL = Rendering.Light.Sun;
        var sunDir = sunL is not null ? Vector3.Normalize(sunL.Direction) : new Vector3(0, -1, 0);
        var sunColor = sunL is not null ? Linear(sunL.Color) * (sunL.Intensity * SunScale) : Vector3.Zero;
        RL.SetShaderValue(sky, sResolution, &res, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(sky, sRight, &right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sUp, &up, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sForward, &fwd, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, sTanHalf, &tanHalf, ShaderUniformDataType.Vec2);
        skyAtmosphere.Set(sunDir, sunColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(sky);
        // After the shader is set: setting it flushes the batch, and with it the texture registered for the draw.
        RL.SetShaderValueTexture(sky, skyAtmosphere.CloudMap, clouds);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Light in the shaders for an authored intensity of 1: a sun of 1 lights a white surface facing it a little past
    /// white (the filmic curve rolls it off), the ambient colours lift the shade to a readable level.
    /// </summary>
    private const float SunScale = 2.2f, AmbientScale = 1.7f;

    private int triangles, drawCalls, shadowTriangles, shadowDrawCalls;

    private void DrawPart(in Raylib_cs.Mesh part, Material material, Matrix4x4 model)
    {
        RL.DrawMesh(part, material, model);
        triangles += part.TriangleCount;
        drawCalls++;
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

    /// <summary>An authored (screen) colour as light: the shaders add light up in linear terms.</summary>
    private static Vector3 Linear(Vector4 c) => new(MathF.Pow(MathF.Max(c.X, 0f), 2.2f), MathF.Pow(MathF.Max(c.Y, 0f), 2.2f), MathF.Pow(MathF.Max(c.Z, 0f), 2.2f));

    private static byte To255(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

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
        RL.UnloadTexture(clouds);
        DisposeShadows();
        DisposePost();
        lit.Dispose();
        litInstanced.Dispose();
        RL.UnloadShader(sky);
    }
}
