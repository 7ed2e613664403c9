using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Timing;

namespace Crumple.Game.Tests.Fx;

/// <summary>
/// Listens to the finished mix through the mixer's tap: keeps the samples (left and right averaged), the peak
/// of either channel, and where each frame's sound starts, and measures what it heard.
/// </summary>
internal sealed class MixRecorder : IDisposable
{
    private readonly List<float> samples = new();
    private readonly Dictionary<long, int> frameStarts = new();
    private readonly Mixer mixer;

    public MixRecorder()
    {
        mixer = EngineSystems.Get<Mixer>();
        mixer.Tap = Take;
    }

    public int Rate => mixer.SampleRate;

    /// <summary>Largest absolute sample of either channel so far.</summary>
    public float Peak { get; private set; }

    public int Count => samples.Count;

    public float[] Samples => samples.ToArray();

    /// <summary>Index of the first sample mixed in the frame with that <see cref="GameTime.FrameCount"/>.</summary>
    public int StartOfFrame(long frame) => frameStarts.TryGetValue(frame, out int at) ? at : -1;

    public ReadOnlySpan<float> Window(int from, int length)
    {
        from = Math.Clamp(from, 0, samples.Count);
        length = Math.Clamp(length, 0, samples.Count - from);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples).Slice(from, length);
    }

    public void Clear()
    {
        samples.Clear();
        frameStarts.Clear();
        Peak = 0f;
    }

    public void Dispose() => mixer.Tap = null;

    private void Take(ReadOnlySpan<float> block)
    {
        frameStarts.TryAdd(GameTime.FrameCount, samples.Count);
        for (int i = 0; i + 1 < block.Length; i += 2)
        {
            Peak = MathF.Max(Peak, MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1])));
            samples.Add(0.5f * (block[i] + block[i + 1]));
        }
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    public static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    /// <summary>Power spectrum (Hann window, zero-padded to a power of two) and the width of one bin in Hz.</summary>
    public static (double[] Power, double BinHz) Spectrum(ReadOnlySpan<float> x, int rate, int minSize = 0)
    {
        int n = 1;
        while (n < Math.Max(x.Length, minSize)) n *= 2;
        var buffer = new Complex[n];
        for (int i = 0; i < x.Length; i++)
            buffer[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, x.Length - 1)));
        Fft(buffer);
        var power = new double[n / 2];
        for (int k = 0; k < n / 2; k++) power[k] = buffer[k].Real * buffer[k].Real + buffer[k].Imaginary * buffer[k].Imaginary;
        return (power, (double)rate / n);
    }

    /// <summary>Share (0…1) of a window's energy between two frequencies.</summary>
    public static double BandShare(ReadOnlySpan<float> x, int rate, double lowHz, double highHz)
    {
        var (power, bin) = Spectrum(x, rate);
        double band = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            total += power[k];
            double f = k * bin;
            if (f >= lowHz && f < highHz) band += power[k];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>Energy-weighted mean frequency of a window.</summary>
    public static double Centroid(ReadOnlySpan<float> x, int rate)
    {
        var (power, bin) = Spectrum(x, rate);
        double weighted = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            weighted += power[k] * k * bin;
            total += power[k];
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// The fundamental of a harmonic sound, searched between two frequencies: the candidate whose first four
    /// harmonics hold the most energy (so a missing or weak first harmonic still gives the right answer).
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> x, int rate, double lowHz, double highHz)
    {
        var (power, bin) = Spectrum(x, rate, 1 << 16);
        double best = lowHz, bestScore = -1;
        for (double f = lowHz; f <= highHz; f *= 1.002)
        {
            double score = 0;
            for (int h = 1; h <= 4; h++)
            {
                int k = (int)Math.Round(h * f / bin);
                if (k >= power.Length - 1) break;
                score += Math.Sqrt(Math.Max(power[k], Math.Max(power[k - 1], power[k + 1])));
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = f;
            }
        }
        return best;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
