using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// The soundtrack's instruments: a drum kit made once per rate as one-shot samples, and synth voices that add
/// one note at a time into the sequencer's buffers (band-limited oscillators, a filter and an envelope each).
/// </summary>
internal static class Instruments
{
    /// <summary>Frequency of a MIDI note.</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Kick(int rate)
    {
        var s = new float[(int)(0.45f * rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // A falling pitch gives the punch; a click on top gives the attack.
            float f = 52f + 110f * MathF.Exp(-t / 0.035f);
            phase += 2 * Math.PI * f / rate;
            float body = (float)Math.Sin(phase) * MathF.Exp(-t / 0.16f);
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.5f : 0f;
            s[i] = ClipMath.Saturate(1.6f * body) * 0.9f + click;
        }
        return s;
    }

    public static float[] Snare(int rate, int seed)
    {
        var random = new RandomStream(seed);
        var s = new float[(int)(0.35f * rate)];
        var band = Biquad.BandPass(2200f, 0.8f, rate);
        var high = Biquad.HighPass(5000f, 0.7f, rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = random.Range(-1f, 1f);
            float tone = MathF.Sin(MathF.Tau * 185f * t) * MathF.Exp(-t / 0.06f) * 0.6f;
            s[i] = tone + (band.Process(n) * 1.3f + high.Process(n) * 0.4f) * MathF.Exp(-t / 0.09f);
        }
        return s;
    }

    public static float[] Hat(int rate, bool open, int seed)
    {
        var random = new RandomStream(seed);
        var s = new float[(int)((open ? 0.4f : 0.08f) * rate)];
        var high = Biquad.HighPass(7500f, 0.8f, rate);
        var band = Biquad.BandPass(10000f, 1.5f, rate);
        float tau = open ? 0.12f : 0.022f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = random.Range(-1f, 1f);
            s[i] = (high.Process(n) * 0.6f + band.Process(n) * 0.6f) * MathF.Exp(-t / tau);
        }
        return s;
    }

    /// <summary>Adds a one-shot sample at <paramref name="at"/> with a gain and a stereo pan (−1…1).</summary>
    public static void AddSample(float[] left, float[] right, float[] sample, int at, float gain, float pan)
    {
        float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
        int n = Math.Min(sample.Length, left.Length - at);
        for (int i = 0; i < n; i++)
        {
            left[at + i] += sample[i] * gl;
            right[at + i] += sample[i] * gr;
        }
    }

    /// <summary>A round, plucked synth bass: saw and square under a low-pass that closes after the attack.</summary>
    public static void Bass(float[] mono, int at, int length, float hz, float gain, int rate)
    {
        int release = (int)(0.03f * rate);
        int end = Math.Min(mono.Length, at + length + release);
        float phase = 0f, dt = hz / rate;
        var filter = new Svf();
        for (int i = at; i < end; i++)
        {
            float t = (float)(i - at) / rate;
            float saw = PolySaw(phase, dt);
            float square = PolySquare(phase, dt);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float cutoff = 180f + 1400f * MathF.Exp(-t / 0.07f);
            float x = filter.LowPass(0.7f * saw + 0.5f * square, cutoff, 0.35f, rate);
            float env = Attack(t, 0.004f) * Release(i, at + length, release);
            mono[i] += gain * env * (x + 0.35f * MathF.Sin(MathF.Tau * phase));
        }
    }

    /// <summary>A soft pad note: two detuned saws, filtered, slow in and out.</summary>
    public static void Pad(float[] left, float[] right, int at, int length, float hz, float gain, float pan, float brightness, int rate)
    {
        int release = (int)(0.45f * rate);
        int end = Math.Min(left.Length, at + length + release);
        float p1 = 0f, p2 = 0.37f, d1 = hz * 1.004f / rate, d2 = hz * 0.996f / rate;
        var filter = new Svf();
        float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
        for (int i = at; i < end; i++)
        {
            float t = (float)(i - at) / rate;
            float x = PolySaw(p1, d1) + PolySaw(p2, d2);
            p1 += d1;
            if (p1 >= 1f) p1 -= 1f;
            p2 += d2;
            if (p2 >= 1f) p2 -= 1f;
            float y = filter.LowPass(x, brightness * (0.7f + 0.3f * MathF.Min(1f, t / 0.3f)), 0.2f, rate);
            float env = Attack(t, 0.06f) * Release(i, at + length, release);
            left[i] += y * env * gl;
            right[i] += y * env * gr;
        }
    }

    /// <summary>
    /// A lead note. Voice 0: a mellow square; 1: a saw with a slow vibrato that grows in; 2: a plucky triangle.
    /// </summary>
    public static void Lead(float[] mono, int at, int length, float hz, float gain, int voice, int rate)
    {
        int release = (int)((voice == 2 ? 0.12f : 0.08f) * rate);
        int end = Math.Min(mono.Length, at + length + release);
        float phase = 0f;
        var filter = new Svf();
        for (int i = at; i < end; i++)
        {
            float t = (float)(i - at) / rate;
            float vibrato = 1f + 0.006f * MathF.Min(1f, t / 0.35f) * MathF.Sin(MathF.Tau * 5.2f * t);
            float dt = hz * vibrato / rate;
            float x = voice switch
            {
                0 => PolySquare(phase, dt) * 0.7f + PolySaw(phase, dt) * 0.2f,
                1 => PolySaw(phase, dt),
                _ => 1f - 4f * MathF.Abs(phase - 0.5f),
            };
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float cutoff = voice == 2 ? 900f + 3500f * MathF.Exp(-t / 0.08f) : voice == 1 ? 2600f : 2000f;
            float y = filter.LowPass(x, cutoff, 0.3f, rate);
            float env = Attack(t, voice == 2 ? 0.002f : 0.012f) * Release(i, at + length, release);
            if (voice == 2) env *= 0.45f + 0.55f * MathF.Exp(-t / 0.25f);
            mono[i] += gain * env * y;
        }
    }

    /// <summary>A short plucked note for arpeggios: a saw whose filter snaps shut.</summary>
    public static void Pluck(float[] mono, int at, float hz, float gain, int rate)
    {
        int length = (int)(0.35f * rate);
        int end = Math.Min(mono.Length, at + length);
        float phase = 0f, dt = hz / rate;
        var filter = new Svf();
        for (int i = at; i < end; i++)
        {
            float t = (float)(i - at) / rate;
            float x = PolySaw(phase, dt);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            float y = filter.LowPass(x, 500f + 4000f * MathF.Exp(-t / 0.04f), 0.25f, rate);
            mono[i] += gain * y * MathF.Exp(-t / 0.12f) * Attack(t, 0.002f);
        }
    }

    private static float Attack(float t, float seconds) => t < seconds ? t / seconds : 1f;

    // 1 until the note's end, then a linear fall over the release.
    private static float Release(int i, int noteEnd, int release) =>
        i < noteEnd ? 1f : MathF.Max(0f, 1f - (float)(i - noteEnd) / release);

    // Band-limited saw and square (polynomial corrections at the jumps), so high notes do not alias.
    private static float PolySaw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    private static float PolySquare(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float shifted = phase + 0.5f;
        if (shifted >= 1f) shifted -= 1f;
        return v - PolyBlep(shifted, dt);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A state-variable filter whose cut-off can move every sample.</summary>
    private struct Svf
    {
        private float low, band;

        public float LowPass(float x, float cutoff, float damping, int rate)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, rate * 0.2f) / rate);
            low += f * band;
            float high = x - low - damping * 2f * band;
            band += f * high;
            return low;
        }
    }
}
