using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Camera;

// The per-frame follow: orbit targets, pivot and yaw/pitch rotation, look-ahead, field of view, obstacle
// pull-in, G-force offset, wind and shake.
public partial class CameraController
{
    public override void FixedUpdate()
    {
        var vehicle = Vehicle;
        var preset = ActivePreset;
        if (vehicle is null || preset is null || !vehicle.Exists()) return;
        float speed = vehicle.CurrentSpeed;
        CarSpeedDelta += (speed - PrevCarSpeed - CarSpeedDelta) * Scalar.Clamp01(preset.GForceLerp);
        PrevCarSpeed = speed;
    }

    public override void LateUpdate()
    {
        var vehicle = Vehicle;
        var preset = ActivePreset;
        if (vehicle is null || preset is null || !vehicle.Exists() || vehicle.RB is null) return;
        float dt = GameTime.DeltaTime;
        float rotationStep = Scalar.Clamp01(preset.SetRotationSpeed * dt);
        var velocity = vehicle.RB.Velocity;
        float speed = vehicle.CurrentSpeed;

        if (!preset.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            TargetVerticalRotation = 0f;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quaternion.Identity, rotationStep);
        }
        else
        {
            UpdateOrbitTargets(vehicle, preset, velocity, speed, dt);
            UpdatePivotRotation(vehicle, preset, velocity, speed, rotationStep);
        }

        UpdateYawAndPitch(preset, Scalar.Clamp01(dt * preset.SetRotationSpeed));

        float s = Scalar.Clamp01(speed / 100f);
        var pivot = TargetPoint;
        if (preset.VelocityMultiplier > 0f) pivot += vehicle.Transform.Forward * (preset.VelocityMultiplier * s);
        Transform.Position = pivot;

        if (MainCamera is not null)
        {
            var car = Car;
            float b = car is not null && car.InBoost ? Scalar.Clamp01(car.CurrentAcceleration) : 0f;
            float fov = preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * b + s * preset.SpeedFOVOffset;
            MainCamera.FieldOfView += (fov - MainCamera.FieldOfView) * Scalar.Clamp01(preset.ChangeFovSpeed * dt);
        }

        if (!IsSoftMoving) PlaceView(dt);

