using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// Building blocks of the synthesised clips: noise, smooth random curves, filters run so that a loop comes out
/// seamless, envelopes and levels. Everything is mono at <see cref="Rate"/>.
/// </summary>
internal static class ClipMath
{
    public const int Rate = 44100;

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);

    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float[] WhiteNoise(int length, RandomStream random)
    {
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = random.Range(-1f, 1f);
        return s;
    }

    /// <summary>
    /// A smooth random curve in −1…1 that closes on itself after <paramref name="length"/> samples:
    /// <paramref name="points"/> random values spaced evenly round the loop, joined by cosine steps.
    /// </summary>
    public static float[] LoopCurve(int length, int points, RandomStream random)
    {
        points = Math.Max(2, points);
        var keys = new float[points];
        for (int k = 0; k < points; k++) keys[k] = random.Range(-1f, 1f);
        var s = new float[length];
        for (int i = 0; i < length; i++)
        {
            float u = (float)i * points / length;
            int k = (int)u;
            float t = u - k;
            float a = keys[k % points], b = keys[(k + 1) % points];
            s[i] = a + (b - a) * (0.5f - 0.5f * MathF.Cos(MathF.PI * t));
        }
        return s;
    }

    /// <summary>
    /// Runs <paramref name="filter"/> over a looping buffer in place: one pass to settle it on the loop, then
    /// the pass that is kept, so the filter's state at the end matches its state at the start (no seam).
    /// </summary>
    public static void FilterLoop(Span<float> buffer, Biquad filter)
    {
        for (int i = 0; i < buffer.Length; i++) filter.Process(buffer[i]);
        filter.Process(buffer);
    }

    /// <summary>Filters a one-shot from silence (an ordinary pass).</summary>
    public static void Filter(Span<float> buffer, Biquad filter) => filter.Process(buffer);

    /// <summary>A copy of a looping buffer through a band-pass (see <see cref="FilterLoop"/>).</summary>
    public static float[] BandLoop(float[] source, float frequency, float q)
    {
        var s = (float[])source.Clone();
        FilterLoop(s, Biquad.BandPass(frequency, q, Rate));
        return s;
    }

    /// <summary>Adds <paramref name="gain"/> × <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void Mix(float[] target, float[] source, float gain)
    {
        int n = Math.Min(target.Length, source.Length);
        for (int i = 0; i < n; i++) target[i] += source[i] * gain;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales to the wanted RMS level, or less if the peak would pass <paramref name="peak"/>.</summary>
    public static float[] Level(float[] s, float rms, float peak = 0.9f)
    {
        double now = Rms(s);
        float top = Peak(s);
        if (now <= 0 || top <= 0) return s;
        float gain = (float)Math.Min(rms / now, peak / top);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] PeakLevel(float[] s, float peak)
    {
        float top = Peak(s);
        if (top <= 0) return s;
        float gain = peak / top;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Short linear fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public static float[] FadeEnds(float[] s, float inSeconds, float outSeconds)
    {
        int a = Math.Min(s.Length, Frames(inSeconds)), b = Math.Min(s.Length, Frames(outSeconds));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
        return s;
    }

    /// <summary>Exponential decay envelope value at <paramref name="t"/> seconds with time constant <paramref name="tau"/>.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Soft saturation: about linear for small values, never past ±1.</summary>
    public static float Saturate(float x) => MathF.Tanh(x);

    /// <summary>
    /// Adds a decaying sine partial (a struck mode) starting at <paramref name="start"/> seconds, its pitch
    /// gliding by <paramref name="glide"/> (a factor reached after the decay time).
    /// </summary>
    public static void AddMode(float[] s, float start, float frequency, float amplitude, float tau, float glide = 1f)
    {
        int from = (int)(start * Rate);
        int to = Math.Min(s.Length, from + (int)(tau * 7f * Rate));
        double phase = 0;
        for (int i = Math.Max(0, from); i < to; i++)
        {
            float t = (float)(i - from) / Rate;
            float f = frequency * (1f + (glide - 1f) * (1f - MathF.Exp(-t / tau)));
            phase += 2 * Math.PI * f / Rate;
            s[i] += amplitude * MathF.Exp(-t / tau) * (float)Math.Sin(phase);
        }
    }

    /// <summary>Adds a burst of band-passed noise with an attack and an exponential decay.</summary>
    public static void AddBurst(float[] s, float start, float frequency, float q, float amplitude, float attack, float tau, RandomStream random)
    {
        int from = (int)(start * Rate);
        int to = Math.Min(s.Length, from + (int)((attack + tau * 7f) * Rate));
        var band = Biquad.BandPass(frequency, q, Rate);
        for (int i = Math.Max(0, from); i < to; i++)
        {
            float t = (float)(i - from) / Rate;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);
            s[i] += amplitude * env * band.Process(random.Range(-1f, 1f)) * 2f;
        }
    }
}
