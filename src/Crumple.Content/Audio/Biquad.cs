/*
 * Filters audio one sample at a time: a factory turns frequency and Q into five coefficients, and
 * Process applies them while remembering recent samples. That memory lives in the struct, so a
 * copy carries on separately, and samples must arrive in order.
 */
namespace Crumple.Content.Audio;

/// <summary>A second-order filter section (the usual audio-cookbook shapes), run sample by sample.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    /// <summary>
    /// The last two inputs and outputs, newest first; a new filter starts with zeros, as if after
    /// silence.
    /// </summary>
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float frequency, float q, int rate) => Make(frequency, q, rate, Shape.LowPass);

    public static Biquad HighPass(float frequency, float q, int rate) => Make(frequency, q, rate, Shape.HighPass);

    /// <summary>Band-pass with a peak gain of 1 at <paramref name="frequency"/>.</summary>
    public static Biquad BandPass(float frequency, float q, int rate) => Make(frequency, q, rate, Shape.BandPass);

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values move first, otherwise x1 would be lost before x2 takes it.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    private enum Shape { LowPass, HighPass, BandPass }

    private static Biquad Make(float frequency, float q, int rate, Shape shape)
    {
        // Keeps the frequency below half the sample rate: at 44100 the ceiling is 19845 Hz.
        float f = Math.Clamp(frequency, 10f, rate * 0.45f);
        double w = 2 * Math.PI * f / rate;
        // The floor on q prevents division by zero.
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05f));
        double a0 = 1 + alpha;
        double nb0, nb1, nb2;
        switch (shape)
        {
            case Shape.LowPass:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = nb0;
                break;
            case Shape.HighPass:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = nb0;
                break;
            default:
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
        }
        // Dividing by a0 here spares Process a division per sample. For a low-pass, a constant
        // input keeps its level, as both coefficient sums equal 2 - 2cos.
        return new Biquad
        {
            b0 = (float)(nb0 / a0),
            b1 = (float)(nb1 / a0),
            b2 = (float)(nb2 / a0),
            a1 = (float)(-2 * cos / a0),
            a2 = (float)((1 - alpha) / a0),
        };
    }
}
