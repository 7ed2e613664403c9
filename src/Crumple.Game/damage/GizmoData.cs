using System.Numerics;

namespace Crumple.Game.Damage;

/// <summary>One recorded crash contact for debug drawing (world space).</summary>
public struct GizmoData
{
    public Vector3 ContactPoint;
    public Vector3 Normal;
    public Vector3 Force;
}
