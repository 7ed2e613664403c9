using System.Buffers.Binary;
using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Hosting;

namespace Crumple.Engine.Tests.Audio;

/// <summary>A capture whose disk fills up stops with one warning and leaves a WAV file that players still open.</summary>
public class CaptureFailureTests : EngineTest
{
    /// <summary>A file system with room for <paramref name="room"/> bytes; a write past it lands in part and then fails, as a full disk does.</summary>
    private sealed class SmallDisk(long room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            long free = room - Position;
            if (count <= free)
            {
                base.Write(buffer, offset, count);
                return;
            }
            if (free > 0) base.Write(buffer, offset, (int)free);
            throw new IOException("No space left on device");
        }

        // MemoryStream's span overload would bypass the room check in a derived stream.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public byte[] Contents { get; private set; } = [];

        protected override void Dispose(bool disposing)
        {
            Contents = ToArray();
            base.Dispose(disposing);
        }
    }

    private static void AssertValidWav(byte[] file, int channels)
    {
        Assert.Equal("RIFF"u8.ToArray(), file[..4]);
        Assert.Equal((uint)file.Length - 8, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40));
        Assert.Equal((uint)file.Length - 44, data);
        Assert.Equal(0u, data % (uint)(2 * channels));
    }

    [Theory]
    [InlineData(44 + 10_000)]   // fails in the middle of a chunk, part of it written
    [InlineData(44 + 8192 * 3)] // fails exactly at a chunk's edge
    [InlineData(44)]            // room for the header only
    public void A_full_disk_leaves_a_valid_file_of_whole_frames(int room)
    {
        var disk = new SmallDisk(room);
        var writer = new WavWriter(disk, 48000, 2);
        var samples = new float[4800 * 2];
        for (int i = 0; i < 10 && writer.Failure is null; i++) writer.Write(samples);
        Assert.NotNull(writer.Failure);
        writer.Write(samples); // dropped, not thrown
        writer.Dispose();
        AssertValidWav(disk.Contents, 2);
        Assert.Equal(writer.FramesWritten * 4, disk.Contents.Length - 44);
    }

    [Fact]
    public void The_mixer_ends_a_failed_capture_with_one_warning_and_goes_on_mixing()
    {
        var mixer = EngineSystems.Get<Mixer>();
        var disk = new SmallDisk(44 + 48000 * 4 * 3 / 10); // about 0.3 s of stereo sound
        mixer.StartCapture(new WavWriter(disk, mixer.SampleRate, Mixer.Channels), "full.wav");
        Frames(60);

        Assert.False(mixer.IsCapturing);
        var warnings = LogSink.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();
        var warning = Assert.Single(warnings);
        Assert.StartsWith("Sound capture to full.wav stopped after 0.", warning.Text);
        Assert.Contains("No space left on device", warning.Text);
        AssertValidWav(disk.Contents, Mixer.Channels);
        Assert.True(disk.Contents.Length > 44 + 48000);
        long mixed = mixer.FramesMixed;
        Frames(5);
        Assert.True(mixer.FramesMixed > mixed);
    }
}
