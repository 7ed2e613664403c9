using System.Buffers.Binary;
using Crumple.Engine.Audio;
using Xunit;

namespace Crumple.TestSupport;

/// <summary>Reads the WAV files the mixer writes (checking the header was finished) and measures them.</summary>
public static class WavFile
{
    public static (float[][] Channels, int Rate) Read(string path)
    {
        // The header sizes must have been filled in when the capture was closed.
        var b = File.ReadAllBytes(path);
        Assert.Equal(b.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40)));
        return WavReader.Read(path);
    }

    /// <summary>Power of one frequency in a signal (Goertzel), normalised by the length.</summary>
    public static double Power(ReadOnlySpan<float> x, double frequency, int rate)
    {
        double w = 2 * Math.PI * frequency / rate;
        double k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        double p = s1 * s1 + s2 * s2 - k * s1 * s2;
        return p / ((double)x.Length * x.Length);
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }
}
