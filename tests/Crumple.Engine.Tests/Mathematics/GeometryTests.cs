/*
 * Checks the vector helpers, Bounds and Ray, the random generators and the noise function against
 * worked values and statistical limits. GameRandom is one static sequence, so the tests seed it
 * before comparing draws, and the order of draws matters: an extra draw between a seed and its
 * comparison shifts every later number. The noise test needs no seed, since the same coordinates
 * must give the same value.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;

namespace Crumple.Engine.Tests.Mathematics;

public class GeometryTests
{
    [Fact]
    public void Vector_helpers()
    {
        var v = new Vector3(3, 4, 5);
        // The normal has length 2 on purpose, so the helper must divide by its squared length: 4·2
        // / 4 = 2, times the normal gives (0, 4, 0), and removing that leaves (3, 0, 5).
        Assert.Equal(new Vector3(3, 0, 5), Vectors.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(0, 4, 0), Vectors.Project(v, new Vector3(0, 2, 0)));
        // A zero axis gives zero, where a plain division would give NaN.
        Assert.Equal(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        Assert.Equal(new Vector3(0, 0, 2), Vectors.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        // Only 1 unit is left and the step is 2, so it lands on the target without passing it.
        Assert.Equal(new Vector3(0, 0, 10), Vectors.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 2f));
        Assert.Equal(new Vector3(0, 3, 0), Vectors.ClampMagnitude(new Vector3(0, 7, 0), 3f));
        Assert.Equal(new Vector3(0, 2, 0), Vectors.ClampMagnitude(new Vector3(0, 2, 0), 3f));
        Assert.Equal(Vector3.Zero, Vectors.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector3.UnitX, Vectors.SafeNormalize(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void Bounds_min_max_encapsulate_and_queries()
    {
        var b = Bounds.FromMinMax(new Vector3(-1, 0, -2), new Vector3(1, 2, 2));
        Assert.Equal(new Vector3(0, 1, 0), b.Center);
        Assert.Equal(new Vector3(2, 2, 4), b.Size);
        // The faces and corners count as inside.
        Assert.True(b.Contains(new Vector3(1, 2, 2)));
        Assert.False(b.Contains(new Vector3(1.01f, 1, 0)));

        b.Encapsulate(new Vector3(3, -1, 0));
        Assert.Equal(new Vector3(-1, -1, -2), b.Min);
        Assert.Equal(new Vector3(3, 2, 2), b.Max);
        // The constructor takes a centre and a full size, so this box tops out at 10 + 2 / 2 = 11.
        b.Encapsulate(new Bounds(new Vector3(0, 10, 0), new Vector3(2, 2, 2)));
        Assert.Equal(11f, b.Max.Y);

        var c = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(c.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2)))); // touching
        Assert.False(c.Intersects(new Bounds(new Vector3(2.1f, 0, 0), new Vector3(2, 2, 2))));
        Assert.Equal(new Vector3(1, 0.5f, -1), c.ClosestPoint(new Vector3(5, 0.5f, -3)));
        // The closest point of the box is (1, 1, 0), so the result is 3² + 4² = 25.
        Assert.Equal(25f, c.SqrDistance(new Vector3(4, 5, 0)), 4);
        Assert.Equal(0f, c.SqrDistance(new Vector3(0.5f, 0, 0)));

        // The direction has length 2, yet the distance is in world units: from x = -5 to the face
        // at x = -1 is 4.
        Assert.True(c.IntersectRay(new Ray(new Vector3(-5, 0, 0), new Vector3(2, 0, 0)), out float d));
        Assert.Equal(4f, d, 4);
        Assert.False(c.IntersectRay(new Ray(new Vector3(-5, 3, 0), Vector3.UnitX), out _));
        Assert.Equal(new Vector3(-5, 0, 3), new Ray(new Vector3(-5, 0, 0), new Vector3(0, 0, 9)).GetPoint(3f));
    }

    [Fact]
    public void Random_is_deterministic_per_seed_and_in_range()
    {
        GameRandom.Seed(42);
        var first = new float[8];
        for (int i = 0; i < first.Length; i++) first[i] = GameRandom.Value;
        GameRandom.Seed(42);
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], GameRandom.Value);
        GameRandom.Seed(43);
        Assert.NotEqual(first[0], GameRandom.Value);

        var seen = new bool[5];
        double sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            int r = GameRandom.Range(-2, 3);
            Assert.InRange(r, -2, 2);
            // The integer range leaves out its upper bound, so r is -2 to 2 and r + 2 fills slots
            // 0 to 4; each must come up at least once.
            seen[r + 2] = true;
            float f = GameRandom.Range(5f, 7f);
            Assert.InRange(f, 5f, 7f);
            sum += GameRandom.Value;
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(GameRandom.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, GameRandom.OnUnitSphere.Length(), 3);
        }
        Assert.All(seen, Assert.True);
        // The mean of 10000 even draws strays by about 0.003, so these limits are wide.
        Assert.InRange(sum / 10000, 0.48, 0.52);
        // An empty range gives its lower bound.
        Assert.Equal(4, GameRandom.Range(4, 4));

        var saved = GameRandom.SaveState();
        float next = GameRandom.Value;
        GameRandom.RestoreState(saved);
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void A_random_stream_of_its_own_repeats_its_seed_and_leaves_the_shared_sequence_alone()
    {
        GameRandom.Seed(99);
        var shared = GameRandom.SaveState();
        var a = new RandomStream(99);
        var b = new RandomStream(99);
        // The shared generator is the same algorithm: seed 99 there and here give the same numbers.
        var expected = new float[16];
        for (int i = 0; i < expected.Length; i++) expected[i] = a.Value;
        // The 16 draws from the stream must not have moved the shared state; the shared sequence
        // is drawn from only after this check.
        Assert.Equal(shared, GameRandom.SaveState());
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], b.Value);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], GameRandom.Value);
        Assert.NotEqual(expected[0], new RandomStream(100).Value);
    }

    [Fact]
    public void Noise_is_smooth_bounded_and_deterministic()
    {
        double sum = 0;
        int n = 0;
        float min = 1f, max = 0f;
        // The uneven steps of 0.37 and 0.41 keep most samples off whole coordinates, where the
        // noise is flat at 0.5 and would hide its variation.
        for (float x = -20f; x < 20f; x += 0.37f)
        {
            for (float y = -20f; y < 20f; y += 0.41f)
            {
                float v = Noise.Gradient(x, y);
                Assert.InRange(v, 0f, 1f);
                Assert.Equal(v, Noise.Gradient(x, y));
                // Continuity: a tiny step changes the value only a little.
                Assert.True(MathF.Abs(Noise.Gradient(x + 0.001f, y) - v) < 0.01f);
                sum += v;
                n++;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        }
        Assert.InRange(sum / n, 0.45, 0.55);
        Assert.True(max - min > 0.4f, "noise should vary");
        // At whole coordinates gradient noise is zero before it is mapped to 0..1, which puts it
        // at 0.5.
        Assert.Equal(0.5f, Noise.Gradient(3f, -7f), 5);
    }
}
