/*
 * Builds a complete car for the wheel tests: a root body, a raised box shell and four sprung
 * wheels as child objects, placed in the active scene in one go. Tests then drive it through Motor
 * and Brake and read ForwardSpeed or the wheels directly. The wheel order is shared by the
 * mounting points, the array and Motor, so it must change in all of them together.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

/// <summary>A 1200 kg box on four wheel colliders: the test car.</summary>
public sealed class VehicleRig
{
    public const float Mass = 1200f;
    public RigidBody Body = null!;
    public WheelCollider[] Wheels = new WheelCollider[4]; // FL, FR, RL, RR

    public static VehicleRig Build(Vector3 position, Quaternion rotation)
    {
        var rig = new VehicleRig();
        var root = new SceneObject("car");
        root.Transform.SetPositionAndRotation(position, rotation);
        var shell = new SceneObject("shell", root.Transform);
        shell.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.2f);
        rig.Body = root.AddComponent<RigidBody>();
        rig.Body.Mass = Mass;
        rig.Body.CenterOfMass = new Vector3(0, 0.2f, 0);
        // Forward is +Z, so the first two spots are the front axle and the last two the rear.
        var spots = new[] { new Vector3(-0.8f, 0, 1.35f), new Vector3(0.8f, 0, 1.35f), new Vector3(-0.8f, 0, -1.35f), new Vector3(0.8f, 0, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("wheel" + i, root.Transform);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.Mass = 20;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = new JointSpring(35000, 4500, 0.5f);
            wc.ConfigureVehicleSubsteps(40, 13, 8);
            rig.Wheels[i] = wc;
        }
        SceneManager.ActiveScene!.Add(root);
        return rig;
    }

    /// <summary>Height of the root above flat ground where the wheels sit at half travel.</summary>
    public const float RideHeight = 0.34f + 0.15f;

    public void Motor(float torque, bool rear = true)
    {
        // The torque is per wheel, so Motor(300) puts 600 N·m on the driven axle; the other axle
        // is reset to zero.
        for (int i = 0; i < 4; i++) Wheels[i].MotorTorque = (i >= 2) == rear ? torque : 0;
    }

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.BrakeTorque = torque;
    }

    /// <summary>
    /// Signed: negative when the car rolls backwards.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
}
