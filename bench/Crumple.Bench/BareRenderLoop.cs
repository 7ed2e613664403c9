/*
 * Times a plain raylib draw loop over one mesh drawn at many placements, as a figure to set beside
 * the engine's own renderer. The constructor does the work needed once: it copies the engine mesh
 * into a raylib mesh, loads the shaders, fits the shadow cascades and sorts out which placements
 * each cascade draws. Frames then replays that fixed data, first into one shadow texture that
 * holds both cascades side by side, then into the window with the lit shader reading that texture.
 * The window must be open before construction and stay open until Dispose, because the steps on
 * the GPU need its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using EngineMesh = Crumple.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Crumple.Bench;

/// <summary>
/// The yardstick for the renderer benchmark: raylib alone drawing given meshes with the engine's shaders,
/// shadow passes (both cascades, fitted once: nothing moves) and uniforms, with none of the engine around it.
/// Runs in the window that is open.
/// </summary>
internal sealed unsafe class BareRenderLoop : IDisposable
{
    /// <summary>
    /// Side in pixels of one cascade's square. The shadow target is two of them wide, 4096 by 2048.
    /// </summary>
    private const int ShadowSize = 2048;

    private readonly EngineCamera cam;
    private readonly Raylib_cs.Mesh m;
    private readonly Shader lit;
    private readonly Shader depth;
    private readonly Material litMat;
    private readonly Material depthMat;
    private readonly RenderTexture2D shadow;
    private readonly Matrix4x4 view, proj;
    private readonly ShadowCascade[] cascades = new ShadowCascade[2];
    private readonly Matrix4x4[] models;
    /// <summary>
    /// One list of model matrices per cascade, indexed like cascades and already in raylib's
    /// layout.
    /// </summary>
    private readonly Matrix4x4[][] casters;
    private readonly Vector3 dir;
    private readonly int uEmission, uSurface, uViewPos, uSunDir, uSunColor, uAmbient, uShadow, uLightVP0, uLightVP1, uTexel, uSplit, uFog, uFogColor, uCount, uCascades, uExposure;

    /// <summary>
    /// The source needs a normal and a UV for every vertex, since the copy loop reads all three
    /// arrays at the same index.
    /// </summary>
    public BareRenderLoop(EngineMesh source, Matrix4x4[] placements, EngineCamera cam, Light sun)
    {
        this.cam = cam;
        // Triangles holds three indices per triangle. The Alloc calls below size their buffers
        // from these two counts, so the counts must be set first.
        m = new Raylib_cs.Mesh(source.VertexCount, source.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        for (int i = 0; i < source.VertexCount; i++)
        {
            m.Vertices[i * 3] = source.Vertices[i].X; m.Vertices[i * 3 + 1] = source.Vertices[i].Y; m.Vertices[i * 3 + 2] = source.Vertices[i].Z;
            m.Normals[i * 3] = source.Normals[i].X; m.Normals[i * 3 + 1] = source.Normals[i].Y; m.Normals[i * 3 + 2] = source.Normals[i].Z;
            m.TexCoords[i * 2] = source.UV[i].X; m.TexCoords[i * 2 + 1] = source.UV[i].Y;
        }
        // raylib's indices are 16 bits wide, so the source may have at most 65,536 vertices; index
        // 65,536 would wrap to 0.
        for (int i = 0; i < source.Triangles.Length; i++) m.Indices[i] = (ushort)source.Triangles[i];
        // Takes the mesh by reference because the upload writes the GPU buffer ids into it;
        // DrawMesh needs those ids. False asks for static buffers, as the vertices do not change
        // afterwards.
        RL.UploadMesh(ref m, false);

        lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(lit, "matNormal");
        // DrawMesh binds each material map to the sampler found in its slot here. Pointing the
        // occlusion slot at shadowMap lets the material carry the shadow texture into the lit
        // draws.
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = RL.GetShaderLocation(lit, "shadowMap");
        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        litMat = RL.LoadMaterialDefault();
        litMat.Shader = lit;
        depthMat = RL.LoadMaterialDefault();
        depthMat.Shader = depth;

        shadow = SceneRenderer.MakeShadowTarget(2 * ShadowSize, ShadowSize);
        litMat.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadow.Depth;

        // Light and camera matrices, built once (nothing moves); each cascade gets the meshes that reach it.
        dir = Vector3.Normalize(sun.Direction);
        // The aspect ratio must agree with the one given to GlPerspective below, or the cascades
        // would be fitted to a different view from the one drawn. Shadow distances under 5 are
        // raised to 5.
        SceneRenderer.FitCascades(cam.Transform.Position, cam.Transform.Forward, cam.FieldOfView, 1280f / 720f,
            Math.Max(5f, RenderSettings.ShadowDistance), sun.Direction, ShadowSize, 2, cascades);
        var b = source.Bounds;
        // A placement casts into a cascade when its bounding sphere reaches it. The second cascade
        // also drops meshes that the first holds within BlendFrom less a margin of 0.02, so those
        // are drawn once instead of twice. The sphere's radius comes from the source mesh and
        // takes no scale from the placement.
        casters = cascades.Select((c, i) => placements
            .Where(p => c.Reaches(Vector3.Transform(b.Center, p), b.Extents.Length())
                && (i == 0 || !cascades[0].HoldsWithin(Vector3.Transform(b.Center, p), b.Extents.Length(), SceneRenderer.BlendFrom - 0.02f)))
            .Select(p => Conversions.ToRaylib(p)).ToArray()).ToArray();
        // With row vectors the right-hand matrix applies last, so the mirror flips Z in view
        // space, after the camera transform.
        view = cam.WorldToCamera * Conversions.MirrorZ;
        proj = Conversions.GlPerspective(cam.FieldOfView, 1280f / 720f, cam.NearClipPlane, cam.FarClipPlane);

        uEmission = RL.GetShaderLocation(lit, "emission");
        uSurface = RL.GetShaderLocation(lit, "surface");
        uViewPos = RL.GetShaderLocation(lit, "viewPos");
        uSunDir = RL.GetShaderLocation(lit, "sunDir");
        uSunColor = RL.GetShaderLocation(lit, "sunColor");
        uAmbient = RL.GetShaderLocation(lit, "ambient");
        uShadow = RL.GetShaderLocation(lit, "shadowParams");
        uLightVP0 = RL.GetShaderLocation(lit, "lightVP0");
        uLightVP1 = RL.GetShaderLocation(lit, "lightVP1");
        uTexel = RL.GetShaderLocation(lit, "shadowTexel");
        uSplit = RL.GetShaderLocation(lit, "shadowSplit");
        uFog = RL.GetShaderLocation(lit, "fogParams");
        uFogColor = RL.GetShaderLocation(lit, "fogColor");
        uCount = RL.GetShaderLocation(lit, "lightCount");
        uCascades = RL.GetShaderLocation(lit, "shadowCascades");
        uExposure = RL.GetShaderLocation(lit, "exposure");
        models = placements.Select(p => Conversions.ToRaylib(p)).ToArray();

    }

    /// <summary>Draws <paramref name="frames"/> frames; returns the seconds they took.</summary>
    public double Frames(int frames)
    {
        // The time includes EndDrawing, which swaps the buffers and waits if a frame cap or
        // vertical sync is on, so the result means drawing cost only when neither holds it back.
        var sw = Stopwatch.StartNew();
        Matrix4x4 savedP, savedV;
        for (int f = 0; f < frames; f++)
        {
            RL.BeginTextureMode(shadow);
            // Cleared once, before the loop: a clear ignores the viewport, so clearing per cascade
            // would wipe the half already drawn.
            Rlgl.ClearScreenBuffers();
            for (int c = 0; c < cascades.Length; c++)
            {
                // DrawMesh reads rlgl's current matrices, so they are swapped for the cascade's
                // and put back afterwards. Flushing the batch on both sides of the swap keeps
                // queued geometry with the matrices it was queued under.
                Rlgl.DrawRenderBatchActive();
                savedP = Rlgl.GetMatrixProjection();
                savedV = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(Conversions.ToRaylib(cascades[c].Projection));
                Rlgl.SetMatrixModelView(Conversions.ToRaylib(cascades[c].View));
                Rlgl.EnableDepthTest();
                // Cascade 0 fills x from 0 to 2047 and cascade 1 from 2048 to 4095. This has to
                // follow BeginTextureMode, which sets the viewport to the whole target.
                Rlgl.Viewport(c * ShadowSize, 0, ShadowSize, ShadowSize);
                // Both sides of a triangle write depth, so winding does not matter in this pass.
                Rlgl.DisableBackfaceCulling();
                foreach (var model in casters[c]) RL.DrawMesh(m, depthMat, model);
                Rlgl.EnableBackfaceCulling();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(savedP);
                Rlgl.SetMatrixModelView(savedV);
                Rlgl.DisableDepthTest();
            }
            RL.EndTextureMode();

            RL.BeginDrawing();
            RL.ClearBackground(new Color(48, 77, 120, 255));
            var camPos = cam.Transform.Position;
            var sunColor = new Vector3(1, 1, 1);
            var ambient = new Vector3(0.38f, 0.42f, 0.5f);
            var sp = new Vector4(1, ShadowSize, 1, (int)ShadowFilter.Smooth);
            float two = 2f;
            float distance = cascades[1].Reach;
            var texel = new Vector4(cascades[0].Texel, cascades[1].Texel, cascades[0].DepthRange, cascades[1].DepthRange);
            var split = new Vector4(SceneRenderer.BlendTo, SceneRenderer.BlendFrom, distance, distance * SceneRenderer.FadeFrom);
            var fog = new Vector4(150, 900, 1, 0);
            var fogColor = new Vector3(0.75f, 0.83f, 0.92f);
            int none = 0;
            // These values stay the same from frame to frame; sending them each time puts the cost
            // of the uniforms in the figure.
            RL.SetShaderValue(lit, uViewPos, &camPos, ShaderUniformDataType.Vec3);
            // A field of a heap object has no fixed address, so the vector is copied to a local
            // before its address is taken.
            var sunDir = dir;
            RL.SetShaderValue(lit, uSunDir, &sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uSunColor, &sunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uAmbient, &ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uShadow, &sp, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, uCascades, &two, ShaderUniformDataType.Float);
            float one = 1f;
            RL.SetShaderValue(lit, uExposure, &one, ShaderUniformDataType.Float);
            RL.SetShaderValueMatrix(lit, uLightVP0, Conversions.ToRaylib(cascades[0].ViewProjection));
            RL.SetShaderValueMatrix(lit, uLightVP1, Conversions.ToRaylib(cascades[1].ViewProjection));
            RL.SetShaderValue(lit, uTexel, &texel, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, uSplit, &split, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, uFog, &fog, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, uFogColor, &fogColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uCount, &none, ShaderUniformDataType.Int);
            Rlgl.DrawRenderBatchActive();
            savedP = Rlgl.GetMatrixProjection();
            savedV = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Conversions.ToRaylib(proj));
            Rlgl.SetMatrixModelView(Conversions.ToRaylib(view));
            Rlgl.EnableDepthTest();
            // Face 0 is the front in raylib: the mirror in the view matrix reverses the winding
            // seen on screen, so front culling takes the place of back culling. SetCullFace(1)
            // after the loop restores the default for later drawing.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < models.Length; i++)
            {
                var e = new Vector4(0, 0, 0, 1);
                var surface = new Vector4(0, 0, 0.3f, 1);
                RL.SetShaderValue(lit, uEmission, &e, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(lit, uSurface, &surface, ShaderUniformDataType.Vec4);
                // Red differs from one mesh to the next, so the material colour changes between
                // draws. The cast wraps: mesh 175 gets 255 and mesh 176 gets 0.
                litMat.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(80 + i), (byte)128, (byte)204, (byte)255);
                RL.DrawMesh(m, litMat, models[i]);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedV);
            Rlgl.DisableDepthTest();
            RL.EndDrawing();
        }
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Frames cannot be called after this, as its mesh, shaders and shadow target are gone.
    /// </summary>
    public void Dispose()
    {
        RL.UnloadMesh(m);
        RL.UnloadShader(lit);
        RL.UnloadShader(depth);
        Rlgl.UnloadFramebuffer(shadow.Id);
        Rlgl.UnloadTexture(shadow.Depth.Id);
    }
}
