using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

/// <summary>Dents stay bounded however hard and often a body is hit; a collision hull stays a sound, shrinking body.</summary>
public class DentLimitTests : GameTest
{
    private static readonly Vector3 IntoCar = -Vector3.UnitZ;

    /// <summary>The fixture's 4 m box body with a convex hull collider of its own mesh, hit very hard.</summary>
    private static (DeformationFixture Fx, VehicleDamageController C, MeshCollider Hull) Build()
    {
        var fx = new DeformationFixture();
        var hull = fx.AddPart<MeshCollider>("hull", Vector3.Zero);
        hull.Convex = true;
        hull.Mesh = DeformationFixture.GridBox(2f, 4);
        fx.Controller.DamageFactor = 5f;
        fx.Controller.DeformMultiplier = 5f;
        return (fx, fx.Start(), hull);
    }

    // Contacts on the front face, at a corner and from above, with the largest crash vector.
    public static TheoryData<Vector3, Vector3> Hits() => new()
    {
        { new Vector3(0f, 0f, 2f), IntoCar },
        { new Vector3(1.8f, 1.8f, 2f), Vector3.Normalize(new Vector3(-1f, -1f, -1f)) },
        { new Vector3(0f, 2f, 0f), -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Vertices_move_a_bounded_step_per_hit_and_in_total_and_the_hull_only_shrinks(Vector3 point, Vector3 into)
    {
        var (fx, c, hull) = Build();
        var body = fx.BodyObject.GetComponent<MeshFilter>()!.Mesh!;
        var bodyStart = (Vector3[])body.Vertices.Clone();
        var bodyBox = body.Bounds;
        Steps(10);
        for (int hit = 0; hit < 40; hit++)
        {
            var bodyBefore = (Vector3[])body.Vertices.Clone();
            var hullBefore = (Vector3[])(hull.Mesh ?? c.Meshes[1].Mesh!).Vertices.Clone();
            c.OnCollision([DeformationFixture.Contact(point, into)], into * 80f, Vector3.Zero, null, false);
            Steps(6); // past the 0.1 s throttle

            for (int i = 0; i < bodyStart.Length; i++)
            {
                var v = body.Vertices[i];
                Assert.True(Vector3.Distance(v, bodyBefore[i]) <= c.MaxDentPerHit + 1e-4f, $"hit {hit}: vertex {i} stepped {Vector3.Distance(v, bodyBefore[i])} m");
                Assert.True(Vector3.Distance(v, bodyStart[i]) <= c.MaxDentTotal + 1e-4f, $"hit {hit}: vertex {i} moved {Vector3.Distance(v, bodyStart[i])} m");
                Assert.True(v.X >= bodyBox.Min.X - 1e-4f && v.Y >= bodyBox.Min.Y - 1e-4f && v.Z >= bodyBox.Min.Z - 1e-4f
                    && v.X <= bodyBox.Max.X + 1e-4f && v.Y <= bodyBox.Max.Y + 1e-4f && v.Z <= bodyBox.Max.Z + 1e-4f, $"hit {hit}: vertex {i} at {v} left the body's box");
            }

            var entry = c.Meshes[1];
            Assert.Same(hull, entry.MeshCollider);
            var now = hull.Mesh!.Vertices;
            for (int i = 0; i < now.Length; i++)
            {
                // Each hull point stays on its line to the centre, no farther out than before: the new hull lies
                // inside the old one, so swapping it in cannot start the body inside a wall or the ground.
                float before = Vector3.Distance(hullBefore[i], entry.HullCenter), after = Vector3.Distance(now[i], entry.HullCenter);
                Assert.True(after <= before + 1e-4f, $"hit {hit}: hull point {i} moved out");
                var dir = Vector3.Normalize(entry.Original[i] - entry.HullCenter);
                Assert.True(Vector3.Dot(Vector3.Normalize(now[i] - entry.HullCenter), dir) > 0.9999f, $"hit {hit}: hull point {i} left its line");
            }
            var size = hull.Mesh.Bounds.Size;
            var full = entry.OriginalBounds.Size;
            Assert.True(size.X >= full.X * c.MinHullExtent - 1e-4f && size.Y >= full.Y * c.MinHullExtent - 1e-4f && size.Z >= full.Z * c.MinHullExtent - 1e-4f);
            Assert.True(VehicleDamageController.StarVolume(now, hull.Mesh.Triangles, entry.HullCenter) >= entry.OriginalVolume * c.MinHullVolume - 1e-3f);
        }
        // The dents did happen: bounded, not blocked.
        float deepest = 0f;
        for (int i = 0; i < bodyStart.Length; i++) deepest = MathF.Max(deepest, Vector3.Distance(body.Vertices[i], bodyStart[i]));
        Assert.True(deepest > c.MaxDentTotal * 0.5f, $"deepest dent {deepest} m");
    }

    [Fact]
    public void The_hull_is_rebuilt_through_its_mesh_version_without_reassigning_the_collider()
    {
        var (_, c, hull) = Build();
        Steps(10);
        var first = hull.Mesh;
        c.OnCollision([DeformationFixture.Contact(new Vector3(0f, 0f, 2f), IntoCar)], IntoCar * 30f, Vector3.Zero, null, false);
        // The first upload hands the collider its private copy; later ones only bump the copy's version.
        var copy = hull.Mesh!;
        Assert.NotSame(first, copy);
        Assert.Same(c.Meshes[1].Mesh, copy);
        int version = copy.Version;
        Steps(6);
        var box = hull.Bounds;
        c.OnCollision([DeformationFixture.Contact(new Vector3(0f, 0f, 2f), IntoCar)], IntoCar * 30f, Vector3.Zero, null, false);
        Assert.Same(copy, hull.Mesh);
        Assert.True(copy.Version > version);
        Steps(1);
        Assert.True(hull.Bounds.Max.Z < box.Max.Z, $"rebuilt hull {hull.Bounds.Max.Z} vs {box.Max.Z}");
    }
}
