using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Tests.Vehicle;

namespace Crumple.Game.Tests.Damage;

/// <summary>
/// One crashable car thrown at a 1 m wall again and again, denting more each time: it never passes through the wall
/// or the ground, never rises over the wall, never gains energy, and its collision hull stays a sound body.
/// </summary>
public class RepeatedCrashTests : GameTest
{
    private const float WallFront = 30f, WallThickness = 1f, WallHeight = 3f;
    private const int Hits = 15;

    private bool touchedWall;

    /// <summary>Kinetic (linear and rotational) plus potential energy.</summary>
    private static float Energy(RigidBody rb) => rb.KineticEnergy + rb.Mass * 9.81f * rb.WorldCenterOfMass.Y;

    /// <summary>The world box of the hull's points as the physics has them this step.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(MeshCollider hull)
    {
        var t = hull.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in hull.Mesh!.Vertices)
        {
            var p = t.TransformPoint(v);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(72f, 1)]
    [InlineData(72f, 2)]
    [InlineData(144f, 1)]
    [InlineData(144f, 2)]
    [InlineData(216f, 1)]
    [InlineData(216f, 2)]
    [InlineData(216f, 3)]
    public void Repeated_wall_hits_never_pass_through_rise_over_or_gain_energy(float kmh, int seed)
    {
        GameRandom.Seed(seed);
        var scene = SceneManager.CreateEmpty("Wall");
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt());
        var wall = new SceneObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0f, WallHeight * 0.5f, WallFront + WallThickness * 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, WallHeight, WallThickness);
        scene.Add(wall);
        var car = LandingTests.Place(scene, ShippedCars.Hatchback(), new Vector3(0f, 0f, 10f), Quaternion.Identity, 0.05f);
        Steps(25);
        var rb = car.RB;
        var hull = car.Transform.Find(CarDamageContent.BodyColliderName)!.SceneObject.GetComponent<MeshCollider>()!;
        var damage = car.GetComponent<VehicleDamageController>()!;
        var undamaged = damage.Meshes.ToArray().First(m => ReferenceEquals(m.MeshCollider, hull));
        car.CollisionAction += (_, collision) => touchedWall |= collision.Collider?.SceneObject == wall;

        int wallHits = 0;
        for (int hit = 0; hit < Hits; hit++)
        {
            // The seed picks where along the wall and at what angle each hit lands.
            float x = (GameRandom.Value - 0.5f) * 8f;
            float yaw = (GameRandom.Value - 0.5f) * 30f;
            rb.Position = new Vector3(x, 0.1f, WallFront - 12.5f - GameRandom.Value * 1.2f);
            rb.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
            rb.AngularVelocity = Vector3.Zero;
            rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
            touchedWall = false;

            float energy = Energy(rb), startEnergy = float.PositiveInfinity;
            bool contact = false;
            for (int i = 0; i < 120; i++)
            {
                float previous = energy;
                Steps(1);
                energy = Energy(rb);
                if (!contact && touchedWall)
                {
                    // Measured from the state just before the wall was touched.
                    contact = true;
                    startEnergy = previous;
                }
                var (min, max) = WorldBox(hull);
                string at = $"hit {hit} step {i}: centre {rb.WorldCenterOfMass}, v {rb.Velocity}, hull {min}…{max}";
                // A hull may sink into what it hits by up to one step's travel before it is pushed out (fast cars are
                // swept, so at most 0.4 m); one passing through goes on, past the wall's middle.
                Assert.True(max.Z < WallFront + WallThickness * 0.5f, $"inside or behind the wall, {at}");
                Assert.True(min.Y > -0.15f, $"in the ground, {at}");
                Assert.True(min.Y < WallHeight, $"over the wall, {at}");
                Assert.True(energy <= startEnergy * 1.01f + 100f, $"energy grew from {startEnergy:F0} J to {energy:F0} J, {at}");
            }
            if (contact) wallHits++;
        }

        // A wheel knocked off by an earlier hit may lie in the way, so not every run-up reaches the wall.
        Assert.True(wallHits >= Hits * 2 / 3, $"only {wallHits} of {Hits} hits reached the wall");

        // The hull that took all those hits is still a sound body: bounded, most of its volume and size left.
        var entry = damage.Meshes.ToArray().First(m => ReferenceEquals(m.MeshCollider, hull));
        var verts = hull.Mesh!.Vertices;
        for (int i = 0; i < verts.Length; i++)
            Assert.True(Vector3.Distance(verts[i], entry.Original[i]) <= damage.MaxDentTotal + 1e-4f, $"vertex {i} moved {Vector3.Distance(verts[i], entry.Original[i])} m");
        var size = hull.Mesh.Bounds.Size;
        var before = undamaged.OriginalBounds.Size;
        Assert.True(size.X >= before.X * damage.MinHullExtent && size.Y >= before.Y * damage.MinHullExtent && size.Z >= before.Z * damage.MinHullExtent,
            $"hull {size} from {before}");
        float volume = VehicleDamageController.StarVolume(verts, hull.Mesh.Triangles, entry.HullCenter);
        Assert.True(volume >= entry.OriginalVolume * damage.MinHullVolume, $"hull volume {volume} of {entry.OriginalVolume}");
    }
}
