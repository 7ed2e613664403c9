namespace Crumple.Content.Audio;

/// <summary>
/// What one engine sounds like: its cylinders and how evenly they fire, its exhaust and intake resonances and
/// its mechanical noise, and the three rev bands its loops are made for. <see cref="EngineSynth"/> turns it into
/// the low, medium and high loops.
/// </summary>
internal sealed class EngineVoice
{
    /// <summary>One resonance of the exhaust or intake: centre (Hz, as heard), sharpness and level.</summary>
    public readonly record struct Resonance(float Frequency, float Q, float Gain);

    /// <summary>
    /// A rev band: the loop for it is voiced for <see cref="CenterRpm"/> (where its resonances land where they
    /// belong) and says how rough, how breathy, how mechanical and how hard-driven it is, and how loud (RMS).
    /// </summary>
    public readonly record struct RevBand(float CenterRpm, float Roughness, float Intake, float Mechanical, float Drive, float Level);

    public string Name = "Engine";

    public int Cylinders = 4;

    /// <summary>
    /// Samples per engine cycle (two crank turns) in the loops; the loops are recorded at the engine speed this
    /// gives (<see cref="ReferenceRpm"/>), and a whole number of samples per cycle makes every cycle the same length.
    /// </summary>
    public int CycleSamples = 1890;

    /// <summary>Engine cycles in each loop: enough that the cycle-to-cycle variation does not sound repeated.</summary>
    public int Cycles = 32;

    /// <summary>Relative strength of each cylinder's firing, in firing order (real engines are never quite even).</summary>
    public float[] CylinderGain = [1f, 0.9f, 1.08f, 0.95f];

    /// <summary>Early or late firing of each cylinder, as a share of the firing interval.</summary>
    public float[] CylinderTiming = [0f, 0.03f, -0.02f, 0.015f];

    /// <summary>Decay time of a blow-down pulse at the reference speed, seconds (shorter is brighter).</summary>
    public float PulseDecay = 0.0012f;

    /// <summary>Turbulent gas noise riding on each pulse, relative to it (rasp).</summary>
    public float GasNoise = 0.5f;

    /// <summary>Resonances of the exhaust body and silencer.</summary>
    public Resonance[] Exhaust = [];

    /// <summary>Share of the plain pulse train (unresonated) in the exhaust.</summary>
    public float ExhaustDirect = 0.3f;

    /// <summary>Round-trip time of the tail pipe (sets its comb of resonances), seconds as heard.</summary>
    public float PipeSeconds = 0.0045f;

    public float PipeFeedback = 0.45f;

    /// <summary>Intake roar resonances (noise shaped by the intake strokes).</summary>
    public Resonance[] Intake = [];

    /// <summary>Centre of the valve-train and chain noise, Hz as heard.</summary>
    public float MechanicalFrequency = 3800f;

    /// <summary>Timing-chain whine as a multiple of the crank speed.</summary>
    public float ChainOrder = 28f;

    public RevBand Low, Medium, High;

    public int Seed = 1;

    /// <summary>Engine speed the loops are recorded at: a source pitch of RPM / ReferenceRpm plays them at RPM.</summary>
    public float ReferenceRpm => ClipMath.Rate * 120f / CycleSamples;
}
