/*
 * Fires 400 random rays at randomly sized, turned and shifted boxes and compares two casts of the
 * same box: ColliderShape's own and the one PlainShape inherits from TransformedShape. The random
 * seed is fixed, so a ray number in a failure message points to the same ray on the next run. Rays
 * are sorted into misses, starts inside the box and surface hits, and the closing count check
 * fails if any group came up too rarely to prove something.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crumple.Engine.Tests.Physics;

public class BoxRayCastTests : EngineTest
{
    private sealed class PlainShape(RigidBodyShape shape, JVector translation, JMatrix rotation) : TransformedShape(shape, translation, rotation);

    [Fact]
    public void The_box_slab_cast_agrees_with_the_general_support_map_cast()
    {
        var owner = new SceneObject("box").AddComponent<BoxCollider>();
        var rng = new Random(7);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        int hits = 0, misses = 0, inside = 0;
        for (int n = 0; n < 400; n++)
        {
            var size = new Vector3(0.2f + 3 * MathF.Abs(R()), 0.2f + 3 * MathF.Abs(R()), 0.2f + 3 * MathF.Abs(R()));
            var rot = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var offset = new Vector3(R(), R(), R());
            var fast = new ColliderShape(owner, new BoxShape(size.ToJ()), offset, rot);
            var general = new PlainShape(new BoxShape(size.ToJ()), offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
            // When n % 8 is 1 the ray starts at most 0.05 from the centre on each axis, 0.087 in a
            // straight line. The smallest half size is 0.1, so that start is inside the box at any
            // rotation.
            var origin = n % 8 == 1 ? (offset + new Vector3(R(), R(), R()) * 0.05f).ToJ() : new JVector(4 * R(), 4 * R(), 4 * R());
            // Half the rays aim at a point of the box, the rest anywhere.
            var target = n % 2 == 0 ? offset + new Vector3(R(), R(), R()) * 0.4f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)) : new Vector3(4 * R(), 4 * R(), 4 * R());
            var dir = (target.ToJ() - origin) * (0.5f + MathF.Abs(R()));

            bool a = fast.LocalRayCast(origin, dir, out var na, out float la);
            // The general cast can report a far-off false hit for a ray that just misses; no query reaches that far.
            bool b = general.LocalRayCast(origin, dir, out var nb, out float lb) && lb < 1e3f;
            Assert.True(a == b, $"ray {n}: slab {a}, general {b}");
            if (!a) { misses++; continue; }
            // A zero normal is how the general cast reports a start inside the box; the slab cast
            // must then give a zero normal and a zero lambda too.
            if (nb.LengthSquared() == 0)
            {
                Assert.Equal(0f, na.LengthSquared());
                Assert.Equal(0f, la);
                inside++;
                continue;
            }
            hits++;
            // Lambda counts in lengths of dir, which is not a unit vector, so the difference is
            // scaled to a distance before it meets the tolerance.
            float scale = dir.Length();
            Assert.True(MathF.Abs(la - lb) * scale < 2e-3f, $"lambda {la} vs {lb}");
            Assert.True(MathF.Abs(na.Length() - 1) < 1e-4f);
            // Near an edge either face normal is right; elsewhere they agree.
            var p = Vector3.Transform((origin + la * dir).ToV() - offset, Quaternion.Inverse(rot));
            var h = size * 0.5f;
            int onFaces = (MathF.Abs(MathF.Abs(p.X) - h.X) < 1e-2f ? 1 : 0) + (MathF.Abs(MathF.Abs(p.Y) - h.Y) < 1e-2f ? 1 : 0) + (MathF.Abs(MathF.Abs(p.Z) - h.Z) < 1e-2f ? 1 : 0);
            if (onFaces == 1) Assert.True(JVector.Dot(na, nb) > 0.999f, $"normal {na} vs {nb}");
        }
        Assert.True(hits > 100 && misses > 50 && inside > 5, $"hits {hits}, misses {misses}, inside {inside}");
    }
}
