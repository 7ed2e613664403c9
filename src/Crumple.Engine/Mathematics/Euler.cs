using System.Numerics;

namespace Crumple.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees. A rotation (x, y, z) turns by z about world Z first, then by x about
/// world X, then by y about world Y (yaw outermost), i.e. q = qY · qX · qZ. Positive yaw turns
/// forward (+Z) toward right (+X); positive pitch turns forward down.
/// </summary>
public static class Euler
{
    // Below this |cos(pitch)| the pitch is taken as exactly ±90 and roll is folded into yaw.
    private const float GimbalEpsilon = 1e-6f;

    /// <summary>Rotation for Euler angles given in degrees.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation for Euler angles given in degrees.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        float hx = x * Scalar.Deg2Rad * 0.5f, hy = y * Scalar.Deg2Rad * 0.5f, hz = z * Scalar.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    /// <summary>
    /// Euler angles (degrees, each in [0, 360)) of a rotation; the inverse of <see cref="ToQuaternion(Vector3)"/>.
    /// At pitch ±90 yaw and roll turn about the same axis: roll is then reported as 0.
    /// </summary>
    public static Vector3 ToAngles(Quaternion q)
    {
        float len = q.Length();
        if (len < 1e-12f) return Vector3.Zero;
        q = Quaternion.Multiply(q, 1f / len);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Rotation matrix entries (column-vector convention, v' = M v).
        float m00 = 1f - 2f * (y * y + z * z);
        float m01 = 2f * (x * y - w * z);
        float m02 = 2f * (x * z + w * y);
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        float m12 = 2f * (y * z - w * x);
        float m22 = 1f - 2f * (x * x + y * y);

        // M = Ry · Rx · Rz gives m12 = −sin(pitch), m02 = sin(yaw)cos(pitch), m22 = cos(yaw)cos(pitch),
        // m10 = cos(pitch)sin(roll), m11 = cos(pitch)cos(roll).
        float sinPitch = Scalar.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        float cosPitchSq = m02 * m02 + m22 * m22;
        if (cosPitchSq > GimbalEpsilon)
        {
            pitch = MathF.Atan2(sinPitch, MathF.Sqrt(cosPitchSq));
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight down (+90) or up (−90): m00 = cos(yaw ∓ roll), m01 = ±sin(yaw ∓ roll).
            roll = 0f;
            if (sinPitch > 0f)
            {
                pitch = MathF.PI / 2f;
                yaw = MathF.Atan2(m01, m00);
            }
            else
            {
                pitch = -MathF.PI / 2f;
                yaw = MathF.Atan2(-m01, m00);
            }
        }
        return new Vector3(
            Normalize360(pitch * Scalar.Rad2Deg),
            Normalize360(yaw * Scalar.Rad2Deg),
            Normalize360(roll * Scalar.Rad2Deg));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        float r = Scalar.Repeat(degrees, 360f);
        // Values a hair below 360 print and compare as 360; call them 0.
        return r >= 359.9999f ? 0f : r;
    }
}
