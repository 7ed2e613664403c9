using Crumple.Engine.Audio;

namespace Crumple.Content.Audio;

/// <summary>
/// The shipped cars' engines: a busy little four for the hatchback, a deep six for the turbo coupé. Each
/// voice's three loops are made once, on first use, and shared by every car that uses the voice.
/// </summary>
internal static class EngineSounds
{
    /// <summary>The three loops of one engine and the speed they were recorded at.</summary>
    public sealed record Loops(AudioClip Low, AudioClip Medium, AudioClip High, float ReferenceRpm);

    private static readonly Dictionary<EngineVoice, Loops> made = new();

    /// <summary>1.4-litre four: nasal mid-range, thin exhaust, plenty of intake and valve noise.</summary>
    public static readonly EngineVoice Hatchback = new()
    {
        Name = "Hatchback",
        Cylinders = 4,
        CycleSamples = 1890,
        CylinderGain = [1f, 0.86f, 1.12f, 0.93f],
        CylinderTiming = [0f, 0.035f, -0.025f, 0.015f],
        PulseDecay = 0.0011f,
        GasNoise = 0.6f,
        Exhaust = [new(170f, 1.5f, 0.35f), new(520f, 2f, 0.7f), new(1350f, 2f, 0.45f), new(2600f, 2f, 0.2f)],
        ExhaustDirect = 0.6f,
        PipeSeconds = 0.0042f,
        PipeFeedback = 0.35f,
        Intake = [new(900f, 1.5f, 0.5f), new(2100f, 2f, 0.35f)],
        MechanicalFrequency = 4200f,
        ChainOrder = 28f,
        Low = new(1500f, 0.25f, 0.15f, 0.1f, 0.1f, 0.05f),
        Medium = new(3600f, 0.12f, 0.35f, 0.12f, 0.3f, 0.09f),
        High = new(5800f, 0.06f, 0.6f, 0.15f, 0.6f, 0.13f),
        Seed = 11,
    };

    /// <summary>3-litre straight six: low, round exhaust note, longer pipe, less clatter.</summary>
    public static readonly EngineVoice Coupe = new()
    {
        Name = "Coupe",
        Cylinders = 6,
        CycleSamples = 1764,
        CylinderGain = [1f, 0.94f, 1.06f, 0.97f, 1.03f, 0.91f],
        CylinderTiming = [0f, 0.02f, -0.015f, 0.01f, -0.02f, 0.012f],
        PulseDecay = 0.0015f,
        GasNoise = 0.45f,
        Exhaust = [new(95f, 1.5f, 0.5f), new(310f, 2f, 0.7f), new(780f, 2.5f, 0.5f), new(1700f, 2f, 0.2f)],
        ExhaustDirect = 0.5f,
        PipeSeconds = 0.0068f,
        PipeFeedback = 0.4f,
        Intake = [new(650f, 1.4f, 0.4f), new(1500f, 2f, 0.25f)],
        MechanicalFrequency = 3200f,
        ChainOrder = 31f,
        Low = new(1600f, 0.2f, 0.1f, 0.06f, 0.15f, 0.06f),
        Medium = new(3800f, 0.1f, 0.3f, 0.08f, 0.35f, 0.1f),
        High = new(6200f, 0.05f, 0.5f, 0.1f, 0.7f, 0.14f),
        Seed = 23,
    };

    /// <summary>2.1-litre turbo five: the rally car's uneven, warbling bark between the four and the six.</summary>
    public static readonly EngineVoice Rally = new()
    {
        Name = "Rally",
        Cylinders = 5,
        CycleSamples = 1800,
        CylinderGain = [1f, 0.9f, 1.1f, 0.88f, 1.05f],
        CylinderTiming = [0f, 0.04f, -0.03f, 0.02f, -0.015f],
        PulseDecay = 0.0012f,
        GasNoise = 0.65f,
        Exhaust = [new(130f, 1.8f, 0.5f), new(420f, 2f, 0.8f), new(1100f, 2.2f, 0.45f), new(2200f, 2f, 0.25f)],
        ExhaustDirect = 0.55f,
        PipeSeconds = 0.005f,
        PipeFeedback = 0.45f,
        Intake = [new(800f, 1.5f, 0.5f), new(1900f, 2f, 0.35f)],
        MechanicalFrequency = 3800f,
        ChainOrder = 26f,
        Low = new(1600f, 0.3f, 0.15f, 0.1f, 0.2f, 0.055f),
        Medium = new(3700f, 0.15f, 0.4f, 0.12f, 0.4f, 0.095f),
        High = new(5900f, 0.08f, 0.6f, 0.14f, 0.7f, 0.135f),
        Seed = 37,
    };

    /// <summary>The voice's loops, made on first use.</summary>
    public static Loops For(EngineVoice voice)
    {
        lock (made)
        {
            if (made.TryGetValue(voice, out var loops)) return loops;
            loops = new Loops(
                ClipMath.Clip(voice.Name + " engine low", EngineSynth.Loop(voice, voice.Low)),
                ClipMath.Clip(voice.Name + " engine medium", EngineSynth.Loop(voice, voice.Medium)),
                ClipMath.Clip(voice.Name + " engine high", EngineSynth.Loop(voice, voice.High)),
                voice.ReferenceRpm);
            made[voice] = loops;
            return loops;
        }
    }
}
