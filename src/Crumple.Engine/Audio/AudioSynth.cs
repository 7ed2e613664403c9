using Crumple.Engine.Mathematics;

namespace Crumple.Engine.Audio;

/// <summary>
/// Builds clips from formulas, for content that synthesises its sounds. Every generator makes a mono clip at
/// <see cref="DefaultRate"/> unless told otherwise. Loops come out seamless when the length holds a whole
/// number of periods (see <see cref="LoopLength"/>).
/// </summary>
public static class AudioSynth
{
    public const int DefaultRate = 44100;

    /// <summary>A clip whose sample at time t (seconds) is <paramref name="wave"/>(t), clamped to −1…1.</summary>
    public static AudioClip FromFunction(string name, float seconds, Func<double, float> wave, int rate = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int frames = Math.Max(1, (int)Math.Round(seconds * rate));
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = Math.Clamp(wave((double)i / rate), -1f, 1f);
        return new AudioClip(name, s, 1, rate);
    }

    /// <summary>A sine tone.</summary>
    public static AudioClip Sine(string name, float frequency, float seconds, float amplitude = 0.5f, int rate = DefaultRate)
        => FromFunction(name, seconds, t => amplitude * (float)Math.Sin(2 * Math.PI * frequency * t), rate);

    /// <summary>A square wave.</summary>
    public static AudioClip Square(string name, float frequency, float seconds, float amplitude = 0.3f, int rate = DefaultRate)
        => FromFunction(name, seconds, t => amplitude * (Frac(frequency * t) < 0.5 ? 1f : -1f), rate);

    /// <summary>A rising sawtooth.</summary>
    public static AudioClip Saw(string name, float frequency, float seconds, float amplitude = 0.3f, int rate = DefaultRate)
        => FromFunction(name, seconds, t => amplitude * (float)(2 * Frac(frequency * t) - 1), rate);

    /// <summary>White noise from a fixed seed (the same clip every run).</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.3f, int seed = 1, int rate = DefaultRate)
    {
        var rng = new RandomStream(seed);
        return FromFunction(name, seconds, _ => amplitude * rng.Range(-1f, 1f), rate);
    }

    /// <summary>
    /// Multiplies a clip in place by an attack-decay envelope: a linear rise over <paramref name="attack"/>
    /// seconds, then an exponential fall with time constant <paramref name="decay"/> (one-shots: impacts, pops).
    /// </summary>
    public static AudioClip Envelope(AudioClip clip, float attack, float decay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = clip.Samples;
        int ch = clip.Channels;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            double t = (double)f / clip.Frequency;
            double g = t < attack ? t / attack : Math.Exp(-(t - attack) / Math.Max(decay, 1e-4));
            for (int c = 0; c < ch; c++) s[f * ch + c] *= (float)g;
        }
        return clip;
    }

    /// <summary>Longest length not above <paramref name="seconds"/> holding whole periods of <paramref name="frequency"/>.</summary>
    public static float LoopLength(float frequency, float seconds)
    {
        if (frequency <= 0) return seconds;
        double periods = Math.Max(1, Math.Floor(seconds * frequency));
        return (float)(periods / frequency);
    }

    private static double Frac(double x) => x - Math.Floor(x);
}
