/*
 * Puts the player's car in four awkward positions in the Arena and checks that the R and F2 keys
 * bring it back to rest on its wheels. Each case loads the scene, lets Stage place the car and
 * settle it, presses the key and then follows the car for 150 physics steps. F2 replaces the car,
 * so PlayerCar1 must be read again after the press. Limits on height, sideways speed and distance
 * catch a car that is thrown out by an overlap with the ground or a wall.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Content.Scenes;
using Crumple.Engine.Devices;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Control;

/// <summary>R (put back on the wheels) and F2 (repair) in the shipped Arena, pressed as a player would, in awkward spots.</summary>
public class ResetAndRepairTests : PlayerTest
{
    public ResetAndRepairTests()
    {
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
    }

    // Inner face of the Arena's east wall.
    private const float EastWallFace = ArenaScene.HalfSize - 0.75f;

    /// <summary>
    /// Two keys times four spots give eight cases; the spot texts must match those in Stage.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var key in new[] { "R", "F2" })
            foreach (var spot in new[] { "on its wheels", "on its roof", "on its side against a wall", "nose against a wall" })
                data.Add(key, spot);
        return data;
    }

    /// <summary>
    /// The frame with the key released follows at once, so the key acts as a single press.
    /// </summary>
    private void Press(Key key)
    {
        Hold(key);
        Frames(1);
        Hold();
        Frames(1);
    }

    /// <summary>Puts the player's car in the spot and lets it come to rest there.</summary>
    private static void Stage(CarController car, string spot)
    {
        // An unknown text falls through to the upright pose, which is also the "on its wheels"
        // case.
        var (position, rotation) = spot switch
        {
            "on its roof" => (new Vector3(0f, 1.6f, -60f), Rotations.AngleAxis(180f, Vector3.UnitZ)),
            // Lying on its right side with the roof touching the wall.
            "on its side against a wall" => (new Vector3(EastWallFace - 1.06f, 1f, 0f), Rotations.AngleAxis(-90f, Vector3.UnitZ)),
            // Facing the wall, bumper almost on it.
            "nose against a wall" => (new Vector3(EastWallFace - 2.1f, 0.1f, 20f), Rotations.AngleAxis(90f, Vector3.UnitY)),
            _ => (new Vector3(0f, 0.1f, -60f), Quaternion.Identity),
        };
        car.RB.Position = position;
        car.RB.Rotation = rotation;
        // Motion left from before would carry the car away from the chosen spot.
        car.RB.Velocity = Vector3.Zero;
        car.RB.AngularVelocity = Vector3.Zero;
        // Lets the car drop and come to rest, so the key is pressed on a still car.
        Steps(150);
        if (spot.Contains("wall", StringComparison.Ordinal))
        {
            // Confirms the staging itself: the hull's outermost X must lie between 0.3 m short of
            // the wall face and 0.05 m into it, or the case would not test contact with the wall.
            var hull = car.Transform.Find(Crumple.Content.Damage.CarDamageContent.BodyColliderName)!.SceneObject.GetComponent<Crumple.Engine.Physics.MeshCollider>()!;
            Assert.InRange(hull.Bounds.Max.X, EastWallFace - 0.3f, EastWallFace + 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_car_is_back_on_its_wheels_within_3_s_with_no_launch(string key, string spot)
    {
        SceneManager.LoadSceneNow("Arena");
        Frames(2);
        var controller = GameController.Instance!;
        var before = controller.PlayerCar1!;
        Stage(before, spot);

        Press(key == "R" ? Key.R : Key.F2);
        var car = controller.PlayerCar1!;
        if (key == "F2") Assert.NotSame(before, car);
        // The starting point is taken after the key has acted, so the move made by the reset
        // itself does not count as drift.
        var placed = car.RB.Position;
        float startHeight = car.RB.WorldCenterOfMass.Y;

        float highest = float.NegativeInfinity, fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Sampled at every step, because a short jump or shove could be over by the end.
            Steps(1);
            highest = MathF.Max(highest, car.RB.WorldCenterOfMass.Y);
            var v = car.RB.Velocity;
            // Only the horizontal part counts; the fall onto the wheels is expected and is covered
            // by the height check.
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
        }
        // The car may fall from where it was placed but rise no more than 5 cm above it, so a
        // bounce or push upwards fails.
        Assert.True(highest < startHeight + 0.05f, $"rose to {highest:F2} m (placed at {startHeight:F2} m)");
        Assert.True(fastest < 1.5f, $"thrown sideways at {fastest:F1} m/s");
        Assert.Equal(4, Vehicle.LandingTests.GroundedWheels(car));
        Assert.True(Vehicle.LandingTests.Upright(car), $"up axis {Vector3.Transform(Vector3.UnitY, car.RB.Rotation)}");
        // Being upright is not enough: the car must also be nearly still, in both movement and
        // turning.
        Assert.True(car.RB.Velocity.Length() < 0.3f && car.RB.AngularVelocity.Length() < 0.2f, $"still moving {car.RB.Velocity}");
        // Again without height, since the drop after placing is part of the reset.
        var moved = car.RB.Position - placed;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 2f, $"moved from {placed} to {car.RB.Position}");
    }
}
