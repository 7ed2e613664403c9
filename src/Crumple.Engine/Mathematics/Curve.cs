namespace Crumple.Engine.Mathematics;

/// <summary>
/// Editable curve of keys joined by cubic Hermite segments; outside the keys it holds the
/// first or last key's value. Keys are always kept sorted by time.
/// An empty curve evaluates to 0, a single key to its value.
/// </summary>
public sealed class Curve
{
    // Exact-length array: editing is rare (authoring time), evaluation is hot.
    private Keyframe[] _keys;

    public Curve()
    {
        _keys = [];
    }

    public Curve(params Keyframe[] keys)
    {
        _keys = [];
        SetKeys(keys);
    }

    /// <summary>The keys in time order. The list is a live view; editing the curve changes it.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>Key at <paramref name="index"/> (time order).</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Replaces all keys (sorted by time; a stable sort keeps the given order of equal times).</summary>
    public void SetKeys(ReadOnlySpan<Keyframe> keys)
    {
        var copy = keys.ToArray();
        // Insertion sort is stable and the key counts are small.
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].Time > k.Time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = k;
        }
        _keys = copy;
    }

    /// <summary>Inserts a key in time order and returns its index. A key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].Time < key.Time) i++;
        if (i < _keys.Length && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return i;
        }
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    /// <summary>Inserts a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, next, 0, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
    }

    /// <summary>Replaces the key at <paramref name="index"/>, keeping the keys sorted; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Time of the first key, or 0 when empty.</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key, or 0 when empty.</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Value of the curve at <paramref name="time"/>. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        return Hermite(in a, in b, time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A deep copy (keys are copied, not shared).</summary>
    public Curve Clone()
    {
        var c = new Curve();
        c._keys = (Keyframe[])_keys.Clone();
        return c;
    }

    /// <summary>Straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The value <paramref name="value"/> between <paramref name="t0"/> and <paramref name="t1"/>.</summary>
    public static Curve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>
    /// Curve through the given points with smooth tangents: inner keys take the slope between
    /// their neighbours (Catmull-Rom style), the end keys the slope of their only segment.
    /// Points are sorted by time first.
    /// </summary>
    public static Curve FromPoints(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        var curve = new Curve(keys);
        curve.SmoothAllTangents();
        return curve;
    }

    /// <summary>Recomputes every key's tangents as in <see cref="FromPoints"/>.</summary>
    public void SmoothAllTangents()
    {
        var k = _keys;
        int n = k.Length;
        if (n < 2)
        {
            if (n == 1) k[0].InTangent = k[0].OutTangent = 0f;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            int prev = i == 0 ? 0 : i - 1;
            int next = i == n - 1 ? n - 1 : i + 1;
            float dt = k[next].Time - k[prev].Time;
            float slope = dt > 0f ? (k[next].Value - k[prev].Value) / dt : 0f;
            k[i].InTangent = slope;
            k[i].OutTangent = slope;
        }
    }
}
