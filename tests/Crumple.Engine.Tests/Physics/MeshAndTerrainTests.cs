/*
 * Checks that colliders built from a height grid or a triangle mesh answer rays and carry bodies.
 * The terrain test compares ray hits, sampled heights and cell lookup with a slope known in
 * advance, while the mesh tests use a cube from a shared helper, once as a convex moving body and
 * once as fixed ground. Resting heights after stepping show which shape the physics is really
 * using.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

public class MeshAndTerrainTests : PhysicsTest
{
    private static Mesh Cube(float half)
    {
        var m = new Mesh("cube");
        var v = new List<Vector3>();
        // The bits of i pick the signs: bit 0 for X, bit 1 for Y, bit 2 for Z, so i = 5 gives
        // (half, -half, half). The triangle indices below depend on this numbering.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half));
        m.Vertices = v.ToArray();
        m.Triangles = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        return m;
    }

    [Fact]
    public void Terrain_heights_are_solid_ground_and_map_points_to_cells()
    {
        var field = new Heightfield(11, 21, 2f); // 40 m along X, 20 m along Z
        for (int r = 0; r < field.Rows; r++)
            for (int c = 0; c < field.Columns; c++)
                field[r, c] = c * 0.2f; // rises 0.1 m per metre toward +X
        var o = SceneObject.Create("terrain");
        o.Transform.Position = new Vector3(-20, 0, -10);
        var terrain = o.AddComponent<TerrainCollider>();
        terrain.Heightfield = field;

        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 50, 3), -Vector3.UnitY, out var hit, 100));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(2.5f, hit.Point.Y, 2); // 25 m from the terrain's edge
        Assert.Equal(2.5f, terrain.SampleHeight(new Vector3(5, 0, 3)), 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(new Vector3(-0.1f, 1, 0))) > 0.999f);
        Assert.True(terrain.GetCell(new Vector3(5, 0, 3), out int row, out int col));
        // Cells are 2 m wide and the terrain starts at (-20, -10): z = 3 gives 13 / 2 = row 6, x =
        // 5 gives 25 / 2 = column 12.
        Assert.Equal((6, 12), (row, col));
        Assert.False(terrain.GetCell(new Vector3(30, 0, 0), out _, out _));

        var box = Box("box", new Vector3(-10, 3, 0), new Vector3(1, 1, 1), 5);
        Steps(150);
        Assert.InRange(box.Position.Y, 1.4f, 1.6f); // ground at 1.0 there, plus half the box
    }

    [Fact]
    public void A_convex_mesh_collider_rebuilds_when_its_mesh_changes()
    {
        Ground();
        var mesh = Cube(0.5f);
        var o = new SceneObject("rock");
        o.Transform.Position = new Vector3(0, 2, 0);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        mc.Convex = true;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 10;
        Scene.Add(o);
        Steps(100);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);

        var verts = mesh.Vertices;
        for (int i = 0; i < verts.Length; i++) verts[i] *= 2f;
        // The vertices were scaled in place, so no setter ran, and this call is what announces the
        // change. The half size goes from 0.5 to 1, and the resting centre must rise with it.
        mesh.MarkChanged();
        Steps(100);
        Assert.InRange(rb.Position.Y, 0.95f, 1.05f);
        Assert.Equal(2f, mc.Bounds.Size.X, 1);
    }

    [Fact]
    public void A_static_triangle_mesh_stops_rays_and_holds_bodies()
    {
        var mesh = Cube(2f);
        var o = SceneObject.Create("block");
        o.Transform.Position = new Vector3(0, -2, 0);
        o.AddComponent<MeshCollider>().Mesh = mesh;
        // The block's top is at y = 0. The ray avoids the diagonal x = -z, where the top's two
        // triangles meet.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, out var hit, 10));
        Assert.Equal(0f, hit.Point.Y, 3);
        var box = Box("box", new Vector3(0, 1, 0), Vector3.One, 2);
        Steps(100);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
    }
}
