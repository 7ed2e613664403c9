/*
 * Checks when a pursuer notices its target, how it aims and sets its speed from then on, and
 * whether a full chase ends in a catch. Parked builds floating cases in which the test sets the
 * velocities itself, while Chase puts two driving cars on asphalt. In both, the target carries the
 * tag "Player" and the pursuer waits on its handbrake until IsInPursuit turns true. Both use
 * default settings, which the expected distances and times depend on.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.AI;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.AI;

public class PursuitAITests : GameTest
{
    private static PursuitAIConfigAsset Asset() => new() { Name = "Pursuit test" };

    /// <summary>A floating pursuer at the origin facing +Z and a floating target box tagged "Player".</summary>
    private static (PursuitAIControl, RigidBody) Parked(Vector3 target, bool wall)
    {
        var scene = SceneManager.CreateEmpty();
        var driver = DriverBed.Car<PursuitAIControl>(scene, new Vector3(0f, 3f, 0f), asset: Asset(), floating: true);
        var box = DriverBed.Box(scene, target + new Vector3(0f, 3.5f, 0f), new Vector3(1.8f, 1.4f, 4f), mass: 1200f);
        box.Tag = "Player";
        // The wall stands halfway to the target and spans 20 m along X; without a mass it gets no
        // rigid body.
        if (wall) DriverBed.Box(scene, target * 0.5f + new Vector3(0f, 3.5f, 0f), new Vector3(20f, 6f, 1f));
        return (driver, box.GetComponent<RigidBody>()!);
    }

    /// <summary>
    /// The target at (18, −18) is 25.5 m away, so nearness counts even behind the car. An expected
    /// time of −1 means it is not noticed at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, true, 0.02f)] // within 30 m it is noticed at once, wall or not
    [InlineData(18f, -18f, true, 0.02f)]
    [InlineData(0f, 100f, false, 5f)] // in open view ahead: at the first sight check, 5 s in
    [InlineData(0f, 100f, true, -1f)]
    [InlineData(0f, -100f, false, -1f)] // behind the car: never by sight
    [InlineData(0f, 200f, false, -1f)] // beyond the sight ray
    public void A_pursuer_notices_a_target_near_it_or_one_it_can_see_in_front(float x, float z, bool wall, float noticedAt)
    {
        var (driver, target) = Parked(new Vector3(x, 0f, z), wall);
        float seen = -1f;
        // 600 steps last 12 s, well past the first sight check at 5 s, so the −1 rows have had
        // their chance.
        for (int i = 0; i < 600 && seen < 0f; i++)
        {
            DriverBed.Hold(driver, Vector3.Zero);
            target.Velocity = Vector3.Zero;
            if (driver.IsInPursuit) seen = GameTime.FixedTime;
            else Assert.Equal((true, 0f, 0f, 0f), (driver.HandBrake, driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
        }
        if (noticedAt < 0f) Assert.Equal(-1f, seen);
        else Assert.InRange(seen, noticedAt, noticedAt + 0.03f);
    }

    [Fact]
    public void Once_noticed_it_aims_ahead_of_the_target_and_never_gives_up()
    {
        var (driver, target) = Parked(new Vector3(0f, 0f, 25f), wall: false);
        var velocity = new Vector3(3f, 0f, 10f);
        for (int i = 0; i < 3; i++)
        {
            target.Velocity = velocity;
            DriverBed.Hold(driver, Vector3.Zero);
        }
        Assert.True(driver.IsInPursuit);
        Assert.False(driver.HandBrake);
        // Defaults: 5 + 0.5 s of the target's motion ahead for steering, 11 + 0.6 s for speed.
        var p = target.Position;
        // The lead is velocity × 5.5 = (16.5, 0, 55). The target covers about 0.2 m per step, so
        // the half-metre margin allows for p being read after the step.
        Assert.True(Vector3.Distance(p + velocity * 5.5f, driver.SteeringTarget) < 0.5f, $"{driver.SteeringTarget} vs {p + velocity * 5.5f}");
        Assert.True(Vector3.Distance(p + velocity * 11.6f, driver.SpeedTarget) < 0.5f);
        Assert.True(driver.Horizontal > 0f);

        // 900 m is beyond both the 30 m radius and the sight ray, so the pursuit has to last
        // without either.
        target.Position = new Vector3(0f, 3.5f, 900f);
        target.Velocity = Vector3.Zero;
        DriverBed.Hold(driver, Vector3.Zero, 5);
        Assert.True(driver.IsInPursuit);
        Assert.Equal(1f, driver.Acceleration);
    }

    [Fact]
    public void A_target_that_falls_behind_slows_the_pursuer_to_its_minimum_speed()
    {
        // 20 m is within the noticing radius, so the pursuit starts although the target is behind.
        var (driver, target) = Parked(new Vector3(0f, 0f, -20f), wall: false);
        for (int i = 0; i < 2; i++)
        {
            target.Velocity = Vector3.Zero;
            DriverBed.Hold(driver, new Vector3(0f, 0f, 12f));
        }
        Assert.True(driver.IsInPursuit);
        // The minimum of 6 m/s over the held 12 m/s gives 0.5 − 1 = −0.5, half brake.
        Assert.Equal(6f / 12f - 1f, driver.Acceleration - driver.BrakeReverse, 3);
    }

    /// <summary>Flat asphalt with a pursuer at the origin facing +Z and a scripted hatchback tagged "Player".</summary>
    private static (PursuitAIControl, CarController) Chase(Vector3 targetStart, float targetYaw)
    {
        var scene = SceneManager.CreateEmpty();
        CarTestBed.FlatGround(scene, GroundTypes.Asphalt(), size: 2400f);
        var driver = DriverBed.Car<PursuitAIControl>(scene, new Vector3(0f, 0.05f, -1000f), asset: Asset(), name: "Pursuer");
        // targetStart counts from the pursuer, as both cars are shifted to z = −1000: an offset of
        // 45 puts the target at −955.
        var target = CarTestBed.AddCar(scene, CarTemplates.Hatchback(), targetStart + new Vector3(0f, 0.05f, -1000f), targetYaw);
        target.SceneObject.Tag = "Player";
        target.SceneObject.Name = "Runaway";
        target.Driver().CruiseSpeed = 60f / 3.6f;
        return (driver, target);
    }

    [Fact]
    public void A_pursuer_catches_a_car_driving_away_at_60_kmh_within_a_minute()
    {
        var (driver, target) = Chase(new Vector3(0f, 0f, 45f), 0f);
        float caught = -1f;
        target.CollisionAction += (_, c) =>
        {
            if (caught < 0f && ReferenceEquals(c.RigidBody, driver.Car?.RB)) caught = GameTime.FixedTime;
        };
        for (int i = 0; i < 3000 && caught < 0f; i++) GameLoop.StepFixed();
        Assert.True(caught > 0f, $"not caught: {Vector3.Distance(driver.Transform.Position, target.Transform.Position):0} m apart");
        // Starting 45 m ahead and driving away, the target can only be noticed by sight, first
        // checked at 5 s, so no catch can come earlier.
        Assert.InRange(caught, 5f, 60f);
    }

    [Fact]
    public void A_pursuer_that_never_sees_its_target_stays_parked()
    {
        var (driver, target) = Chase(new Vector3(0f, 0f, -45f), 180f);
        var start = driver.Transform.Position;
        Steps(3000);
        Assert.False(driver.IsInPursuit);
        Assert.True(driver.HandBrake);
        Assert.True(Vector3.Distance(start, driver.Transform.Position) < 0.3f);
        // Confirms that the runaway did leave, so the pursuer's stillness is not that of a scene
        // where nothing moved.
        Assert.True(Vector3.Distance(start, target.Transform.Position) > 500f);
    }
}
