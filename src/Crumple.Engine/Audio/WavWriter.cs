using System.Buffers.Binary;

namespace Crumple.Engine.Audio;

/// <summary>
/// Writes interleaved float frames to a 16-bit PCM WAV file as they come; the header sizes are filled in on
/// <see cref="Dispose"/>. Samples are clamped to −1…1.
/// <para>A write that fails (a full disk, a pulled drive) does not throw: the file is cut back to the last
/// whole frame that was written, its header is finished so it stays a valid WAV, and <see cref="Failure"/>
/// says why. Later writes are dropped.</para>
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[8192];
    private long dataBytes;
    private bool disposed;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>; its folder is created when missing.</summary>
    public WavWriter(string path, int sampleRate, int channels)
        : this(OpenFile(path), sampleRate, channels)
    {
    }

    /// <summary>Writes to a seekable stream, which the writer owns from now on.</summary>
    public WavWriter(Stream stream, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("The stream must be writable and seekable.", nameof(stream));
        this.stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        try
        {
            WriteHeader();
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static FileStream OpenFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: a write either lands or fails here, so a failure knows how much of the file is good.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => dataBytes / (2 * Channels);

    /// <summary>Why writing stopped, or null while it goes on.</summary>
    public string? Failure { get; private set; }

    /// <summary>Appends interleaved samples (a whole number of frames); dropped after a failure.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Failure is not null) return;
        // Whole frames per chunk, so a failed chunk can be dropped without splitting a frame.
        int chunk = buffer.Length / 2 / Channels * Channels;
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, chunk);
            for (int i = 0; i < n; i++)
            {
                float v = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), (short)Math.Round(v * 32767f));
            }
            try
            {
                stream.Write(buffer, 0, n * 2);
            }
            catch (IOException e)
            {
                Fail(e.Message);
                return;
            }
            dataBytes += n * 2;
            samples = samples[n..];
        }
    }

    /// <summary>Writes a whole clip-like sample array to a file in one go.</summary>
    public static void WriteFile(string path, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        using var w = new WavWriter(path, sampleRate, channels);
        w.Write(samples);
        if (w.Failure is { } failure) throw new IOException($"\"{path}\" could not be written: {failure}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (Failure is null) Finish();
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
        finally
        {
            stream.Dispose();
        }
    }

    private void Fail(string reason)
    {
        Failure = reason;
        try
        {
            // Part of the failed chunk may have landed; cutting the file back frees room too.
            stream.SetLength(HeaderBytes + dataBytes);
            Finish();
        }
        catch (IOException)
        {
            // The header was written at the start; at worst its sizes stay short of the data.
        }
    }

    private void Finish()
    {
        stream.Position = 0;
        WriteHeader();
        stream.Flush();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        int blockAlign = 2 * Channels;
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
    }
}
