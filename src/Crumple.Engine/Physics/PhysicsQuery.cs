using System.Numerics;

namespace Crumple.Engine.Physics;

/// <summary>
/// Casts and settings of the physics world. Casts see the shapes as of the last step plus any colliders added
/// since; hits are plain values. Layer masks use bit n for layer n; triggers are skipped unless asked for.
/// </summary>
public static class PhysicsQuery
{
    /// <summary>Layer 2 is left out of casts by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    private static PhysicsWorld World => PhysicsWorld.Instance;

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (all pairs do by default).</summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.Filter.SetLayerCollision(a & 31, b & 31, collide);

    public static bool GetLayerCollision(int a, int b) => (World.Filter.MaskOf(a) & (1u << (b & 31))) != 0;

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => (int)World.Filter.MaskOf(layer);

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) contacts between two enabled colliders, as for a
    /// part that breaks off inside the body it belonged to. Lasts while both stay enabled.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.Filter.IgnoreColliderPair(a, b, ignore);

    /// <summary>The nearest hit along a ray; colliders containing the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
        => World.Casts.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Casts.Raycast(origin, direction, out _, maxDistance, layerMask, false, null);

    /// <summary>Every hit along a ray, nearest first (allocates the array; see the list overload).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        World.Casts.RaycastAll(origin, direction, list, maxDistance, layerMask, false);
        return list.ToArray();
    }

    /// <summary>Every hit along a ray into <paramref name="results"/> (cleared first), nearest first; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
        => World.Casts.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the first collider it touches (not those it starts in).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
        => World.Casts.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>Every collider a swept sphere touches into <paramref name="results"/>, nearest first.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
        => World.Casts.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, hitTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        World.Casts.SphereCastAll(origin, radius, direction, list, maxDistance, layerMask, false);
        return list.ToArray();
    }
}
