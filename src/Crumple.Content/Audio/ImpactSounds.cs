using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// Body sounds: suspension thumps, impacts by strength against concrete and against metal, and the scraping
/// loops of a body sliding along a wall or another car. Made once on first use.
/// </summary>
internal static class ImpactSounds
{
    private const int Rate = ClipMath.Rate;

    private static AudioClip? thumpLow, thumpMedium, thumpHigh;
    private static AudioClip? concreteLight, concreteMedium, concreteHeavy, metalLight, metalMedium, metalHeavy;
    private static AudioClip? scrapeConcrete, scrapeMetal;

    /// <summary>A soft thud: a bump taken by the springs.</summary>
    public static AudioClip ThumpLow => thumpLow ??= ClipMath.Clip("Suspension thump low", BuildThump(71, 85f, 0.05f, 0f, 0f));

    /// <summary>A firmer knock with a little rattle.</summary>
    public static AudioClip ThumpMedium => thumpMedium ??= ClipMath.Clip("Suspension thump medium", BuildThump(72, 70f, 0.07f, 0.25f, 0f));

    /// <summary>Bottoming out: a heavy thud, a spring's twang and loose bits rattling.</summary>
    public static AudioClip ThumpHigh => thumpHigh ??= ClipMath.Clip("Suspension thump high", BuildThump(73, 58f, 0.1f, 0.45f, 0.35f));

    /// <summary>A tap against a wall: a hollow panel knock.</summary>
    public static AudioClip ConcreteLight => concreteLight ??= ClipMath.Clip("Knock on concrete", BuildImpact(81, Strength.Light, metal: false));

    public static AudioClip ConcreteMedium => concreteMedium ??= ClipMath.Clip("Hit on concrete", BuildImpact(82, Strength.Medium, metal: false));

    /// <summary>A car hitting a wall hard: a deep boom, crumpling sheet metal and falling debris.</summary>
    public static AudioClip ConcreteHeavy => concreteHeavy ??= ClipMath.Clip("Crash into concrete", BuildImpact(83, Strength.Heavy, metal: false));

    /// <summary>A tap against another car or a metal prop: a ringing clank.</summary>
    public static AudioClip MetalLight => metalLight ??= ClipMath.Clip("Knock on metal", BuildImpact(84, Strength.Light, metal: true));

    public static AudioClip MetalMedium => metalMedium ??= ClipMath.Clip("Hit on metal", BuildImpact(85, Strength.Medium, metal: true));

    /// <summary>Two cars colliding: a crunch with long metal ring.</summary>
    public static AudioClip MetalHeavy => metalHeavy ??= ClipMath.Clip("Crash into metal", BuildImpact(86, Strength.Heavy, metal: true));

    /// <summary>Loop: steel grinding along concrete, gritty and rough.</summary>
    public static AudioClip ScrapeConcrete => scrapeConcrete ??= ClipMath.Clip("Scrape on concrete", BuildScrape(91, metal: false));

    /// <summary>Loop: steel sliding on steel, screeching.</summary>
    public static AudioClip ScrapeMetal => scrapeMetal ??= ClipMath.Clip("Scrape on metal", BuildScrape(92, metal: true));

    private enum Strength { Light, Medium, Heavy }

    private static float[] BuildThump(int seed, float frequency, float tau, float rattle, float spring)
    {
        int length = ClipMath.Frames(0.2f + tau * 5f);
        var random = new RandomStream(seed);
        var s = new float[length];
        // The body of the thud: a low tone that sags in pitch, and a puff of low noise.
        ClipMath.AddMode(s, 0f, frequency, 1f, tau, 0.7f);
        ClipMath.AddMode(s, 0f, frequency * 2.3f, 0.3f, tau * 0.5f);
        ClipMath.AddBurst(s, 0f, 160f, 0.8f, 0.6f, 0.002f, tau * 0.6f, random);
        if (rattle > 0f)
        {
            for (int k = 0; k < 5; k++)
                ClipMath.AddMode(s, random.Range(0f, 0.06f), random.Range(700f, 2200f), rattle * random.Range(0.2f, 0.45f), random.Range(0.01f, 0.03f));
        }
        if (spring > 0f) ClipMath.AddMode(s, 0.005f, 240f, spring, 0.12f, 0.9f);
        return ClipMath.FadeEnds(ClipMath.PeakLevel(s, 0.7f), 0.0005f, 0.03f);
    }

