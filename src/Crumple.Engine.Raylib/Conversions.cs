using System.Numerics;
using Raylib_cs;

namespace Crumple.Engine.Raylib;

/// <summary>Every conversion between the engine's System.Numerics values and Raylib's types.</summary>
internal static class Conversions
{
    /// <summary>An engine RGBA colour (0…1) as raylib bytes.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// A row-vector System.Numerics matrix as the column-vector matrix raylib and rlgl expect (the same values,
    /// transposed).
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Mirrors z: the engine's left-handed frames become OpenGL's right-handed ones (view matrices only).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective (right-handed, looking down −z, clip depth −1…1) in row-vector form.</summary>
    public static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic box (looking down −z) in row-vector form.</summary>
    public static Matrix4x4 GlOrthographic(float halfWidth, float halfHeight, float near, float far)
    {
        return new Matrix4x4(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }
}
