/*
 * Checks how a computer driver finds and tracks its place on a route, where it gets its path and
 * settings, and how boost zones switch its boost. Most tests lay a straight route in an empty
 * scene, add a floating car and step the loop; the first step sets the driver up, so progress and
 * settings are read only after it. DriverBed.Hold fixes the speed for each step, which lets
 * progress be worked out by hand. The boost tests either call the trigger methods directly or move
 * a car through a zone.
 */
using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Game.Tests.AI;

public class PositioningTests : GameTest
{
    /// <summary>
    /// Samples lie 0.5 m apart, so from z = 399.9 the choice is between 399.5 and 400, and 400 is
    /// nearer. The sideways offset x is the same for both and does not change the choice.
    /// </summary>
    [Theory]
    [InlineData(0f, 155f, 155f)]
    [InlineData(-1f, 399.9f, 400f)]
    public void A_car_starts_at_the_route_sample_nearest_to_it(float x, float z, float expected)
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(x, 3f, z), floating: true);
        GameLoop.StepFixed();
        Assert.Equal(expected, driver.ProgressDistance);
    }

    [Fact]
    public void A_car_exactly_between_two_samples_starts_at_the_earlier_one()
    {
        var path = RouteFixture.Straight(SceneManager.CreateEmpty());
        // 10.25 is exact in binary, so the distances to 10 and 10.5 really tie; a later sample
        // must be strictly nearer to win, as 0.1 mm more shows.
        Assert.Equal(10f, PositioningAIControl.NearestDistance(path, new Vector3(2f, 3f, 10.25f)));
        Assert.Equal(10.5f, PositioningAIControl.NearestDistance(path, new Vector3(2f, 3f, 10.2501f)));
    }

    [Fact]
    public void A_car_halfway_round_a_loop_starts_halfway_round_it()
    {
        var scene = SceneManager.CreateEmpty();
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            // Point 0 lies at +Z and the angle grows toward +X, so point 12 of 24 is at z = −80,
            // where the car is placed.
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Sin(a) * 80f, 0f, MathF.Cos(a) * 80f);
        }
        var path = RouteFixture.Path(scene, looped: true, points, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, -80f), yaw: 90f, floating: true);
        GameLoop.StepFixed();
        Assert.InRange(driver.ProgressDistance, path.Length / 2f - 1f, path.Length / 2f + 1f);
    }

    [Fact]
    public void Progress_holds_while_the_car_stands_and_catches_up_in_half_metre_steps_once_it_is_passed()
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 50f), floating: true);
        DriverBed.Hold(driver, Vector3.Zero, 20);
        Assert.Equal(50f, driver.ProgressDistance);

        // Passing the point: it moves on within the same step, 0.5 m at a time at rest, until it is ahead again.
        driver.Car!.RB.Position = new Vector3(0f, 3f, 53.2f);
        // From 50 the point takes seven increments: 53.0 is still behind the car at 53.2, 53.5 is
        // ahead of it.
        DriverBed.Hold(driver, Vector3.Zero);
        Assert.Equal(53.5f, driver.ProgressDistance);
        Assert.Equal(53.5f, driver.ProgressPoint.Position.Z, 3);

        // At speed each increment is the distance of one step: 40 m/s × 0.02 s.
        driver.Car.RB.Position = new Vector3(0f, 3f, 60f);
        // Eight increments reach only 59.9 and the ninth gives 60.7. Measured after the step, with
        // the car at 60.8, a tenth would be needed, so the count also pins down that the driver
        // looks before the car moves.
        DriverBed.Hold(driver, new Vector3(0f, 0f, 40f));
        Assert.Equal(53.5f + 9 * 0.8f, driver.ProgressDistance, 3);
    }

    [Fact]
    public void At_the_end_of_an_open_route_the_driver_stops_on_the_handbrake_and_progress_stays()
    {
        var scene = SceneManager.CreateEmpty();
        var path = RouteFixture.Straight(scene, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 385f), floating: true);
        // 50 steps at 10 m/s cover 10 m, which leaves the car at 395, still short of the end.
        DriverBed.Hold(driver, new Vector3(0f, 0f, 10f), 50);
        Assert.False(driver.Finished);
        Assert.False(driver.HandBrake);

        // Another 30 m carry the car past the end. Hold overwrites the velocity before each step,
        // so the car moves on despite the handbrake and shows that progress no longer follows it.
        DriverBed.Hold(driver, new Vector3(0f, 0f, 10f), 150);
        Assert.True(driver.Finished);
        Assert.Equal(Vector3.Zero, driver.ProgressPoint.Direction);
        float progress = driver.ProgressDistance;
        Assert.InRange(progress, path.Length, path.Length + 1f);
        DriverBed.Hold(driver, new Vector3(0f, 0f, 10f), 10);
        Assert.Equal(progress, driver.ProgressDistance);
        Assert.True(driver.HandBrake);
        Assert.Equal((0f, 0f, 0f), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
    }

    [Fact]
    public void A_driver_without_a_path_or_settings_logs_and_stays_off_and_one_without_its_own_takes_the_paths()
    {
        var scene = SceneManager.CreateEmpty();
        var lost = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 0f), floating: true, name: "lost");
        GameLoop.StepFixed();
        Assert.False(lost.Enabled);
        Assert.True(LogSink.Contains(LogLevel.Error, "AIPath not found"));

        // This route has no settings yet, so the next driver gets past the path search and fails
        // on the settings instead.
        var path = RouteFixture.Straight(scene);
        var bare = DriverBed.Car<DriftAIControl>(scene, new Vector3(10f, 3f, 0f), floating: true, name: "bare");
        GameLoop.StepFixed();
        Assert.False(bare.Enabled);
        Assert.True(LogSink.Contains(LogLevel.Error, "AIConfig not found"));
        Assert.Equal((0f, 0f, false), (bare.Acceleration, bare.Horizontal, bare.HandBrake));

        var shared = DriverBed.RaceAsset();
        // The path must have its settings before the guest's first step, because that is when the
        // driver takes them over.
        path.AIConfigAsset = shared;
        var guest = DriverBed.Car<RaceAIControl>(scene, new Vector3(-10f, 3f, 0f), floating: true, name: "guest");
        guest.AIPath = path;
        GameLoop.StepFixed();
        Assert.True(guest.Enabled);
        Assert.Same(shared, guest.AIConfigAsset);
        Assert.Same(guest, guest.Car!.CarControl);
    }

    [Fact]
    public void A_pursuer_without_settings_logs_and_drives_with_the_defaults()
    {
        // No route is laid: a pursuer does not need one, and missing settings do not switch it off
        // as they do the drift driver above.
        var scene = SceneManager.CreateEmpty();
        var driver = DriverBed.Car<PursuitAIControl>(scene, new Vector3(0f, 3f, 0f), floating: true);
        GameLoop.StepFixed();
        Assert.True(driver.Enabled);
        Assert.True(LogSink.Contains(LogLevel.Error, "AIConfig not found"));
        Assert.True(driver.HandBrake);
    }

    private static (SceneObject, AITrigger) Zone(Scene scene, string name, float probability)
    {
        var o = new SceneObject(name);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var trigger = o.AddComponent<AITrigger>();
        // The tests pass 0 or 1, so the outcome does not hang on a random draw.
        trigger.BoostProbability = probability;
        scene.Add(o);
        return (o, trigger);
    }

    [Fact]
    public void Boost_zones_switch_the_boost_on_by_their_chance_and_off_when_the_car_leaves_or_enters_another()
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 20f), floating: true);
        var (never, _) = Zone(scene, "never", 0f);
        var (always, _) = Zone(scene, "always", 1f);
        var (other, _) = Zone(scene, "other", 1f);
        var plain = new SceneObject("plain").AddComponent<BoxCollider>();
        scene.Add(plain.SceneObject);
        GameLoop.StepFixed();

        driver.OnTriggerEnter(never.GetComponent<BoxCollider>()!);
        Assert.False(driver.Boost);
        driver.OnTriggerEnter(always.GetComponent<BoxCollider>()!);
        Assert.True(driver.Boost);
        // The boost belongs to the zone entered last, so leaving an earlier one changes nothing.
        driver.OnTriggerExit(never.GetComponent<BoxCollider>()!);
        Assert.True(driver.Boost);
        // A collider without an AITrigger neither ends nor replaces the current zone's boost.
        driver.OnTriggerEnter(plain);
        Assert.True(driver.Boost);
        driver.OnTriggerExit(always.GetComponent<BoxCollider>()!);
        Assert.False(driver.Boost);

        // Entering a second zone ends the first zone's boost; the second one then decides afresh.
        driver.OnTriggerEnter(always.GetComponent<BoxCollider>()!);
        driver.OnTriggerEnter(never.GetComponent<BoxCollider>()!);
        Assert.False(driver.Boost);
        driver.OnTriggerEnter(other.GetComponent<BoxCollider>()!);
        Assert.True(driver.Boost);
    }

    [Fact]
    public void A_car_driving_through_a_boost_zone_boosts_inside_it_only()
    {
        var scene = SceneManager.CreateEmpty();
        RouteFixture.Straight(scene, config: DriverBed.RaceAsset());
        var driver = DriverBed.Car<RaceAIControl>(scene, new Vector3(0f, 3f, 20f), floating: true);
        var (zone, _) = Zone(scene, "zone", 1f);
        zone.Transform.LocalPosition = new Vector3(0f, 3f, 60f);
        // The zone spans z = 50 to 70. The checks below go by the car's centre, so they leave out
        // the stretches around both edges, where the car may be only partly inside.
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(12f, 6f, 20f);

        bool boostedBefore = false, boostedInside = false;
        // At 0.3 m a step, 250 steps take the car from z = 20 to about 95.
        for (int i = 0; i < 250; i++)
        {
            DriverBed.Hold(driver, new Vector3(0f, 0f, 15f));
            float z = driver.Transform.Position.Z;
            if (z < 45f) boostedBefore |= driver.Boost;
            if (z > 55f && z < 65f) boostedInside |= driver.Boost;
        }
        Assert.False(boostedBefore);
        Assert.True(boostedInside);
        Assert.True(driver.Transform.Position.Z > 80f);
        Assert.False(driver.Boost);
    }
}