    private static float[] BuildImpact(int seed, Strength strength, bool metal)
    {
        float seconds = strength switch { Strength.Light => 0.45f, Strength.Medium => 0.8f, _ => 1.6f };
        int length = ClipMath.Frames(seconds);
        var random = new RandomStream(seed);
        var s = new float[length];
        float size = strength switch { Strength.Light => 0.35f, Strength.Medium => 0.7f, _ => 1f };

        // The blow: a low thump, deeper and longer for harder hits and against the wall's mass.
        float boom = metal ? 95f : 65f;
        ClipMath.AddMode(s, 0f, boom / (0.6f + 0.4f * size), size, 0.03f + 0.09f * size, 0.75f);
        ClipMath.AddBurst(s, 0f, metal ? 1400f : 700f, 0.7f, 0.5f + 0.6f * size, 0.001f, 0.01f + 0.05f * size, random);

        // Sheet-metal modes of the car's panel; metal on metal rings longer and brighter.
        int modes = strength == Strength.Light ? 5 : 10;
        float ring = metal ? 2.2f : 1f;
        for (int k = 0; k < modes; k++)
        {
            float f = random.Range(180f, metal ? 3800f : 2200f) * (1f + 0.1f * k);
            float tau = random.Range(0.03f, 0.12f) * ring * (0.6f + 0.6f * size);
            ClipMath.AddMode(s, random.Range(0f, 0.01f), f, random.Range(0.12f, 0.3f) * size, tau, random.Range(0.98f, 1.01f));
        }

        if (strength != Strength.Light)
        {
            // Crumpling: a thicket of cracks that thins out as the panel settles.
            int cracks = strength == Strength.Heavy ? 140 : 45;
            float spread = strength == Strength.Heavy ? 0.45f : 0.2f;
            for (int k = 0; k < cracks; k++)
            {
                float start = spread * MathF.Pow(random.Value, 2.2f);
                float a = random.Range(0.05f, 0.25f) * (1f - start / (spread * 1.2f));
                ClipMath.AddBurst(s, start, random.Range(800f, 5500f), 1.5f, a, 0.0003f, random.Range(0.002f, 0.008f), random);
            }
        }
        if (strength == Strength.Heavy)
        {
            // Debris: glass and plastic bits falling a moment later.
            for (int k = 0; k < 26; k++)
                ClipMath.AddMode(s, random.Range(0.2f, 1f), random.Range(2500f, 7000f), random.Range(0.02f, 0.07f), random.Range(0.005f, 0.02f));
        }
        ClipMath.Filter(s, Biquad.HighPass(30f, 0.7f, Rate));
        // Crashes are dense, not spiky: squash the peaks so the body of the hit carries its weight.
        ClipMath.PeakLevel(s, 1f);
        float drive = strength switch { Strength.Light => 1.5f, Strength.Medium => 3f, _ => 5f };
        for (int i = 0; i < length; i++) s[i] = ClipMath.Saturate(s[i] * drive);
        float peak = strength switch { Strength.Light => 0.6f, Strength.Medium => 0.8f, _ => 0.9f };
        return ClipMath.FadeEnds(ClipMath.PeakLevel(s, peak), 0.0003f, 0.08f);
    }

    private static float[] BuildScrape(int seed, bool metal)
    {
        int length = ClipMath.Frames(2f);
        var random = new RandomStream(seed);
        var noise = ClipMath.WhiteNoise(length, random);
        // Grinding: bright noise chopped fast and irregularly by the rough surface.
        var grind = ClipMath.BandLoop(noise, metal ? 3200f : 2000f, metal ? 1.4f : 0.8f);
        var chop = ClipMath.LoopCurve(length, metal ? 120 : 340, random);
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = grind[i] * (0.55f + 0.45f * chop[i]);
        ClipMath.Mix(s, ClipMath.BandLoop(noise, metal ? 500f : 250f, 1f), metal ? 0.4f : 0.9f);
        if (metal)
        {
            // Screech: partials that wander, each a whole number of cycles per loop.
            var wander = ClipMath.LoopCurve(length, 8, random);
            foreach (var (hz, amp) in new[] { (1870.0, 0.25), (2930.0, 0.16), (4410.0, 0.08) })
            {
                double phase = 0, step = 2 * Math.PI * Math.Round(hz * 2) / length;
                for (int i = 0; i < length; i++)
                {
                    s[i] += (float)(amp * (0.6 + 0.4 * wander[i]) * Math.Sin(phase));
                    phase += step;
                }
            }
        }
        else
        {
            TyreSounds.AddGrains(s, 220, 1500f, 6000f, 0.002f, 0.05f, 0.18f, random);
        }
        return ClipMath.Level(s, 0.14f);
    }
}
