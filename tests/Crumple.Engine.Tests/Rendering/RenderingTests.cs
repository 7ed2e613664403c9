/*
 * Covers the rendering types without looking at pixels: camera visibility and projection, mesh
 * data, materials and animator parameters. The scene tests start from an empty scene, place cubes
 * and a camera with the two helpers, and run frames before they read visibility, because IsVisible
 * reflects a view pass that has already run. The mesh, material and animator tests run no frames
 * and check the objects directly.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Rendering;

public class RenderingTests : EngineTest
{
    private static MeshRenderer Renderer(Vector3 position, string name = "Box")
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(name, Vector4.One);
        return r;
    }

    private static Camera CameraAt(Vector3 position)
    {
        var o = SceneObject.Create("Camera");
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Renderers_in_a_camera_view_read_as_visible_the_next_frame()
    {
        SceneManager.CreateEmpty();
        CameraAt(Vector3.Zero);
        var ahead = Renderer(new Vector3(0, 0, 10), "Ahead");
        var behind = Renderer(new Vector3(0, 0, -10), "Behind");
        var aside = Renderer(new Vector3(60, 0, 10), "Far aside");
        var beyond = Renderer(new Vector3(0, 0, 5000), "Beyond far plane");
        var edge = Renderer(new Vector3(6.2f, 0, 10), "Straddling the edge");

        Frames(2);

        Assert.True(ahead.IsVisible);
        Assert.True(edge.IsVisible);
        // Compared unsorted, so this also fixes the order of the list: the two boxes appear as
        // they were created.
        Assert.Equal(["Ahead", "Straddling the edge"], Camera.Main!.VisibleRenderers.Select(r => r.SceneObject.Name));
        Assert.False(behind.IsVisible);
        Assert.False(aside.IsVisible);
        Assert.False(beyond.IsVisible);

        // Disabling must do two things: clear the visible flag, and take the renderer out of the
        // registry.
        ahead.Enabled = false;
        Frames(2);
        Assert.False(ahead.IsVisible);
        Assert.DoesNotContain(ahead, RenderRegistry.MeshRenderers);
    }

    [Fact]
    public void A_renderer_on_a_layer_the_camera_skips_is_not_visible()
    {
        SceneManager.CreateEmpty();
        // The mask has a bit for each layer; inverting 1 << 5 leaves all of them set but layer 5.
        CameraAt(Vector3.Zero).CullingMask = ~(1 << 5);
        var r = Renderer(new Vector3(0, 0, 10));
        // Set after the renderer was added and enabled, so the camera has to go by the object's
        // present layer.
        r.SceneObject.Layer = 5;
        Frames(2);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Camera_projects_and_unprojects_screen_points()
    {
        SceneManager.CreateEmpty();
        var cam = CameraAt(new Vector3(1, 2, 3));
        // The turn and the off-centre target make sure that rotation and both screen axes take
        // part in the round trip.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var target = new Vector3(4, 3, 12);

        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The distance is measured from the ray's own origin, so the check holds wherever along
        // the line of sight the ray starts. It relies on a direction of unit length.
        var onRay = ray.GetPoint(Vector3.Distance(ray.Origin, target));

        Assert.True(Vector3.Distance(onRay, target) < 1e-3f);
        // A point above the view centre is in the upper half of the screen (y down).
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + Vector3.UnitY).Y < 360);
        // Right of the camera is right on screen.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right).X > 640);
    }

    [Fact]
    public void Primitives_face_outwards()
    {
        foreach (var mesh in new[] { Primitives.Cube(new Vector3(1, 2, 3)), Primitives.Sphere(1.5f), Primitives.Plane(4, 3) })
        {
            // RecalculateNormals changes the mesh's normals, so the authored ones must be cloned
            // first or they could be compared with themselves.
            var authored = (Vector3[])mesh.Normals.Clone();
            // The recalculated normals follow the triangles' winding. A dot product above 0.5
            // allows up to 60° of difference, which leaves room for smooth shading on the sphere,
            // but a triangle wound inwards gives a negative value and fails.
            mesh.RecalculateNormals();
            for (int i = 0; i < authored.Length; i++)
                Assert.True(Vector3.Dot(authored[i], mesh.Normals[i]) > 0.5f, $"{mesh.Name} vertex {i}");
            Assert.True(mesh.Bounds.Extents.X > 0);
        }
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_the_copy_is_independent()
    {
        var mesh = Primitives.Cube(Vector3.One);
        var all = mesh.Triangles;
        int topology = mesh.TopologyVersion;
        // The first six indices, two triangles, become sub-mesh 0 and the rest sub-mesh 1.
        // Triangles still returns both in order, yet the topology version changes because the
        // division is new.
        mesh.SetSubMeshes(all[..6], all[6..]);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(all[6..], mesh.GetTriangles(1).ToArray());
        Assert.Equal(all, mesh.Triangles);
        Assert.NotEqual(topology, mesh.TopologyVersion);

        // Moving vertices in place is a refresh, not a rebuild.
        topology = mesh.TopologyVersion;
        int version = mesh.Version;
        // This writes straight into the mesh's own array, and MarkChanged then reports the edit.
        // It raises Version only, so users of the mesh can tell moved vertices from changed
        // triangles.
        mesh.Vertices[0] += Vector3.UnitY;
        mesh.MarkChanged();
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.NotEqual(version, mesh.Version);

        var copy = mesh.Copy();
        // Writing to the copy must leave the source's vertex as it was, so the two may not share
        // an array.
        copy.Vertices[1] = new Vector3(9);
        Assert.Equal(2, copy.SubMeshCount);
        Assert.NotEqual(copy.Vertices[1], mesh.Vertices[1]);
    }

    [Fact]
    public void Instance_materials_are_copied_once_and_property_blocks_leave_them_alone()
    {
        SceneManager.CreateEmpty();
        var shared = new Material("Glass", Vector4.One);
        var a = Renderer(Vector3.Zero, "A");
        var b = Renderer(Vector3.Zero, "B");
        a.Materials = [shared, shared];
        b.Materials = [shared];

        // The first call gives this renderer its own materials; later calls return the same array.
        // Changing own[1] therefore reaches neither the shared material nor renderer B.
        var own = a.GetInstanceMaterials();
        own[1].Color = new Vector4(1, 0, 0, 1);
        var block = new MaterialPropertyBlock();
        block.SetColor("_EmissionColor", new Vector4(2, 2, 2, 2));
        a.SetPropertyBlock(block);

        Assert.Same(own, a.GetInstanceMaterials());
        Assert.NotSame(shared, own[0]);
        Assert.Equal(Vector4.One, shared.Color);
        Assert.Same(shared, b.Materials[0]);
        // Stored under the shader's property name and read back by the ShaderProperty key, so both
        // must lead to the same entry.
        Assert.True(a.GetPropertyBlock()!.TryGetColor(ShaderProperty.EmissionColor, out var e) && e.X == 2);
        // The block overrides the colour for this renderer alone; the instance material keeps its
        // own emission.
        Assert.Equal(Vector4.Zero, own[0].EmissionColor);
    }

    [Fact]
    public void Animator_keeps_parameters_by_name_and_id()
    {
        SceneManager.CreateEmpty();
        var anim = SceneObject.Create("Door").AddComponent<Animator>();
        // Values are set by hash and read by name, or the reverse, so both routes must meet in one
        // store.
        int id = Animator.StringToHash("LightIsOn");
        anim.SetBool(id, true);
        anim.SetFloat("Direction", -1f);
        anim.SetTrigger("Open");
        anim.Play("cubeanimation");
        anim.Play("cubeanimation");

        Assert.True(anim.GetBool("LightIsOn"));
        Assert.Equal(-1f, anim.GetFloat(Animator.StringToHash("Direction")));
        // Consuming reports that the trigger was set and clears it in the same call.
        Assert.True(anim.ConsumeTrigger("Open"));
        Assert.False(anim.IsTriggerSet("Open"));
        Assert.True(anim.IsInState("cubeanimation"));
        // Playing the state it is already in still counts as a play.
        Assert.Equal(2, anim.PlayCount);
        // A parameter that was never set reads as false and does not throw.
        Assert.False(anim.GetBool("Unknown"));
    }
}
