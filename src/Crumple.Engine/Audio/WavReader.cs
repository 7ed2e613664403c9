/*
 * Loads a whole WAV file and walks its chunks from byte 12, splitting interleaved 16-bit samples
 * into one float array per channel. The fmt chunk must precede data, because its channel count and
 * bit depth drive the decoding. The first data chunk ends the walk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Crumple.Engine.Audio;

/// <summary>Reads the 16-bit PCM WAV files <see cref="WavWriter"/> writes (and others of that plain kind).</summary>
public static class WavReader
{
    /// <summary>The file's channels as float samples (−1…1) and its frame rate.</summary>
    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV file.</exception>
    public static (float[][] Channels, int Rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path} is not a WAV file.");
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, at, 4);
            // Capped at the bytes left, so a cut-off file still yields the samples it has.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4)), (uint)(b.Length - at - 8));
            var body = b.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException($"{path} is not PCM.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // bits is still 0 when no fmt chunk came first, so that order is rejected here
                // too.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path} is not 16-bit PCM.");
                // Integer division drops a trailing partial frame: 10 stereo bytes give 10 / 4 = 2
                // frames.
                int frames = size / (2 * channels);
                var result = new float[channels][];
                for (int c = 0; c < channels; c++) result[c] = new float[frames];
                // Dividing by 32767 mirrors WavWriter's scale; a stored −32768 lands just below
                // −1.
                for (int f = 0; f < frames; f++)
                    for (int c = 0; c < channels; c++)
                        result[c][f] = BinaryPrimitives.ReadInt16LittleEndian(body[((f * channels + c) * 2)..]) / 32767f;
                return (result, rate);
            }
            // Chunks are padded to even length: size 5 advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data.");
    }
}
