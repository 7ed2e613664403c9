using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>Forced-induction and exhaust extras: turbo whine, blow-off valve, boost rush and backfire pops.</summary>
internal static class TurboSounds
{
    private const int Rate = ClipMath.Rate;

    private static AudioClip? whine, blowOff, boost;
    private static AudioClip[]? backfires;

    /// <summary>Loop: the compressor's whistle (about 2.6 kHz at pitch 1) with a breath of air round it.</summary>
    public static AudioClip Whine => whine ??= ClipMath.Clip("Turbo whine", BuildWhine());

    /// <summary>One-shot: the blow-off valve dumping boost, a bright hiss that falls away with a flutter.</summary>
    public static AudioClip BlowOff => blowOff ??= ClipMath.Clip("Turbo blow-off", BuildBlowOff());

    /// <summary>Loop: the rush of the boost (nitrous-style hiss over a low roar).</summary>
    public static AudioClip Boost => boost ??= ClipMath.Clip("Boost", BuildBoost());

    /// <summary>Four different backfire pops, from a dull thud to a sharp crack with crackle.</summary>
    public static IReadOnlyList<AudioClip> Backfires => backfires ??=
    [
        ClipMath.Clip("Backfire 1", BuildBackfire(1, 420f, 0.018f, 2)),
        ClipMath.Clip("Backfire 2", BuildBackfire(2, 300f, 0.025f, 4)),
        ClipMath.Clip("Backfire 3", BuildBackfire(3, 560f, 0.012f, 1)),
        ClipMath.Clip("Backfire 4", BuildBackfire(4, 360f, 0.02f, 6)),
    ];

    private static float[] BuildWhine()
    {
        int length = ClipMath.Frames(1f);
        var random = new RandomStream(41);
        var wobble = ClipMath.LoopCurve(length, 6, random);
        var s = new float[length];
        Tone(s, 2600, wobble);
        var air = ClipMath.WhiteNoise(length, random);
        ClipMath.FilterLoop(air, Biquad.BandPass(2600f, 6f, Rate));
        ClipMath.Mix(s, air, 0.6f);
        return ClipMath.Level(s, 0.12f);
    }

    // A whistle of whole cycles per loop, its pitch wavering with the curve (mean taken out, so it still closes).
    private static void Tone(float[] s, double cycles, float[] wobble)
    {
        double mean = 0;
        foreach (float w in wobble) mean += w;
        mean /= wobble.Length;
        double phase = 0;
        double step = 2 * Math.PI * cycles / s.Length;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)(0.8 * Math.Sin(phase) + 0.15 * Math.Sin(2 * phase + 0.4) + 0.05 * Math.Sin(3 * phase));
            phase += step * (1 + 0.004 * (wobble[i] - mean));
        }
    }

    private static float[] BuildBlowOff()
    {
        int length = ClipMath.Frames(0.75f);
        var random = new RandomStream(43);
        var s = new float[length];
        var high = Biquad.BandPass(4200f, 1.2f, Rate);
        var low = Biquad.BandPass(1800f, 1.5f, Rate);
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            float env = t < 0.012f ? t / 0.012f : MathF.Exp(-(t - 0.012f) / 0.16f);
            // The valve chatters as the pressure falls.
            float flutter = 1f - 0.35f * MathF.Max(0f, MathF.Sin(MathF.Tau * 22f * t)) * MathF.Exp(-t / 0.3f);
            float n = random.Range(-1f, 1f);
            s[i] = env * flutter * (high.Process(n) * 1.4f + low.Process(n) * (0.3f + 0.7f * MathF.Min(1f, t / 0.2f)));
        }
        return ClipMath.FadeEnds(ClipMath.PeakLevel(s, 0.8f), 0.001f, 0.05f);
    }

    private static float[] BuildBoost()
    {
        int length = ClipMath.Frames(1.5f);
        var random = new RandomStream(47);
        var hiss = ClipMath.WhiteNoise(length, random);
        ClipMath.FilterLoop(hiss, Biquad.HighPass(2500f, 0.7f, Rate));
        var roar = ClipMath.WhiteNoise(length, random);
        ClipMath.FilterLoop(roar, Biquad.BandPass(180f, 0.8f, Rate));
        var swell = ClipMath.LoopCurve(length, 9, random);
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = hiss[i] * (0.8f + 0.2f * swell[i]) + roar[i] * 1.5f;
        return ClipMath.Level(s, 0.12f);
    }

    private static float[] BuildBackfire(int seed, float body, float tail, int crackles)
    {
        int length = ClipMath.Frames(0.45f);
        var random = new RandomStream(50 + seed);
        var s = new float[length];
        // The bang: an impulse through a resonant low-pass, with a short noise blast.
        var lowPass = Biquad.LowPass(body, 2.2f, Rate);
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            float kick = i < 20 ? 1f - i / 20f : 0f;
            float blast = random.Range(-1f, 1f) * MathF.Exp(-t / tail);
            s[i] = lowPass.Process(kick * 6f + blast * 2.5f) + blast * 0.5f;
        }
        // Crackle: a few small late pops.
        for (int c = 0; c < crackles; c++)
            ClipMath.AddBurst(s, random.Range(0.04f, 0.3f), random.Range(900f, 2500f), 1.2f, random.Range(0.15f, 0.35f), 0.0005f, 0.004f, random);
        return ClipMath.FadeEnds(ClipMath.PeakLevel(s, 0.9f), 0.0002f, 0.05f);
    }
}
