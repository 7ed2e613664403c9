using System.Buffers.Binary;
using Xunit;

namespace Crumple.TestSupport;

/// <summary>Reads the 16-bit PCM WAV files the mixer writes, as float channels.</summary>
public static class WavFile
{
    public static (float[][] Channels, int Rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22));
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, dataBytes);
        int frames = dataBytes / (2 * channels);
        var result = new float[channels][];
        for (int c = 0; c < channels; c++) result[c] = new float[frames];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                result[c][f] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + (f * channels + c) * 2)) / 32767f;
        return (result, rate);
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
