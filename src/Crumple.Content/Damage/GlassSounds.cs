using Crumple.Content.Audio;
using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Damage;

/// <summary>Synthesised glass sounds.</summary>
public static class GlassSounds
{
    private static AudioClip? shatter;

    /// <summary>
    /// A breaking window: a short bright crash of noise, then a shower of high, quickly fading tinkles
    /// (about 0.9 s, mono, deterministic). Built once and shared.
    /// </summary>
    public static AudioClip Shatter => shatter ??= BuildShatter();

    private static AudioClip BuildShatter()
    {
        const int rate = AudioSynth.DefaultRate;
        const float seconds = 0.9f;
        var rng = new RandomStream(7);
        int frames = (int)(seconds * rate);
        var samples = new float[frames];

        // The crack: white noise, high-passed (difference of neighbours), with a fast decay.
        float last = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / rate;
            float noise = rng.Range(-1f, 1f);
            float bright = noise - last;
            last = noise;
            samples[i] += 0.55f * bright * MathF.Exp(-t / 0.05f) + 0.2f * noise * MathF.Exp(-t / 0.15f);
        }

        // The shower: 40 pings of 2.5–8 kHz scattered over the first 0.6 s, each a few tens of milliseconds long.
        for (int p = 0; p < 40; p++)
        {
            float start = 0.6f * MathF.Pow(rng.Value, 1.6f);
            float freq = 2500f + 5500f * rng.Value;
            float decay = 0.01f + 0.03f * rng.Value;
            float amp = (0.12f + 0.18f * rng.Value) * (1f - start);
            int from = (int)(start * rate);
            int to = Math.Min(frames, from + (int)(decay * 6f * rate));
            for (int i = from; i < to; i++)
            {
                float t = (float)(i - from) / rate;
                samples[i] += amp * MathF.Sin(MathF.Tau * freq * t) * MathF.Exp(-t / decay);
            }
        }

        // Loud, but with room for the crash it belongs to; faded in so it does not start with a click.
        return new AudioClip("Glass shatter", ClipMath.FadeEnds(ClipMath.PeakLevel(samples, 0.6f), 0.0005f, 0.05f), 1, rate);
    }
}
