using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Camera;

public partial class CameraController
{
    /// <summary>
    /// One camera view: a chase pose blended by the car's size between two marker poses, or the driver's seat;
    /// plus how the rig turns, the field of view, the shake and the G-force offset of that view.
    /// </summary>
    [Serializable]
    public sealed class CameraPreset
    {
        public string PresetName = string.Empty;

        /// <summary>View from the car's first-person camera point.</summary>
        public bool IsFirstPerson;

        /// <summary>First person: largest head yaw, degrees.</summary>
        public float LookingBackLimitAngle = 170f;

        /// <summary>First person: sideways head shift (m) at the largest yaw.</summary>
        public float LookingBackXOffset = 0.15f;

        /// <summary>Chase: marker of the view pose for the smallest car; read and removed on creation.</summary>
        public Transform? MinCameraLocalPosition;

        /// <summary>Chase: marker of the view pose for the largest car; read and removed on creation.</summary>
        public Transform? MaxCameraLocalPosition;

        public float MinTargetVehicleSize = 5f;
        public float MaxTargetVehicleSize = 40f;

        /// <summary>Look-ahead, metres along the car's forward at the full speed factor.</summary>
        public float VelocityMultiplier;

        public bool EnableGForceOffset;
        public float AccelerationGForceMultiplier = 20f;
        public float BrakeGForceMultiplier = 10f;

        /// <summary>Smoothing of the speed change per physics step, 0…1.</summary>
        public float GForceLerp = 0.01f;

        /// <summary>The rig turns with the car and can be orbited.</summary>
        public bool EnableRotation;

        /// <summary>Chase: follow the heading only, flattened to the horizontal.</summary>
        public bool OnlyYRotation;

        public float MinVerticalAngle = -15f;
        public float MaxVerticalAngle = 40f;

        /// <summary>Rate of all rig rotations, fraction per second.</summary>
        public float SetRotationSpeed = 5f;

        /// <summary>Share of the drift angle by which the view turns toward the direction of travel.</summary>
        public float AdditionalRotationMultiplier = 0.5f;

        public float StandardFOV = 60f;
        public float BoostFOV = 75f;

        /// <summary>Degrees added at the full speed factor.</summary>
        public float SpeedFOVOffset = 30f;

        public float ChangeFovSpeed = 5f;

        public bool EnableShake = true;

        /// <summary>Largest shake offset in x and y, metres.</summary>
        public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);

        /// <summary>Shake movement, m/s at full shake.</summary>
        public float ShakeSpeed = 1f;

        public float MinSpeedForStartShake = 15f;
        public float MaxSpeedForMaxShake = 60f;

        private Vector3 GetMinLocalPosition;
        private Quaternion GetMinLocalRotation = Quaternion.Identity;
        private Vector3 GetMaxLocalPosition;
        private Quaternion GetMaxLocalRotation = Quaternion.Identity;

        /// <summary>Reads the marker poses and removes the markers (first-person views only remove them).</summary>
        public void Init()
        {
            if (IsFirstPerson)
            {
                DestroyMarker(MinCameraLocalPosition);
                DestroyMarker(MaxCameraLocalPosition);
                return;
            }
            if (MinCameraLocalPosition is not null && MinCameraLocalPosition.SceneObject.Exists())
            {
                GetMinLocalPosition = MinCameraLocalPosition.LocalPosition;
                GetMinLocalRotation = MinCameraLocalPosition.LocalRotation;
                DestroyMarker(MinCameraLocalPosition);
            }
            if (MaxCameraLocalPosition is null || !MaxCameraLocalPosition.SceneObject.Exists())
            {
                GetMaxLocalPosition = GetMinLocalPosition;
                GetMaxLocalRotation = GetMinLocalRotation;
                return;
            }
            GetMaxLocalPosition = MaxCameraLocalPosition.LocalPosition;
            GetMaxLocalRotation = MaxCameraLocalPosition.LocalRotation;
            DestroyMarker(MaxCameraLocalPosition);
        }

        /// <summary>Sets both end poses directly (views built in code, tests).</summary>
        public void SetPoses(Vector3 minPosition, Quaternion minRotation, Vector3 maxPosition, Quaternion maxRotation)
        {
            GetMinLocalPosition = minPosition;
            GetMinLocalRotation = minRotation;
            GetMaxLocalPosition = maxPosition;
            GetMaxLocalRotation = maxRotation;
        }

        /// <summary>View holder local position for a car (plus trailer) of this size.</summary>
        public Vector3 GetLocalPosition(float size)
        {
            if (IsFirstPerson) return Vector3.Zero;
            return GetMinLocalPosition + (GetMaxLocalPosition - GetMinLocalPosition) * SizeBlend(size);
        }

        /// <summary>View holder local rotation for a car (plus trailer) of this size.</summary>
        public Quaternion GetLocalRotation(float size)
        {
            if (IsFirstPerson) return Quaternion.Identity;
            return Quaternion.Lerp(GetMinLocalRotation, GetMaxLocalRotation, SizeBlend(size));
        }

        // An empty size range (min ≥ max) keeps the min pose for every size.
        private float SizeBlend(float size)
        {
            float min = MinTargetVehicleSize, max = MaxTargetVehicleSize;
            if (!(max > min)) return 0f;
            return Scalar.Clamp01((Math.Clamp(size, min, max) - min) / (max - min));
        }

        private static void DestroyMarker(Transform? marker)
        {
            if (marker is not null && marker.SceneObject.Exists()) Destroy(marker.SceneObject);
        }
    }
}
