namespace Crumple.Engine.Audio;

/// <summary>
/// The master limiter: a look-ahead peak limiter over interleaved stereo frames that keeps every output sample
/// within <see cref="Ceiling"/>, however many loud sources pile up. The gain needed by each frame is held for
/// the look-ahead window and then averaged over it, so the gain is already down when a peak leaves the delay
/// line and it never steps (no clicks); it recovers with a slow release. Below the ceiling the signal passes
/// untouched (only delayed by the window). Allocation-free once built.
/// </summary>
internal sealed class Limiter
{
    /// <summary>Highest sample value let through: −1 dB of full scale.</summary>
    public const float Ceiling = 0.891f;

    private const float LookAheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.25f;

    private readonly int window;
    private readonly float release;
    private readonly float[] delayL, delayR;
    private readonly float[] gains;
    private readonly float[] minValues;
    private readonly long[] minTimes;
    private int minHead, minCount;
    private long time;
    private int cursor;
    private double gainSum;
    private float released = 1f;

    public Limiter(int sampleRate)
    {
        window = Math.Max(2, (int)(LookAheadSeconds * sampleRate));
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        delayL = new float[window];
        delayR = new float[window];
        gains = new float[window];
        minValues = new float[window];
        minTimes = new long[window];
        Reset();
    }

    /// <summary>Frames of delay the look-ahead adds.</summary>
    public int Latency => window - 1;

    /// <summary>The gain applied to the latest frame (1 when not limiting).</summary>
    public float Gain { get; private set; } = 1f;

    public void Reset()
    {
        Array.Clear(delayL);
        Array.Clear(delayR);
        Array.Fill(gains, 1f);
        gainSum = window;
        minHead = minCount = 0;
        time = 0;
        cursor = 0;
        released = 1f;
        Gain = 1f;
    }

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> frames)
    {
        int n = frames.Length / 2;
        for (int f = 0; f < n; f++)
        {
            float l = frames[2 * f], r = frames[2 * f + 1];
            // One broken voice must not poison the mix (or the limiter's state) with NaN.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            float held = PushMin(need);
            // Down at once, up slowly.
            released = held < released ? held : released + (held - released) * release;

            // Average the last window's gains: the frame leaving the delay line now was seen by all of them.
            gainSum += released - gains[cursor];
            gains[cursor] = released;
            float gain = (float)(gainSum / window);

            // The frame written window − 1 frames ago leaves now.
            delayL[cursor] = l;
            delayR[cursor] = r;
            if (++cursor == window) cursor = 0;
            float outL = delayL[cursor], outR = delayR[cursor];

            // The average can sit a hair above the held minimum through rounding; the clamp keeps the promise.
            frames[2 * f] = Math.Clamp(outL * gain, -Ceiling, Ceiling);
            frames[2 * f + 1] = Math.Clamp(outR * gain, -Ceiling, Ceiling);
            Gain = gain;
            time++;
        }
    }

    // Sliding minimum over the last `window` values (a monotonic queue kept in a ring).
    private float PushMin(float value)
    {
        long oldest = time - window + 1;
        while (minCount > 0 && minTimes[minHead] < oldest)
        {
            minHead = minHead + 1 == window ? 0 : minHead + 1;
            minCount--;
        }
        while (minCount > 0)
        {
            int last = (minHead + minCount - 1) % window;
            if (minValues[last] < value) break;
            minCount--;
        }
        int slot = (minHead + minCount) % window;
        minValues[slot] = value;
        minTimes[slot] = time;
        minCount++;
        return minValues[minHead];
    }
}
