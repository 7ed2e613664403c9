using System.Numerics;

namespace Crumple.Game.Core;

public static class VectorExtentions
{
    /// <summary>(x, 0, z): the vector flattened onto the horizontal plane.</summary>
    public static Vector3 ZeroHeight(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Exponential follow of a moving target: with k = speed × time and f = (targetCurrentPos − targetOldPos) / k,
    /// targetCurrentPos − f + (currentPos − targetOldPos + f) × e^(−k). At k = 0 (its limit) the result is currentPos.
    /// </summary>
    public static Vector3 SuperSmoothLerp(Vector3 currentPos, Vector3 targetOldPos, Vector3 targetCurrentPos, float time, float speed)
    {
        float k = speed * time;
        if (MathF.Abs(k) < 1e-6f) return currentPos;
        var f = (targetCurrentPos - targetOldPos) / k;
        return targetCurrentPos - f + (currentPos - targetOldPos + f) * MathF.Exp(-k);
    }
}
