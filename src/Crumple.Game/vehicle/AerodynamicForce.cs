using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Vehicle;

/// <summary>A force at this point of a vehicle growing linearly with speed (downforce, drag or lift).</summary>
public class AerodynamicForce : Component
{
    /// <summary>Force along the local forward axis at <see cref="MaxSpeed"/> and above, N.</summary>
    public float MaxForvardForce;

    /// <summary>Force along the local up axis at <see cref="MaxSpeed"/> and above, N (negative = downforce).</summary>
    public float MaxUpForce = -1000f;

    /// <summary>Speed at which the force is full, m/s.</summary>
    public float MaxSpeed = 100f;

    [NonSerialized] private VehicleController? Vehicle;

    public override void Start()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Log.Error("VehicleController not found");
            Destroy(this);
        }
    }

    public override void FixedUpdate()
    {
        var vehicle = Vehicle;
        if (vehicle is null) return;
        var force = Transform.TransformDirection(new Vector3(0f, MaxUpForce, MaxForvardForce));
        float share = Math.Clamp(vehicle.CurrentSpeed / MaxSpeed, 0f, 1f);
        vehicle.RB.AddForceAtPosition(force * share, Transform.Position, ForceMode.Force);
    }
}
