/*
 * Tests the player's camera rig: choosing and storing views, the chase pose, automatic yaw, field
 * of view, shake, obstacle handling and the glide between views. Most tests call Drive, which puts
 * a car, its input and a copy of the rig from MakeRig into a fresh scene and runs two frames; they
 * then change the car, the world or the view, run more frames and read the rig's transforms. The
 * pose and yaw rules are tested directly, without a scene. The chosen view lives in the stored
 * preference CameraIndex0, which has to be set before Drive because the rig reads it when it
 * starts.
 */
using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.Camera;
using Crumple.Game.Control;
using Crumple.Game.Tests.Control;
using Crumple.Game.Vehicle;
using Preset = Crumple.Game.Camera.CameraController.CameraPreset;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Game.Tests.Camera;

public class CameraControllerTests : PlayerTest
{
    private const int WorldLayer = 9;
    /// <summary>
    /// About 6.3 m from the pivot, a length the wall test uses as its upper bound.
    /// </summary>
    private static readonly Vector3 ChasePose = new(0f, 2f, -6f);

    private static Preset Chase(string name = "chase") => new() { PresetName = name, EnableRotation = true, EnableShake = false };

    /// <summary>A detached rig (pivot → yaw → pitch → view → shake → camera) with the given views; chase views sit at <see cref="ChasePose"/>.</summary>
    private static CameraController MakeRig(params Preset[] presets)
    {
        var root = new SceneObject("rig");
        var rig = root.AddComponent<CameraController>();
        var yaw = new SceneObject("yaw", root.Transform);
        var pitch = new SceneObject("pitch", yaw.Transform);
        var view = new SceneObject("view", pitch.Transform);
        var shake = new SceneObject("shake", view.Transform);
        rig.MainCamera = new SceneObject("camera", shake.Transform).AddComponent<RenderCamera>();
        rig.HorizontalRotation = yaw.Transform;
        rig.VerticalRotation = pitch.Transform;
        rig.CameraViewTransform = view.Transform;
        rig.CameraShakeTransform = shake.Transform;
        // The mask is a bit set, so the layer number is shifted into its bit; colliders on other
        // layers do not pull the view in.
        rig.ObstacleMask = 1 << WorldLayer;
        foreach (var p in presets)
        {
            if (!p.IsFirstPerson)
            {
                // The marker hangs under pitch, the same parent as the view, so its local position
                // can serve as the view's local position unchanged.
                var marker = new SceneObject(p.PresetName + " marker", pitch.Transform);
                marker.Transform.LocalPosition = ChasePose;
                p.MinCameraLocalPosition = marker.Transform;
            }
            rig.CameraPresets.Add(p);
        }
        return rig;
    }

    /// <summary>A car in the scene with an input driver bound to a rig made from <paramref name="presets"/>.</summary>
    private (CarController Car, CameraController Rig) Drive(bool firstPersonPoint, params Preset[] presets)
    {
        SceneManager.CreateEmpty();
        var car = MakeCarTemplate("car");
        if (firstPersonPoint)
        {
            // The eye point is attached before the car joins the scene and the rig is bound to it.
            // Without it the car offers no first-person view.
            var eye = new SceneObject("eye", car.Transform);
            eye.Transform.LocalPosition = new Vector3(-0.35f, 1.1f, 0.1f);
            car.FirstPersonCameraPos = eye.Transform;
        }
        SceneManager.ActiveScene!.Add(car.SceneObject);
        var input = SceneObject.Create("input").AddComponent<UserInput>();
        input.Initialize(car);
        // The rig from MakeRig stays a template outside the scene. Tests get the instantiated
        // copy, so they must reach views and transforms through the returned rig and not through
        // the presets they passed in.
        var rig = SceneObject.Instantiate(MakeRig(presets));
        rig.Initialize(car);
        Frames(2);
        return (car, rig);
    }

    [Fact]
    public void Next_camera_cycles_stores_CameraIndex0_and_skips_a_first_person_view_the_car_cannot_offer()
    {
        var (_, rig) = Drive(firstPersonPoint: false, Chase("a"), new Preset { PresetName = "eyes", IsFirstPerson = true }, Chase("b"));
        Assert.Equal(0, rig.ActiveIndex);
        // Steps over index 1, as the car has no eye point; the next call wraps from 2 back to 0.
        rig.SetNextCamera();
        Assert.Equal(2, rig.ActiveIndex);
        Assert.Equal("b", rig.ActivePreset!.PresetName);
        Assert.Equal(2, Preferences.GetInt("CameraIndex0"));
        rig.SetNextCamera();
        Assert.Equal(0, rig.ActiveIndex);
        Assert.Equal(0, Preferences.GetInt("CameraIndex0"));

        // The input's view button reaches the rig.
        Hold(Key.C);
        // The held key is only read when a frame runs.
        Frames(1);
        Assert.Equal(2, rig.ActiveIndex);
    }

