using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Crumple.Engine.Physics;

/// <summary>The one place where System.Numerics and Jitter2 maths meet. Both use the same axes and Hamilton quaternions.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Inverse world inertia times a vector (zero for static and kinematic bodies).</summary>
    public static Vector3 MulInvInertia(Jitter2.Dynamics.RigidBody body, Vector3 v)
    {
        ref var data = ref body.Data;
        var r = JVector.Transform(v.ToJ(), data.InverseInertiaWorld);
        return r.ToV();
    }

    /// <summary>Velocity of a body's material at world point <paramref name="p"/>.</summary>
    public static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody b, JVector p) =>
        (b.Velocity + JVector.Cross(b.AngularVelocity, p - b.Position)).ToV();
}
