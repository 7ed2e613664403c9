using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// Which pairs may collide: the layer matrix (every pair of layers by default), the pairs of colliders kept apart
/// (a part broken off inside its own car) and the pairs of bodies kept apart (joined bodies, counted so that two
/// joints between the same bodies each hold the pair). It is the world's broad phase filter; casts read the same
/// matrix.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] layerMasks = new uint[32];
    private readonly Dictionary<long, int> ignoredBodyPairs = new();
    private readonly HashSet<long> ignoredColliderPairs = new();

    internal CollisionFilter() => Reset();

    internal void Reset()
    {
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
        ignoredBodyPairs.Clear();
        ignoredColliderPairs.Clear();
    }

    /// <summary>The layers (bit per layer) that layer <paramref name="layer"/> collides with.</summary>
    internal uint MaskOf(int layer) => layerMasks[layer & 31];

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    internal void IgnoreBodyPair(JBody a, JBody b, bool ignore)
    {
        long key = PairKey(a.RigidBodyId, b.RigidBodyId);
        ignoredBodyPairs.TryGetValue(key, out int n);
        n += ignore ? 1 : -1;
        if (n > 0) ignoredBodyPairs[key] = n;
        else ignoredBodyPairs.Remove(key);
    }

    internal void IgnoreColliderPair(Collider a, Collider b, bool ignore)
    {
        if (a.state is not { } sa || b.state is not { } sb || a == b) return;
        long key = ColliderState.PairKey(sa, sb);
        if (ignore) ignoredColliderPairs.Add(key);
        else ignoredColliderPairs.Remove(key);
    }

    /// <summary>Drops the kept-apart pairs of a collider leaving the world (its id is not used again).</summary>
    internal void ForgetIgnoredPairs(ColliderState c)
    {
        if (ignoredColliderPairs.Count == 0) return;
        long id = c.id;
        ignoredColliderPairs.RemoveWhere(key => (key >> 32) == id || (key & 0xFFFFFFFFL) == id);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        int la = a.Owner.SceneObject.Layer, lb = b.Owner.SceneObject.Layer;
        if ((layerMasks[la] & (1u << lb)) == 0) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(ColliderState.PairKey(a.Owner.state!, b.Owner.state!))) return false;
        if (ignoredBodyPairs.Count > 0 && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && ignoredBodyPairs.ContainsKey(PairKey(sa.RigidBody.RigidBodyId, sb.RigidBody.RigidBodyId)))
            return false;
        return true;
    }

    private static long PairKey(ulong a, ulong b) => a < b ? (long)((a << 32) ^ b) : (long)((b << 32) ^ a);
}
