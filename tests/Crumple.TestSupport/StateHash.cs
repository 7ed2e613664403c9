using System.Numerics;

namespace Crumple.TestSupport;

/// <summary>
/// FNV-1a over the exact bits of what it is fed: two states hash alike only when every float is identical, so
/// a hash pins a simulation to the bit. Feed values in a fixed order.
/// </summary>
public sealed class StateHash
{
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash so far.</summary>
    public ulong Value { get; private set; } = 14695981039346656037UL;

    public StateHash Add(uint bits)
    {
        ulong h = Value;
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= Prime;
        }
        Value = h;
        return this;
    }

    public StateHash Add(int value) => Add((uint)value);

    public StateHash Add(bool value) => Add(value ? 1u : 0u);

    public StateHash Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public StateHash Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

    public StateHash Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    public StateHash Add(ReadOnlySpan<Vector3> vs)
    {
        Add(vs.Length);
        foreach (var v in vs) Add(v);
        return this;
    }

    public override string ToString() => $"0x{Value:X16}";
}
