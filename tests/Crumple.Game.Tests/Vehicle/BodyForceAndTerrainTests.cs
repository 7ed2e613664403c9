/*
 * Covers parts that act on a vehicle from outside its drive train: downforce, a replaced centre of
 * mass, and the ground its wheels read from a painted terrain. The downforce test uses a bare box
 * from FreeBody, the others full cars from CarTestBed or the test ground scene. Steps advances the
 * physics, and results are read from the bodies, the wheels or the log.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Scenes;
using Crumple.Content.Vehicles;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Vehicle;

public class BodyForceAndTerrainTests : GameTest
{
    /// <summary>
    /// Gravity and drag are off and the box hangs 100 m up, touching nothing, so a change in
    /// vertical speed can be put down to AerodynamicForce. The yaw keeps the car's forward
    /// direction off the world axes.
    /// </summary>
    private static (VehicleController Vehicle, RigidBody Body) FreeBody(float yaw)
    {
        var scene = SceneManager.CreateEmpty();
        var root = new SceneObject("Free body");
        root.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        root.Transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Drag = 0f;
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        root.AddComponent<MeshFilter>().Mesh = CarMeshes.Box("b", Vector3.One);
        root.AddComponent<MeshRenderer>();
        var vehicle = root.AddComponent<VehicleController>();
        root.AddComponent<AerodynamicForce>();
        scene.Add(root);
        return (vehicle, body);
    }

    /// <summary>
    /// The force rises by 10 N per m/s, so 50 m/s gives 500 N and 20 m/s backwards gives 200 N. At
    /// 120 m/s it would be 1200 N, but the maximum of 1000 N applies.
    /// </summary>
    [Theory]
    [InlineData(50f, 500f)]
    [InlineData(120f, 1000f)]
    [InlineData(-20f, 200f)]   // backwards still pushes down, the same way in the car's frame
    public void Downforce_grows_linearly_with_speed_up_to_its_maximum(float forwardSpeed, float newtons)
    {
        var (vehicle, body) = FreeBody(30f);
        Steps(1);
        var forward = Rotations.Forward(body.Rotation);
        body.Velocity = forward * forwardSpeed;
        body.AngularVelocity = Vector3.Zero;
        Steps(1); // the vehicle measures its speed
        // The step before has already pushed the body down, so the velocity is set again to
        // measure one step by itself.
        body.Velocity = forward * forwardSpeed;
        float before = body.Velocity.Y;
        Steps(1);
        float dv = body.Velocity.Y - before;
        // For 500 N on 100 kg over a step of 0.02 s this is -0.1 m/s.
        Assert.Equal(-newtons / body.Mass * 0.02f, dv, 3);
        Assert.Equal(MathF.Abs(forwardSpeed), vehicle.CurrentSpeed, 2);
    }

    [Fact]
    public void Set_com_replaces_the_vehicle_centre_of_mass_or_removes_itself_without_a_body()
    {
        var car = CarTestBed.Hatchback(c => c.SceneObject.AddComponent<SetCOMRB>().ComPos = new Vector3(0f, 0.2f, -0.3f), driver: false);
        Steps(1);
        Assert.Equal(new Vector3(0f, 0.2f, -0.3f), car.RB.CenterOfMass);

        // An object without a body makes the component log one line and remove itself;
        // AerodynamicForce does the same below when it finds no vehicle.
        var lone = SceneObject.Create("Lamp post");
        var set = lone.AddComponent<SetCOMRB>();
        Steps(1);
        Assert.Single(LogSink.Lines, l => l.Text == "[Lamp post.SetCOMRB] Without Rigidbody");
        Assert.False(set.Exists());

        var stray = SceneObject.Create("Stray").AddComponent<AerodynamicForce>();
        Steps(1);
        Assert.Single(LogSink.Lines, l => l.Text == "VehicleController not found");
        Assert.False(stray.Exists());
    }

    [Fact]
    public void Wheels_on_the_painted_terrain_read_the_ground_of_their_cell()
    {
        var scene = SceneManager.CreateEmpty();
        TestGroundScene.Build(scene, withCar: false);
        // Centre of the dirt loop's band, then the middle of the terrain (grass).
        var terrain = TestGroundScene.TerrainOrigin;
        // Half way between the inner and outer radius, so all four wheels stand well inside the
        // band. DirtLoopCenter is a point on the ground plane, and its Y is used as world Z.
        float bandRadius = (TestGroundTerrain.DirtLoopInner + TestGroundTerrain.DirtLoopOuter) * 0.5f;
        var onDirt = terrain + new Vector3(TestGroundTerrain.DirtLoopCenter.X + bandRadius, 0.05f, TestGroundTerrain.DirtLoopCenter.Y);
        var onGrass = terrain + new Vector3(TestGroundTerrain.DirtLoopCenter.X, 0.05f, TestGroundTerrain.DirtLoopCenter.Y);
        var dirtCar = CarTestBed.AddCar(scene, CarTemplates.Hatchback(), onDirt, driver: false);
        var grassCar = CarTestBed.AddCar(scene, CarTemplates.Hatchback(), onGrass, driver: false);
        Steps(10);
        Assert.All(dirtCar.Wheels, w => Assert.Equal("Dirt", w.CurrentGroundConfig!.Caption));
        Assert.All(grassCar.Wheels, w => Assert.Equal("Grass", w.CurrentGroundConfig!.Caption));
        Assert.Equal(0.55f, grassCar.Wheels[0].WheelCollider.ForwardFriction.Stiffness, 4);
        var detection = GroundDetection.Instance!;
        Assert.True(detection.GroundsDictionary.ContainsKey(SceneObject.FindFirstObjectByType<TerrainGroundEntity>()!.SceneObject));
    }

    [Fact]
    public void The_test_ground_scene_opens_by_name_with_the_reference_car_standing_still()
    {
        SceneManager.LoadSceneNow(TestGroundScene.Name);
        var car = SceneObject.FindFirstObjectByType<CarController>()!;
        // The first 100 steps let the suspension settle; the drift is measured over the next 100,
        // which are 2 seconds.
        Steps(100);
        var start = car.RB.Position;
        Steps(100);
        Assert.True(car.VehicleIsGrounded);
        Assert.True((car.RB.Position - start).Length() < 0.01f);
        Assert.Equal(CarTemplates.HatchbackName, car.VehicleName);
        // Single also requires that no second log line mentions GroundDetection.
        Assert.Equal("GroundDetection has been created", LogSink.Lines.Single(l => l.Text.Contains("GroundDetection")).Text);
    }
}
