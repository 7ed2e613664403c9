using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// Tyres on each ground: a rolling loop (asphalt hum, grass swish, dirt crunch) and a skid loop (squeal on
/// asphalt, scrub on grass and dirt). All two-second seamless loops, made once on first use.
/// </summary>
internal static class TyreSounds
{
    private const int Rate = ClipMath.Rate;
    private const float LoopSeconds = 2f;

    private static AudioClip? asphaltRoll, grassRoll, dirtRoll, asphaltSkid, grassSkid, dirtSkid;

    public static AudioClip AsphaltRoll => asphaltRoll ??= ClipMath.Clip("Tyres rolling on asphalt", BuildAsphaltRoll());

    public static AudioClip GrassRoll => grassRoll ??= ClipMath.Clip("Tyres rolling on grass", BuildGrassRoll());

    public static AudioClip DirtRoll => dirtRoll ??= ClipMath.Clip("Tyres rolling on dirt", BuildDirtRoll());

    public static AudioClip AsphaltSkid => asphaltSkid ??= ClipMath.Clip("Tyres squealing on asphalt", BuildAsphaltSkid());

    public static AudioClip GrassSkid => grassSkid ??= ClipMath.Clip("Tyres scrubbing on grass", BuildGrassSkid());

    public static AudioClip DirtSkid => dirtSkid ??= ClipMath.Clip("Tyres sliding on dirt", BuildDirtSkid());

    // A low road roar: noise with its top rolled off, a rumble under it and the faint hiss of the tread.
    private static float[] BuildAsphaltRoll()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(61);
        var noise = ClipMath.WhiteNoise(length, random);
        var s = ClipMath.BandLoop(noise, 320f, 0.6f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 90f, 1.2f), 1.2f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 1500f, 1f), 0.12f);
        var swell = ClipMath.LoopCurve(length, 14, random);
        for (int i = 0; i < length; i++) s[i] *= 1f + 0.15f * swell[i];
        return ClipMath.Level(s, 0.1f);
    }

    // Blades brushing the tyre: airy noise that swells and falls, with leaves ticking over a soft rumble.
    private static float[] BuildGrassRoll()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(62);
        var noise = ClipMath.WhiteNoise(length, random);
        var swish = ClipMath.BandLoop(noise, 2600f, 0.8f);
        var swell = ClipMath.LoopCurve(length, 22, random);
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = swish[i] * (0.55f + 0.45f * swell[i]);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 120f, 1f), 0.8f);
        AddGrains(s, 120, 3000f, 6500f, 0.0015f, 0.05f, 0.15f, random);
        return ClipMath.Level(s, 0.1f);
    }

    // Gravel under the tread: a steady patter of small stones over a rough rumble.
    private static float[] BuildDirtRoll()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(63);
        var noise = ClipMath.WhiteNoise(length, random);
        var s = ClipMath.BandLoop(noise, 150f, 0.9f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 1800f, 0.8f), 0.25f);
        AddGrains(s, 380, 1400f, 5000f, 0.0025f, 0.12f, 0.4f, random);
        return ClipMath.Level(s, 0.15f);
    }

    // Rubber squeal: a wavering tone near 1.1 kHz with an inharmonic overtone, over the scrub of the tread.
    private static float[] BuildAsphaltSkid()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(64);
        var wander = ClipMath.LoopCurve(length, 10, random);
        var flutter = ClipMath.LoopCurve(length, 160, random);
        double mean = 0;
        foreach (float w in wander) mean += w;
        mean /= length;
        var s = new float[length];
        double phase = 0;
        // A whole number of base cycles per loop; the wander averages out to zero.
        double step = 2 * Math.PI * Math.Round(1100 * LoopSeconds) / length;
        for (int i = 0; i < length; i++)
        {
            float amp = 0.75f + 0.25f * flutter[i];
            s[i] = amp * (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase + 1) + 0.18 * Math.Sin(3 * phase + 2));
            phase += step * (1 + 0.07 * (wander[i] - mean));
        }
        var noise = ClipMath.WhiteNoise(length, random);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 2200f, 0.9f), 1.6f);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 400f, 1f), 0.5f);
        return ClipMath.Level(s, 0.14f);
    }

    // Grass torn by a sliding tyre: a broad, choppy scrub with ripping bits.
    private static float[] BuildGrassSkid()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(65);
        var noise = ClipMath.WhiteNoise(length, random);
        var scrub = ClipMath.BandLoop(noise, 900f, 0.6f);
        var chop = ClipMath.LoopCurve(length, 60, random);
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = scrub[i] * (0.6f + 0.4f * chop[i]);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 3500f, 1f), 0.35f);
        AddGrains(s, 90, 600f, 2000f, 0.006f, 0.1f, 0.3f, random);
        return ClipMath.Level(s, 0.13f);
    }

    // A tyre ploughing gravel: dense stone spray and hiss over the rumble.
    private static float[] BuildDirtSkid()
    {
        int length = ClipMath.Frames(LoopSeconds);
        var random = new RandomStream(66);
        var noise = ClipMath.WhiteNoise(length, random);
        var s = ClipMath.BandLoop(noise, 1800f, 0.7f);
        for (int i = 0; i < length; i++) s[i] *= 0.5f;
        ClipMath.Mix(s, ClipMath.BandLoop(noise, 200f, 0.9f), 0.8f);
        AddGrains(s, 700, 900f, 4500f, 0.0025f, 0.08f, 0.35f, random);
        return ClipMath.Level(s, 0.13f);
    }

    /// <summary>
    /// Scatters short decaying ticks (stones, blades) round a loop: <paramref name="perSecond"/> of them at
    /// random pitches and strengths; a tick that runs past the end carries on at the start.
    /// </summary>
    public static void AddGrains(float[] s, int perSecond, float minHz, float maxHz, float tau, float minAmp, float maxAmp, RandomStream random)
    {
        int count = (int)(perSecond * (float)s.Length / Rate);
        int span = (int)(tau * 6f * Rate);
        for (int g = 0; g < count; g++)
        {
            int start = (int)(random.Value * s.Length);
            float f = random.Range(minHz, maxHz);
            float a = random.Range(minAmp, maxAmp) * (random.Value < 0.5f ? -1f : 1f);
            float w = MathF.Tau * f / Rate;
            for (int j = 0; j < span; j++)
                s[(start + j) % s.Length] += a * MathF.Exp(-j / (tau * Rate)) * MathF.Sin(w * j);
        }
    }
}
