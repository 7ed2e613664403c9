using Crumple.Engine.Mathematics;

namespace Crumple.Content.Audio;

/// <summary>
/// Makes an engine loop from the firing of its cylinders. Each cylinder's exhaust blow-down is a pressure
/// pulse; the pulses (each cylinder a little different, each cycle a little rough) ring the exhaust's
/// resonances and its tail pipe; the intake strokes breathe filtered noise; the valve train ticks and the chain
/// whines. Everything repeats after a whole number of engine cycles and every filter has settled on the loop
/// before it is recorded, so the loop point has no seam.
/// <para>The loops are recorded at the voice's reference speed and played at pitch RPM / reference, so the
/// firing frequency RPM × cylinders / 120 follows the engine. Resonances are fixed in a real engine: each
/// band's loop places them at their frequency divided by the pitch the band is mostly heard at.</para>
/// </summary>
internal static class EngineSynth
{
    private const int Rate = ClipMath.Rate;

    public static float[] Loop(EngineVoice voice, EngineVoice.RevBand band)
    {
        int cycle = voice.CycleSamples;
        int length = cycle * voice.Cycles;
        // Heard at about this pitch: resonances are placed for it.
        float pitch = band.CenterRpm / voice.ReferenceRpm;
        // Roughness draws depend only on the voice, so the three loops share one firing pattern.
        var random = new RandomStream(voice.Seed);

        var pulses = PulseTrain(voice, band, length, random);
        var exhaust = Exhaust(voice, pulses, pitch);

        var noiseRandom = new RandomStream(voice.Seed * 31 + 7);
        var noise = ClipMath.WhiteNoise(length, noiseRandom);
        var intake = IntakeNoise(voice, noise, length, pitch);
        var mechanical = Mechanical(voice, noise, length, pitch);

        var mix = new float[length];
        ClipMath.Mix(mix, exhaust, 1f);
        ClipMath.Mix(mix, intake, band.Intake);
        ClipMath.Mix(mix, mechanical, band.Mechanical);

        // Normalise before the drive so it saturates by the band's amount, not by chance.
        ClipMath.Level(mix, 0.15f, 10f);
        if (band.Drive > 0f)
        {
            float d = 1f + band.Drive;
            for (int i = 0; i < length; i++) mix[i] = ClipMath.Saturate(mix[i] * d) / d * (1f + band.Drive);
        }

        // No DC, and nothing above what survives being pitched up by the top of the rev range.
        ClipMath.FilterLoop(mix, Biquad.HighPass(18f / pitch, 0.7f, Rate));
        float top = Math.Min(8500f, 19000f / (pitch * 1.6f));
        ClipMath.FilterLoop(mix, Biquad.LowPass(top, 0.7f, Rate));
        ClipMath.FilterLoop(mix, Biquad.LowPass(top, 0.7f, Rate));
        return ClipMath.Level(mix, band.Level);
    }

    /// <summary>
    /// Blow-down pulses, one per firing: a steep rise, a decay, then the reflected rarefaction, with a rush of
    /// gas noise riding on each.
    /// </summary>
    private static float[] PulseTrain(EngineVoice voice, EngineVoice.RevBand band, int length, RandomStream random)
    {
        int n = voice.Cylinders;
        int cycle = voice.CycleSamples;
        var s = new float[length];
        float rise = 0.00018f * Rate;
        float decay = voice.PulseDecay * Rate;
        int span = (int)(decay * 7f);
        float interval = (float)cycle / n;
        var gas = new RandomStream(voice.Seed * 7 + 3);
        for (int c = 0; c < voice.Cycles; c++)
        {
            for (int k = 0; k < n; k++)
            {
                float gain = voice.CylinderGain[k % voice.CylinderGain.Length];
                float timing = voice.CylinderTiming[k % voice.CylinderTiming.Length];
                // Combustion varies cycle to cycle: a lumpy idle, a cleaner top end.
                float rough = random.Range(-1f, 1f);
                float late = random.Range(-1f, 1f);
                float amplitude = gain * (1f + band.Roughness * rough);
                float start = c * cycle + (k + timing + band.Roughness * 0.04f * late) * interval;
                int first = (int)MathF.Ceiling(start);
                for (int j = 0; j < span; j++)
                {
                    float tau = first + j - start;
                    float env = tau < rise ? tau / rise : MathF.Exp(-(tau - rise) / decay);
                    float back = Bump((tau - decay * 1.6f) / (decay * 1.4f));
                    float v = env * (1f + voice.GasNoise * gas.Range(-1f, 1f)) - 0.5f * back;
                    int at = ((first + j) % length + length) % length;
                    s[at] += amplitude * v;
                }
            }
        }
        return s;
    }

