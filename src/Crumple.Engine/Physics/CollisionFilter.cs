using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Engine.Physics;

/// <summary>
/// Which pairs may collide: the layer matrix (every pair of layers by default) and the pairs of bodies kept apart
/// (joined bodies, counted so that two joints between the same bodies each hold the pair). It is the world's broad
/// phase filter; casts read the same matrix.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] layerMasks = new uint[32];
    private readonly Dictionary<long, int> ignoredBodyPairs = new();

    internal CollisionFilter() => Reset();

    internal void Reset()
    {
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
        ignoredBodyPairs.Clear();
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

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        int la = a.Owner.SceneObject.Layer, lb = b.Owner.SceneObject.Layer;
        if ((layerMasks[la] & (1u << lb)) == 0) return false;
        if (ignoredBodyPairs.Count > 0 && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && ignoredBodyPairs.ContainsKey(PairKey(sa.RigidBody.RigidBodyId, sb.RigidBody.RigidBodyId)))
            return false;
        return true;
    }

    private static long PairKey(ulong a, ulong b) => a < b ? (long)((a << 32) ^ b) : (long)((b << 32) ^ a);
}