    [Fact]
    public void The_stored_view_is_restored_by_the_next_rig_and_a_stale_index_falls_back_to_the_first()
    {
        Preferences.SetInt("CameraIndex0", 2);
        var (_, rig) = Drive(firstPersonPoint: true, Chase("a"), Chase("b"), new Preset { PresetName = "eyes", IsFirstPerson = true });
        Assert.Equal(2, rig.ActiveIndex);
        // A first-person view adds no offset of its own to the view transform.
        Assert.Equal(Vector3.Zero, rig.CameraViewTransform!.LocalPosition);

        // Only two views exist in the next rig, so 7 is out of range and must give view 0.
        Preferences.SetInt("CameraIndex0", 7);
        (_, rig) = Drive(firstPersonPoint: true, Chase("a"), Chase("b"));
        Assert.Equal(0, rig.ActiveIndex);
    }

    [Fact]
    public void Every_view_unusable_leaves_the_rig_on_one_instead_of_looping()
    {
        var (_, rig) = Drive(firstPersonPoint: false, Chase("a"), new Preset { IsFirstPerson = true }, new Preset { IsFirstPerson = true });
        // Removes the only usable view after the start, leaving two that the car cannot offer. The
        // search for the next view then has to end by itself; which view it settles on is left
        // open.
        rig.CameraPresets.RemoveAt(0);
        rig.SetNextCamera();
        Assert.NotNull(rig.ActivePreset);
    }

    [Fact]
    public void Chase_pose_blends_with_size_between_the_marker_poses()
    {
        var preset = new Preset();
        var holder = new SceneObject("holder");
        var min = new SceneObject("min", holder.Transform);
        min.Transform.SetLocalPositionAndRotation(new Vector3(0f, 2f, -5f), Quaternion.Identity);
        var max = new SceneObject("max", holder.Transform);
        max.Transform.SetLocalPositionAndRotation(new Vector3(0f, 8f, -25f), Rotations.AngleAxis(20f, Vector3.UnitX));
        preset.MinCameraLocalPosition = min.Transform;
        preset.MaxCameraLocalPosition = max.Transform;
        // Reads the poses from the two markers; the calls below depend on it.
        preset.Init();

        // Size 22.5 is the middle of the default range, so every value is halfway: height (2 + 8)
        // / 2 = 5, depth (-5 - 25) / 2 = -15, tilt 10°. Sizes outside the range, like 1 and 90
        // below, are held at the end poses.
        Assert.Equal(new Vector3(0f, 5f, -15f), preset.GetLocalPosition(22.5f));
        Assert.Equal(10f, Rotations.Angle(Quaternion.Identity, preset.GetLocalRotation(22.5f)), 1);
        Assert.Equal(new Vector3(0f, 2f, -5f), preset.GetLocalPosition(1f));
        Assert.Equal(new Vector3(0f, 8f, -25f), preset.GetLocalPosition(90f));

        // An empty size range would mean dividing by zero in the blend; the smaller pose is
        // expected instead.
        preset.MaxTargetVehicleSize = preset.MinTargetVehicleSize;
        Assert.Equal(new Vector3(0f, 2f, -5f), preset.GetLocalPosition(30f));

        var fp = new Preset { IsFirstPerson = true };
        Assert.Equal(Vector3.Zero, fp.GetLocalPosition(22.5f));
        Assert.Equal(Quaternion.Identity, fp.GetLocalRotation(22.5f));
    }

    /// <summary>
    /// The 0.5 passed below is the share of the drift angle that the view follows. Up to 90° it
    /// applies as it is (30° gives 15°); beyond that the expected values fit a share rising to 1 at
    /// 180°, so 135° gives 0.75 × 135 = 101.25°. The current yaw matters only in the crawling case,
    /// where it is kept.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 1, 10f, 30f, false, 0f, 15f)]       // drifting 30°: half of it
    [InlineData(true, 5f, 1, 10f, 135f, false, 0f, 101.25f)]  // past 90° the view swings fully round
    [InlineData(true, 5f, 1, 10f, -180f, false, 0f, -180f)]   // rolling backwards in a forward gear
    [InlineData(true, 5f, -1, 3f, 180f, false, 40f, 180f)]    // reversing looks back
    [InlineData(true, 5f, -1, 3f, 180f, true, 40f, -180f)]    // ... over the other shoulder from a right-hand seat
    [InlineData(true, 0.2f, 1, 0.6f, 10f, false, 40f, 40f)]   // crawling: the last target stays
    [InlineData(true, 0.05f, 1, 0.2f, 10f, false, 40f, 0f)]   // standstill: back to straight
    [InlineData(false, 400f, 1, 20f, 30f, false, 40f, 0f)]    // airborne: straight
    public void Automatic_yaw_follows_drift_reverse_and_standstill(bool grounded, float h2, int gear, float speed, float angle,
        bool rightSeat, float current, float expected) =>
        Assert.Equal(expected, CameraController.AutomaticYaw(current, h2, grounded, gear, speed, angle, 0.5f, rightSeat), 3);