    private static float Bump(float x) => x <= 0f ? 0f : x * MathF.Exp(1f - x);

    private static float[] Exhaust(EngineVoice voice, float[] pulses, float pitch)
    {
        int length = pulses.Length;
        var body = new float[length];
        ClipMath.Mix(body, pulses, voice.ExhaustDirect);
        foreach (var r in voice.Exhaust)
            ClipMath.Mix(body, ClipMath.BandLoop(pulses, r.Frequency / pitch, r.Q), r.Gain);

        // Tail pipe: a feedback comb with a damped return, run round the loop twice so it has settled.
        int delay = Math.Max(2, (int)MathF.Round(voice.PipeSeconds * pitch * Rate));
        var ring = new float[delay];
        var output = new float[length];
        float damp = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            int w = 0;
            for (int i = 0; i < length; i++)
            {
                float back = ring[w];
                damp += (back - damp) * 0.45f;
                float y = body[i] + voice.PipeFeedback * damp;
                ring[w] = y;
                if (++w == delay) w = 0;
                output[i] = y;
            }
        }
        return output;
    }

    /// <summary>Intake roar: noise swelling with each intake stroke (half a firing interval after the firing).</summary>
    private static float[] IntakeNoise(EngineVoice voice, float[] noise, int length, float pitch)
    {
        int n = voice.Cylinders;
        float interval = (float)voice.CycleSamples / n;
        var gated = new float[length];
        for (int i = 0; i < length; i++)
        {
            float phase = (i / interval + 0.5f) % 1f;
            // A swell over the first part of each stroke.
            float env = phase < 0.6f ? 0.5f - 0.5f * MathF.Cos(phase / 0.6f * MathF.Tau) : 0f;
            gated[i] = noise[i] * (0.25f + env);
        }
        var output = new float[length];
        foreach (var r in voice.Intake)
            ClipMath.Mix(output, ClipMath.BandLoop(gated, r.Frequency / pitch, r.Q), r.Gain);
        return output;
    }

    /// <summary>Valve-train ticks (two per cylinder per cycle) over a faint chain whine.</summary>
    private static float[] Mechanical(EngineVoice voice, float[] noise, int length, float pitch)
    {
        int ticks = voice.Cylinders * 2;
        float interval = (float)voice.CycleSamples / ticks;
        float tickTau = 0.0004f * Rate / pitch;
        var s = new float[length];
        for (int i = 0; i < length; i++)
        {
            float since = (i + interval * 0.37f) % interval;
            s[i] = noise[(i * 7 + 13) % length] * MathF.Exp(-since / tickTau);
        }
        var ticked = ClipMath.BandLoop(s, voice.MechanicalFrequency / pitch, 1.2f);

        // The crank turns twice per cycle: a whine at a whole order of it closes on the loop.
        double chain = 2 * Math.PI * Math.Round(voice.ChainOrder) * voice.Cycles * 2 / length;
        for (int i = 0; i < length; i++)
            ticked[i] += 0.12f * (float)Math.Sin(chain * i);
        return ticked;
    }
}