        UpdateWind(speed);
        UpdateShake(preset, speed, dt);
    }

    private void UpdateOrbitTargets(VehicleController vehicle, CameraPreset preset, Vector3 velocity, float speed, float dt)
    {
        var d = Vector2.Zero;
        float h2 = new Vector2(velocity.X, velocity.Z).LengthSquared();
        if (UserControl.Exists())
        {
            ManualRotation = UserControl!.ManualCameraRotation;
            d = UserControl.ViewDelta;
        }

        if (ManualRotation)
        {
            float baseYaw = СameraWasRotatedManually ? TargetHorizontalRotation : 0f;
            float basePitch = СameraWasRotatedManually ? TargetVerticalRotation : 0f;
            TargetHorizontalRotation = baseYaw + d.X;
            TargetVerticalRotation = Math.Clamp(basePitch - d.Y, preset.MinVerticalAngle, preset.MaxVerticalAngle);
            TimerAfterMouseMove = DellayAfterMouseMove;
            return;
        }
        if (TimerAfterMouseMove > 0f)
        {
            TimerAfterMouseMove -= dt;
            return;
        }

        TargetVerticalRotation = 0f;
        var fp = vehicle.FirstPersonCameraPos;
        bool backOnRight = preset.IsFirstPerson && fp is not null && fp.LocalPosition.X > 0f;
        TargetHorizontalRotation = AutomaticYaw(TargetHorizontalRotation, h2, vehicle.VehicleIsGrounded, Car?.CurrentGear ?? 1,
            speed, vehicle.VelocityAngle, preset.AdditionalRotationMultiplier, backOnRight);
    }

    /// <summary>
    /// Yaw target of the automatic orbit, degrees: backward in reverse, toward the direction of travel when
    /// sliding (fully so past 90°), kept while crawling forward, 0 at a standstill or in the air.
    /// </summary>
    /// <param name="currentYaw">The target so far, kept while crawling forward.</param>
    /// <param name="horizontalSpeedSqr">Squared horizontal speed of the car, m²/s².</param>
    /// <param name="grounded">Any wheel touches the ground.</param>
    /// <param name="gear">Current gear, negative in reverse.</param>
    /// <param name="speed">Speed, m/s.</param>
    /// <param name="velocityAngle">Angle from heading to velocity, degrees.</param>
    /// <param name="multiplier">Share of the drift angle the view follows below 90°.</param>
    /// <param name="firstPersonOnRight">A first-person view from a seat right of the centre: look back over the other shoulder.</param>
    public static float AutomaticYaw(float currentYaw, float horizontalSpeedSqr, bool grounded, int gear, float speed,
        float velocityAngle, float multiplier, bool firstPersonOnRight)
    {
        if (!(horizontalSpeedSqr > 0.1f) || !grounded) return 0f;
        if (gear < 0) return firstPersonOnRight ? -180f : 180f;
        if (!(speed > 1f)) return currentYaw;
        float a = velocityAngle;
        float drift = a * multiplier;
        return drift + (a - drift) * Scalar.Clamp01((MathF.Abs(a) - 90f) / 90f);
    }

    private void UpdatePivotRotation(VehicleController vehicle, CameraPreset preset, Vector3 velocity, float speed, float step)
    {
        if (preset.IsFirstPerson)
        {
            var fp = vehicle.FirstPersonCameraPos;
            if (fp is not null) Transform.Rotation = Quaternion.Lerp(Transform.Rotation, fp.Rotation, step);
            return;
        }

        Vector3 dir;
        var forward = vehicle.Transform.Forward;
        if (preset.OnlyYRotation)
        {
            dir = new Vector3(forward.X, 0f, forward.Z);
        }
        else
        {
            float h2 = new Vector2(velocity.X, velocity.Z).LengthSquared();
            var v = !vehicle.VehicleIsGrounded && speed > 1f && h2 > 0.1f ? velocity : forward;
            var n = SafeNormalize(v);
            dir = Vector3.Lerp(new Vector3(v.X, 0.5f * v.Y, v.Z), v, Scalar.Clamp01(n.Y));
        }
        if (dir.LengthSquared() < 1e-10f) return;
        var target = Rotations.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, step);
    }

    private void UpdateYawAndPitch(CameraPreset preset, float step)
    {
        if (HorizontalRotation is not null)
        {
            if (preset.IsFirstPerson)
            {
                float limit = preset.LookingBackLimitAngle;
                if (MathF.Abs(TargetHorizontalRotation) != limit)
                {
                    float target = Math.Clamp(TargetHorizontalRotation, -limit, limit);
                    LimitedHorizontalRotation += (target - LimitedHorizontalRotation) * step;
                }
                HorizontalRotation.LocalRotation = Rotations.AngleAxis(LimitedHorizontalRotation, Vector3.UnitY);
                float offset = limit != 0f ? preset.LookingBackXOffset * LimitedHorizontalRotation / limit : 0f;
                HorizontalRotation.LocalPosition = new Vector3(offset, 0f, 0f);
            }
            else
            {
                var yaw = Rotations.AngleAxis(TargetHorizontalRotation, Vector3.UnitY);
                HorizontalRotation.LocalRotation = Quaternion.Lerp(HorizontalRotation.LocalRotation, yaw, step);
            }
        }
        if (VerticalRotation is not null)
        {
            var pitch = Rotations.AngleAxis(TargetVerticalRotation, Vector3.UnitX);
            VerticalRotation.LocalRotation = Quaternion.Lerp(VerticalRotation.LocalRotation, pitch, step);
        }
    }

    /// <summary>
    /// Puts the view where the preset wants it (with the G-force offset), pulled in front of anything that blocks
    /// it from the pivot and lifted out of the car: a sphere of <see cref="CameraRadius"/> is swept from the pivot
    /// toward the wanted place and the view stops <see cref="DistanceToObstacle"/> short of where it touches, so
    /// the near plane never cuts into a wall. A pulled-in view eases back out at <see cref="ReturnSpeed"/> rather
    /// than jumping. True when something was in the way.
    /// </summary>
    private bool PlaceView(float dt)
    {
        var view = CameraViewTransform;
        var preset = ActivePreset;
        if (view is null || preset is null) return false;
        if (preset.IsFirstPerson)
        {
            view.LocalPosition = LocalCameraPos;
            pulledIn = -1f;
            return false;
        }

        var parent = view.Parent;
        var wanted = LocalCameraPos + GForceOffset(preset, LocalCameraPos);
        var origin = Transform.Position;
        var desired = parent is null ? wanted : parent.TransformPoint(wanted);
        var toView = desired - origin;
        float length = toView.Length();
        if (length < 1e-5f || RayDistance <= 0f)
        {
            view.LocalPosition = wanted;
            pulledIn = -1f;
            return false;
        }
        var dir = toView / length;
        float reach = length;
        bool blocked = false;
        if (PhysicsQuery.SphereCast(origin, CameraRadius, dir, out RayHit, length + DistanceToObstacle, ObstacleMask))
        {
            reach = Math.Clamp(RayHit.Distance - DistanceToObstacle, 0f, length);
            blocked = true;
        }
        // Pulled in at once, let out gently.
        if (pulledIn >= 0f && reach > pulledIn) reach = MathF.Min(reach, pulledIn + ReturnSpeed * dt);
        pulledIn = reach < length - 1e-4f ? reach : -1f;
        view.Position = OutOfCar(origin + dir * reach);
        return blocked;
    }

    /// <summary>A view that ends up inside the car's box (walls close behind it) goes up over the roof instead.</summary>
    private Vector3 OutOfCar(Vector3 position)
    {
        var vehicle = Vehicle;
        if (vehicle is null || !vehicle.Exists()) return position;
        var t = vehicle.Transform;
        var local = t.InverseTransformPoint(position);
        var b = vehicle.Bounds;
        var min = b.Center - b.Extents - new Vector3(CameraRadius);
        var max = b.Center + b.Extents + new Vector3(CameraRadius);
        if (local.X < min.X || local.X > max.X || local.Y < min.Y || local.Y > max.Y || local.Z < min.Z || local.Z > max.Z) return position;
        var over = t.TransformPoint(new Vector3(local.X, max.Y, local.Z));
        // Up to the roof line, or as far as there is room.
        var up = over - position;
        float rise = up.Length();
        if (rise > 1e-4f && PhysicsQuery.SphereCast(position, CameraRadius * 0.5f, up / rise, out var hit, rise, ObstacleMask))
            return position + up / rise * MathF.Max(0f, hit.Distance - DistanceToObstacle);
        return over;
    }

    /// <summary>
    /// The view drops back while the car speeds up and moves in while it brakes, by the smoothed speed change;
    /// at most <see cref="MaxGForceShare"/> of the view's distance, so a crash's sudden stop cannot throw the view
    /// through the car.
    /// </summary>
    private Vector3 GForceOffset(CameraPreset preset, Vector3 local)
    {
        if (!preset.EnableGForceOffset) return Vector3.Zero;
        float multiplier = CarSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier;
        float limit = local.Length() * MaxGForceShare;
        return new Vector3(0f, 0f, Math.Clamp(-CarSpeedDelta * multiplier, -limit, limit));
    }

    private void UpdateWind(float speed)
    {
        var source = SpeedWindSource;
        if (source is null) return;
        float w = WindSoundStartSpeed == WindSoundMaxSpeed
            ? 0f
            : Scalar.Clamp01((speed - WindSoundStartSpeed) / (WindSoundMaxSpeed - WindSoundStartSpeed));
        if (w > 0f && !source.IsPlaying) source.Play();
        source.Volume = w;
        source.Pitch = WindSoundStartPitch + w * (WindSoundMaxPitch - WindSoundStartPitch);
    }

    private void UpdateShake(CameraPreset preset, float speed, float dt)
    {
        var shake = CameraShakeTransform;
        if (shake is null) return;
        if (!preset.EnableShake)
        {
            shake.LocalPosition = Vector3.Zero;
            return;
        }
        float range = preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake;
        float k = range > 0f ? Scalar.Clamp01((speed - preset.MinSpeedForStartShake) / range) : 1f;
        var current = shake.LocalPosition;
        if (speed < preset.MinSpeedForStartShake)
        {
            TargetShakeCameraPos = Vector3.Zero;
            k = 1f;
        }
        else if (Vector3.DistanceSquared(current, TargetShakeCameraPos) < 1e-10f)
        {
            float x = k * GameRandom.Range(-preset.ShakeCameraRadius.X, preset.ShakeCameraRadius.X);
            float y = k * GameRandom.Range(-preset.ShakeCameraRadius.Y, preset.ShakeCameraRadius.Y);
            TargetShakeCameraPos = new Vector3(x, y, 0f);
        }
        float maxStep = k * preset.ShakeSpeed * dt;
        var d = TargetShakeCameraPos - current;
        float dist = d.Length();
        shake.LocalPosition = dist <= maxStep || dist == 0f ? TargetShakeCameraPos : current + d / dist * maxStep;
    }
}
