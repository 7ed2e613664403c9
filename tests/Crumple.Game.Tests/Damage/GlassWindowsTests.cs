/*
 * Checks that the driver of an equipped hatchback looks out through glass and not through painted
 * body. Equipped builds the car and returns the body mesh, the window components and the eye point
 * in one shared frame, so the test mixes their coordinates without transforming them. For each
 * window the test runs a segment from the eye through the pane, and Hits must find no body
 * triangle across it. The materials are checked after that.
 */
using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Content.Vehicles;
using Crumple.Engine.Rendering;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

/// <summary>The breakable windows of an equipped car body: real openings, glazed and seen from both sides.</summary>
public class GlassWindowsTests : GameTest
{
    private static (Mesh Body, MeshRenderer BodyRenderer, GlassDO[] Windows, Vector3 Eye) Equipped()
    {
        var car = CarTemplates.Hatchback();
        CarDamageContent.Equip(car);
        var bodyObject = car.Transform.Find(CarDamageContent.BodyName)!;
        var body = bodyObject.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        var windows = bodyObject.SceneObject.GetComponentsInChildren<GlassDO>().ToArray();
        // The driver's eye in the body's frame (the windows and the body share it).
        var eye = car.FirstPersonCameraPos!.LocalPosition - bodyObject.LocalPosition;
        return (body, bodyObject.SceneObject.GetComponent<MeshRenderer>()!, windows, eye);
    }

    /// <summary>
    /// Solves from + t·d = a + u·e1 + v·e2 by Cramer's rule, where u and v place the crossing
    /// inside the triangle and t is the fraction of the way along the segment.
    /// </summary>
    private static bool Hits(Vector3 from, Vector3 to, Vector3 a, Vector3 b, Vector3 c)
    {
        var d = to - from;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A near-zero determinant means a segment parallel to the triangle or a triangle without
        // area; it counts as a miss before the divisions below. Taking the absolute value lets
        // both windings block the view.
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = from - a;
        float u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        float t = Vector3.Dot(e2, q) / det;
        return u >= 0f && v >= 0f && u + v <= 1f && t > 0f && t < 1f;
    }

    [Fact]
    public void The_driver_sees_out_of_every_window_through_glass_and_no_paint()
    {
        var (body, bodyRenderer, windows, eye) = Equipped();
        Assert.Equal(["Windscreen", "RearWindow", "WindowFrontLeft", "WindowFrontRight", "WindowRearLeft", "WindowRearRight"],
            windows.Select(w => w.SceneObject.Name));
        var v = body.Vertices;
        var tris = body.Triangles;
        foreach (var window in windows)
        {
            var glass = window.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
            Assert.NotEmpty(glass.Triangles);
            // Aim at the middle of the window's most central triangle, a little beyond the glass.
            var gv = glass.Vertices;
            var gt = glass.Triangles;
            var centre = glass.Bounds.Center;
            // A triangle's centroid lies on the pane itself, whereas the centre of the bounds can
            // float off curved glass.
            var target = Enumerable.Range(0, gt.Length / 3)
                .Select(i => (gv[gt[i * 3]] + gv[gt[i * 3 + 1]] + gv[gt[i * 3 + 2]]) / 3f)
                .MinBy(c => Vector3.DistanceSquared(c, centre));
            // The glass sits at t = 1 / 1.05, about 0.95, so body panels just behind it are caught
            // too: 5 cm behind for a pane 1 m away.
            var beyond = eye + (target - eye) * 1.05f;
            for (int i = 0; i < tris.Length; i += 3)
                Assert.False(Hits(eye, beyond, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]),
                    $"{window.SceneObject.Name}: the body covers the glass at triangle {i / 3}");

            var intact = window.SceneObject.GetComponent<MeshRenderer>()!.Materials[window.GlassMaterialIndex];
            Assert.True(intact.Transparent && intact.DoubleSided, $"{window.SceneObject.Name} glass is see-through from both sides");
            Assert.True(intact.Color.W <= 0.5f, $"{window.SceneObject.Name} glass lets most of the view through (alpha {intact.Color.W})");
            Assert.True(window.BrokenGlassMaterial!.DoubleSided, "broken glass shows from inside too");
        }
        // The open shell's inside is drawn from the cabin.
        Assert.True(bodyRenderer.Material!.DoubleSided);
    }
}
