/*
 * Checks that the view from the driver's seat to the road is not blocked by solid parts of the
 * car. The test collects the opaque meshes of the nearest detail level and the dashboard, moves
 * their vertices into the car's frame and casts segments from the eye to points on the road. Hits
 * decides whether a segment crosses a triangle, and a single crossing fails the test with the name
 * of the part.
 */
using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Rendering;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

/// <summary>From the driver's seat of every shipped car the road shows over the dashboard, through glass only.</summary>
public class DriverViewTests : GameTest
{
    public static TheoryData<string> Cars => new() { CarTemplates.HatchbackName, CarTemplates.CoupeName };

    private static CarController Make(string name) => name == CarTemplates.CoupeName ? ShippedCars.Coupe() : ShippedCars.Hatchback();

    /// <summary>
    /// Segment against triangle by the Möller–Trumbore method, counting both faces. The direction
    /// is not normalised, so t is a fraction of the segment and hits at or beyond either end are
    /// ignored. From (0,0,-1) to (0,0,1) through the triangle (-1,-1,0), (2,-1,0), (-1,2,0), u and
    /// v are 1/3 and t is 0.5: a hit.
    /// </summary>
    private static bool Hits(Vector3 from, Vector3 to, Vector3 a, Vector3 b, Vector3 c)
    {
        var d = to - from;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the segment is parallel to the triangle or the triangle
        // has no area; dividing by it would give meaningless coordinates.
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = from - a;
        float u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        float t = Vector3.Dot(e2, q) / det;
        return u >= 0f && v >= 0f && u + v <= 1f && t > 0f && t < 1f;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_driver_sees_the_road_ahead_over_the_dashboard(string name)
    {
        var car = Make(name);
        var eye = car.FirstPersonCameraPos!.LocalPosition;
        var level = car.SceneObject.GetComponent<LodGroup>()!.Lods[0];
        // Everything drawn near the car (the detailed body, trim, cabin and the dashboard), in the car's frame; not glass.
        var solids = level.Renderers
            .Concat(car.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.GetComponentInParent<DashboardInsideCar>() is not null))
            .Where(r => r.SceneObject.GetComponent<GlassDO>() is null && r.Materials.All(m => !m.Transparent))
            .Distinct()
            .ToArray();
        // The road from 6 m ahead of the nose, straight on and to either side.
        float nose = car.SceneObject.GetComponent<Crumple.Content.Vehicles.CarBodyLayout>() is not null ? car.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Bounds.Max.Z : 2f;
        // Points at height 0 in the car's frame. With the nose at z = 2 they lie at z = 8, 11, 11
        // and 22.
        var targets = new[] { new Vector3(eye.X, 0f, nose + 6f), new Vector3(eye.X - 2.5f, 0f, nose + 9f), new Vector3(eye.X + 3f, 0f, nose + 9f), new Vector3(eye.X, 0f, nose + 20f) };
        foreach (var target in targets)
        {
            foreach (var r in solids)
            {
                var mesh = r.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
                // Row vectors apply the left matrix first: mesh to world, then world to car. The
                // eye and targets are already in the car's frame, so all points must share it
                // before Hits compares them.
                var toCar = r.Transform.LocalToWorld * car.Transform.WorldToLocal;
                var v = mesh.Vertices.Select(p => Vector3.Transform(p, toCar)).ToArray();
                var t = mesh.Triangles;
                for (int i = 0; i < t.Length; i += 3)
                    Assert.False(Hits(eye, target, v[t[i]], v[t[i + 1]], v[t[i + 2]]),
                        $"{name}: {r.SceneObject.Name} hides the road at {target} from the driver");
            }
        }
    }
}