    [Fact]
    public void Field_of_view_widens_with_speed_and_shake_starts_above_its_speed()
    {
        var preset = Chase();
        preset.EnableShake = true;
        var (car, rig) = Drive(firstPersonPoint: false, preset);
        var shake = rig.CameraShakeTransform!;
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        // Two seconds, so that the field of view has time to settle. The expected widening is 30°
        // times a hundredth of the speed: 3° at 10 m/s and 21° at 70 m/s.
        Frames(120);
        Assert.Equal(60f + 0.1f * 30f, rig.MainCamera!.FieldOfView, 1);
        Assert.Equal(Vector3.Zero, shake.LocalPosition);

        car.RB.Velocity = new Vector3(0f, 0f, 70f);
        float largest = 0f;
        var positions = new HashSet<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            // Set again each frame so that the car cannot lose speed while the shake is being
            // sampled.
            car.RB.Velocity = new Vector3(0f, 0f, 70f);
            Frames(1);
            positions.Add(shake.LocalPosition);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(shake.LocalPosition.X), MathF.Abs(shake.LocalPosition.Y)));
        }
        // Many different offsets show that the shake really moves; the range below then holds each
        // sideways and upward offset to 0.08.
        Assert.True(positions.Count > 20);
        Assert.InRange(largest, 0.01f, 0.08f + 1e-4f);
        Assert.Equal(60f + 0.7f * 30f, rig.MainCamera.FieldOfView, 0);
    }

    [Fact]
    public void Chase_view_is_pulled_in_front_of_a_wall_and_returns_when_it_is_gone()
    {
        var (car, rig) = Drive(firstPersonPoint: false, Chase());
        var view = rig.CameraViewTransform!;
        Frames(30);
        Assert.Equal(ChasePose, view.LocalPosition);

        var wall = SceneObject.Create("wall");
        wall.Layer = WorldLayer;
        // Centred 3 m behind the car and 0.5 m thick, the wall has its near face at z = -2.75,
        // between the pivot and the chase pose at z = -6.
        wall.Transform.LocalPosition = new Vector3(0f, 1f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.5f);
        Frames(2);
        var pivot = rig.Transform.Position;
        float distance = Vector3.Distance(pivot, view.Position);
        Assert.InRange(distance, 2f, ChasePose.Length() - 2f);
        // In front of the wall face by the camera's clearance, and the kept distance on top.
        Assert.True(view.Position.Z > -2.75f + rig.CameraRadius - 1e-3f);
        // The extra 0.1 m is kept along the line from pivot to camera, so only its z share counts
        // here, roughly 0.095 m for the slope of the chase pose.
        Assert.Equal(-2.75f + rig.CameraRadius + 0.1f * MathF.Abs(Vector3.Normalize(view.Position - pivot).Z), view.Position.Z, 2);

        // A layer the rig does not look at does not count as an obstacle; the view eases back out.
        wall.Layer = 0;
        Frames(60);
        Assert.Equal(ChasePose, view.LocalPosition);
    }

    [Fact]
    public void A_view_change_glides_and_a_new_change_restarts_from_where_the_glide_is()
    {
        var (_, rig) = Drive(firstPersonPoint: false, Chase("near"), Chase("far"));
        var view = rig.CameraViewTransform!;
        var far = rig.CameraPresets[1];
        Assert.False(far.MinCameraLocalPosition!.SceneObject.Exists()); // markers are read and removed on creation
        // Least and greatest pose are the same, so the size of the car has no influence on where
        // the far view lies.
        far.SetPoses(new Vector3(0f, 6f, -20f), Quaternion.Identity, new Vector3(0f, 6f, -20f), Quaternion.Identity);

        rig.SetNextCamera();
        Assert.True(rig.IsSoftMoving);
        Frames(3);
        var mid = view.LocalPosition;
        // Under way from z = -6 to z = -20: it has left the near pose but not reached the far one.
        Assert.InRange(mid.Z, -19f, -6.5f);

        // With two views this goes back to the first while the glide is still running.
        rig.SetNextCamera();
        Frames(1);
        // No jump back: the glide towards the near view starts from the pose reached.
        Assert.InRange(view.LocalPosition.Z, mid.Z, ChasePose.Z);
        // Long enough for the glide to end, after which the view must rest on the near pose.
        Frames(200);
        Assert.False(rig.IsSoftMoving);
        Assert.Equal(ChasePose.Z, view.LocalPosition.Z, 3);
    }
}
