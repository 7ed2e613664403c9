/*
 * Draws one mesh at a fixed set of placements and times it. The constructor does all the
 * preparation: it copies the mesh to the GPU, compiles the shaders, makes a depth-only shadow
 * target and computes the light, camera and model matrices. Frames then repeats two passes, depth
 * from the light into the shadow target and the lit picture to the window, which samples that
 * depth. An open window is needed from construction until Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineCamera = Crumple.Engine.Rendering.Camera;
using EngineMesh = Crumple.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;

namespace Crumple.Engine.Raylib;

/// <summary>
/// The yardstick for the renderer benchmark: raylib alone drawing given meshes with the engine's shaders,
/// shadow pass and uniforms, with none of the engine around it. Runs in the window that is open.
/// </summary>
internal sealed unsafe class BareRenderLoop : IDisposable
{
    /// <summary>The same picture with raylib alone: one uploaded mesh, the same shaders, a shadow pass, then the lit pass.</summary>
    private const int ShadowSize = 2048;

    /// <summary>
    /// Frames reads only the position from it, for the viewPos uniform. The matrices view and proj
    /// are fixed in the constructor, so the camera must stay still for the two to agree.
    /// </summary>
    private readonly EngineCamera cam;
    private readonly Raylib_cs.Mesh m;
    private readonly Shader lit;
    private readonly Shader depth;
    private readonly Material litMat;
    private readonly Material depthMat;
    private readonly RenderTexture2D shadow;
    private readonly Matrix4x4 lightView, lightProj, view, proj;
    private readonly Matrix4x4[] models;
    private readonly Vector3 dir;
    private readonly int uEmission, uSurface, uViewPos, uSunDir, uSunColor, uAmbient, uShadow, uLightVP, uFog, uFogColor, uCount;

    public BareRenderLoop(EngineMesh source, Matrix4x4[] placements, EngineCamera cam, Light sun)
    {
        this.cam = cam;
        m = new Raylib_cs.Mesh(source.VertexCount, source.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Expects a normal and a texture coordinate for each vertex; a shorter array would fail on
        // its index here.
        for (int i = 0; i < source.VertexCount; i++)
        {
            m.Vertices[i * 3] = source.Vertices[i].X; m.Vertices[i * 3 + 1] = source.Vertices[i].Y; m.Vertices[i * 3 + 2] = source.Vertices[i].Z;
            m.Normals[i * 3] = source.Normals[i].X; m.Normals[i * 3 + 1] = source.Normals[i].Y; m.Normals[i * 3 + 2] = source.Normals[i].Z;
            m.TexCoords[i * 2] = source.UV[i].X; m.TexCoords[i * 2 + 1] = source.UV[i].Y;
        }
        // Indices are 16-bit, so the source must fit in 65,536 vertices; sub-meshes are not told
        // apart, as the whole triangle list becomes one mesh.
        for (int i = 0; i < source.Triangles.Length; i++) m.Indices[i] = (ushort)source.Triangles[i];
        RL.UploadMesh(ref m, false);

        lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // DrawMesh finds matrices and texture samplers through this table, so the shader's own
        // names have to be entered in the slots raylib reads.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(lit, "matNormal");
        lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = RL.GetShaderLocation(lit, "shadowMap");
        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        litMat = RL.LoadMaterialDefault();
        litMat.Shader = lit;
        depthMat = RL.LoadMaterialDefault();
        depthMat.Shader = depth;

        const int size = ShadowSize;
        shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(shadow.Id);
        // No colour texture is attached. The size is filled in all the same because
        // BeginTextureMode takes its viewport from it.
        shadow.Texture = new Texture2D { Width = size, Height = size };
        // Passing false asks for a texture rather than a renderbuffer, which the lit pass could
        // not sample.
        shadow.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(shadow.Id, shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        // The occlusion slot was tied to the shadowMap sampler above, so DrawMesh binds the depth
        // texture by itself.
        litMat.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadow.Depth;

        // Light and camera matrices, built once (nothing moves).
        dir = Vector3.Normalize(sun.Direction);
        // The sun must not point straight up or down: its cross product with the y axis would be
        // zero and could not be normalised.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var up = Vector3.Cross(dir, right);
        // The light's eye sits 160 units back along its direction from a point 32 units ahead of
        // the camera. With depth running from 0.5 to 320, that point falls at the middle of the
        // shadow box, which is 160 units wide and high.
        var eye = cam.Transform.Position + cam.Transform.Forward * 32f - dir * 160f;
        // Row-vector view matrix: the light's axes fill the columns and the last row moves the eye
        // to the origin. A point 160 units along the light gets z = 160, which MirrorZ turns into
        // −160, as the projection looks down −z.
        lightView = new Matrix4x4(right.X, up.X, dir.X, 0, right.Y, up.Y, dir.Y, 0, right.Z, up.Z, dir.Z, 0,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(dir, eye), 1) * Conversions.MirrorZ;
        lightProj = Conversions.GlOrthographic(80, 80, 0.5f, 320);
        view = cam.WorldToCamera * Conversions.MirrorZ;
        // The aspect ratio is fixed at 16:9, so a window of another shape would show a stretched
        // picture.
        proj = Conversions.GlPerspective(cam.FieldOfView, 1280f / 720f, cam.NearClipPlane, cam.FarClipPlane);

        uEmission = RL.GetShaderLocation(lit, "emission");
        uSurface = RL.GetShaderLocation(lit, "surface");
        uViewPos = RL.GetShaderLocation(lit, "viewPos");
        uSunDir = RL.GetShaderLocation(lit, "sunDir");
        uSunColor = RL.GetShaderLocation(lit, "sunColor");
        uAmbient = RL.GetShaderLocation(lit, "ambient");
        uShadow = RL.GetShaderLocation(lit, "shadowParams");
        uLightVP = RL.GetShaderLocation(lit, "lightVP");
        uFog = RL.GetShaderLocation(lit, "fogParams");
        uFogColor = RL.GetShaderLocation(lit, "fogColor");
        uCount = RL.GetShaderLocation(lit, "lightCount");
        // Transposed ahead of time, so this work stays out of the timed loop.
        models = placements.Select(p => Conversions.ToRaylib(p)).ToArray();

    }

    /// <summary>Draws <paramref name="frames"/> frames; returns the seconds they took.</summary>
    public double Frames(int frames)
    {
        const int size = ShadowSize;
        // The time covers submitting both passes and EndDrawing, so waiting for the display or for
        // a frame-rate limit is counted too.
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            RL.BeginTextureMode(shadow);
            // Clears last frame's depth, which would otherwise keep hiding what is drawn now.
            Rlgl.ClearScreenBuffers();
            // Anything still queued in raylib's batch is drawn with the matrices current at the
            // flush, so it must go out before they are replaced.
            Rlgl.DrawRenderBatchActive();
            // DrawMesh takes view and projection from rlgl's current state. They are swapped by
            // hand and put back before the pass ends, so raylib's own matrices are intact
            // afterwards.
            var savedP = Rlgl.GetMatrixProjection();
            var savedV = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Conversions.ToRaylib(lightProj));
            Rlgl.SetMatrixModelView(Conversions.ToRaylib(lightView));
            Rlgl.EnableDepthTest();
            // Without culling, both sides of each triangle write depth, whichever way it faces the
            // light.
            Rlgl.DisableBackfaceCulling();
            foreach (var model in models) RL.DrawMesh(m, depthMat, model);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedV);
            RL.EndTextureMode();

            RL.BeginDrawing();
            RL.ClearBackground(new Color(48, 77, 120, 255));
            var camPos = cam.Transform.Position;
            var sunColor = new Vector3(1, 1, 1);
            var ambient = new Vector3(0.38f, 0.42f, 0.5f);
            // The second component is the width of one shadow texel in texture coordinates,
            // 1/2048.
            var sp = new Vector4(1, 1f / size, 1, 0);
            var fog = new Vector4(150, 900, 1, 0);
            var fogColor = new Vector3(0.75f, 0.83f, 0.92f);
            int none = 0;
            RL.SetShaderValue(lit, uViewPos, &camPos, ShaderUniformDataType.Vec3);
            // The address of a field can't be taken without pinning the object, so a local copy is
            // passed.
            var sunDir = dir;
            RL.SetShaderValue(lit, uSunDir, &sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uSunColor, &sunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uAmbient, &ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, uShadow, &sp, ShaderUniformDataType.Vec4);
            // Row vectors multiply from the left: world to light view first, then to clip space.
            // The product is transposed only at the end.
            RL.SetShaderValueMatrix(lit, uLightVP, Conversions.ToRaylib(lightView * lightProj));
            RL.SetShaderValue(lit, uFog, &fog, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, uFogColor, &fogColor, ShaderUniformDataType.Vec3);
            // A count of zero means no light arrays are uploaded; only the sun and ambient values
            // are set.
            RL.SetShaderValue(lit, uCount, &none, ShaderUniformDataType.Int);
            Rlgl.DrawRenderBatchActive();
            savedP = Rlgl.GetMatrixProjection();
            savedV = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Conversions.ToRaylib(proj));
            Rlgl.SetMatrixModelView(Conversions.ToRaylib(view));
            Rlgl.EnableDepthTest();
            // The value 0 culls front faces, so the triangles OpenGL counts as back faces are the
            // ones drawn. This is global state, set back to 1 (cull back faces) after the loop.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < models.Length; i++)
            {
                // The same two values are sent again for each model, so the measured time includes
                // these uniform uploads per draw.
                var e = new Vector4(0, 0, 0, 1);
                var surface = new Vector4(0, 0, 0.3f, 1);
                RL.SetShaderValue(lit, uEmission, &e, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(lit, uSurface, &surface, ShaderUniformDataType.Vec4);
                // Red changes with the index, so neighbouring draws differ in colour; the cast
                // keeps the low byte, so i = 175 gives 255 and i = 176 gives 0.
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
    /// Must run while the window is still open, since each call needs its OpenGL context.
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
