using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// Ray and sphere casts against the world's shapes, filtered by layer mask, triggers and an ignored body. Hits are
/// plain values; the filters are delegates made once, so a cast allocates nothing (the list overloads fill the
/// caller's list).
/// </summary>
internal sealed class WorldCasts
{
    private readonly PhysicsWorld owner;
    private readonly DynamicTree.RayCastFilterPre castPre;
    private readonly DynamicTree.RayCastFilterPost castPost;
    private readonly DynamicTree.RayCastFilterPost castAllPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly DynamicTree.SweepCastFilterPost sweepAllPost;
    private int castMask;
    private bool castTriggers;
    private JBody? castIgnore;
    private List<RaycastHit>? castAll;
    private Vector3 castOrigin, castDir;

    internal WorldCasts(PhysicsWorld owner)
    {
        this.owner = owner;
        castPre = CastPre;
        castPost = CastPost;
        castAllPost = CastAllPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        sweepAllPost = SweepAllPost;
    }

    // The Jitter2 world is made anew on a reset: ask for its tree each time.
    private DynamicTree Tree => owner.JitterWorld.DynamicTree;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.IsTrigger && !castTriggers) return false;
        if ((castMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (castIgnore is not null && proxy is RigidBodyShape rs && rs.RigidBody == castIgnore) return false;
        return true;
    }

    private bool CastPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // A ray that starts inside a shape reports it at 0 with no normal: such shapes are not hits.
    private bool CastPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0;

    private bool CastAllPost(DynamicTree.RayCastResult r)
    {
        if (r.Normal.LengthSquared() > 0 && r.Entity is IColliderShape s)
            castAll!.Add(new RaycastHit { Point = castOrigin + castDir * r.Lambda, Normal = r.Normal.ToV(), Distance = r.Lambda, Collider = s.Owner });
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    private bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    private bool SweepAllPost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0 && r.Entity is IColliderShape s)
            castAll!.Add(new RaycastHit { Point = r.PointB.ToV(), Normal = SweepNormal(r.Normal.ToV()), Distance = r.Lambda, Collider = s.Owner });
        return false;
    }

    private Vector3 SweepNormal(Vector3 n)
    {
        if (Vector3.Dot(n, castDir) > 0) n = -n;
        float l = n.Length();
        return l > 0 ? n / l : n;
    }

    // What every cast sets up: false for a zero direction or no reach; else the unit direction, a finite reach and the filters' state.
    private bool BeginCast(Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, JBody? ignore, out Vector3 dir, out float max)
    {
        dir = default;
        max = 0f;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0)) return false;
        dir = direction / len;
        max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        castMask = layerMask;
        castTriggers = hitTriggers;
        castIgnore = ignore;
        castDir = dir;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, JBody? ignore)
    {
        hit = default;
        if (!BeginCast(direction, maxDistance, layerMask, hitTriggers, ignore, out var dir, out float max)) return false;
        owner.Flush();
        bool found = Tree.RayCast(origin.ToJ(), dir.ToJ(), max, castPre, castPost, out var proxy, out var normal, out var lambda);
        castIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > max) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        hit.Distance = lambda;
        hit.Collider = s.Owner;
        return true;
    }

    // Boxes around rays are padded so a ray along a flat box (a level triangle) still counts as inside it.
    internal const float CastPad = 1e-3f;

    /// <summary>
    /// <see cref="Raycast"/> (no triggers) limited to <paramref name="candidates"/>, which must hold every shape
    /// whose bounds meet the ray: the nearest accepted hit, or false.
    /// </summary>
    internal bool RaycastAmong(List<IDynamicTreeProxy> candidates, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, JBody? ignore)
    {
        hit = default;
        if (!BeginCast(direction, maxDistance, layerMask, false, ignore, out var dir, out float max)) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var end = origin + dir * max;
        var segMin = Vector3.Min(origin, end) - new Vector3(CastPad);
        var segMax = Vector3.Max(origin, end) + new Vector3(CastPad);
        IColliderShape? best = null;
        float bestLambda = max;
        var bestNormal = JVector.Zero;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy) || proxy is not IRayCastable shape) continue;
            var bounds = proxy.WorldBoundingBox;
            if (bounds.Min.X > segMax.X || bounds.Min.Y > segMax.Y || bounds.Min.Z > segMax.Z
                || bounds.Max.X < segMin.X || bounds.Max.Y < segMin.Y || bounds.Max.Z < segMin.Z) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // As in the tree cast: shapes the ray starts in are not hits; the first of equal hits wins.
            if (normal.LengthSquared() == 0 || lambda > bestLambda || (best is not null && lambda == bestLambda)) continue;
            best = (IColliderShape)proxy;
            bestLambda = lambda;
            bestNormal = normal;
        }
        castIgnore = null;
        if (best is null) return false;
        hit.Point = origin + dir * bestLambda;
        hit.Normal = bestNormal.ToV();
        hit.Distance = bestLambda;
        hit.Collider = best.Owner;
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!BeginCast(direction, maxDistance, layerMask, hitTriggers, null, out var dir, out float max)) return 0;
        owner.Flush();
        castAll = results;
        castOrigin = origin;
        Tree.RayCast(origin.ToJ(), dir.ToJ(), max, castPre, castAllPost, out _, out _, out _);
        castAll = null;
        SortByDistance(results);
        return results.Count;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, JBody? ignore)
    {
        hit = default;
        if (!(radius > 0) || !BeginCast(direction, maxDistance, layerMask, hitTriggers, ignore, out var dir, out float max)) return false;
        owner.Flush();
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found = Tree.SweepCastSphere(radius, in o, in d, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda);
        castIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > max) return false;
        hit.Point = pointB.ToV();
        hit.Normal = SweepNormal(normal.ToV());
        hit.Distance = lambda;
        hit.Collider = s.Owner;
        return true;
    }

    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!(radius > 0) || !BeginCast(direction, maxDistance, layerMask, hitTriggers, null, out var dir, out float max)) return 0;
        owner.Flush();
        castAll = results;
        var o = origin.ToJ();
        var d = dir.ToJ();
        Tree.SweepCastSphere(radius, in o, in d, max, sweepPre, sweepAllPost, out _, out _, out _, out _, out _);
        castAll = null;
        SortByDistance(results);
        return results.Count;
    }

    private static void SortByDistance(List<RaycastHit> list)
    {
        // Insertion sort: hit lists are short and this allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance > x.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
