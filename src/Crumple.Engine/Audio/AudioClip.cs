using Crumple.Engine.Scenes;

namespace Crumple.Engine.Audio;

/// <summary>
/// Sound data: interleaved float PCM samples (−1…1) with one or two channels. Clips are assets, shared by
/// every source that plays them; the samples are read by the mixer while the clip plays, so edit them only
/// before playing.
/// <para>A clip can also be made from a builder that runs when the samples are first wanted
/// (<see cref="LoadAudioData"/> starts it in the background), so long clips such as music tracks cost neither
/// start-up time nor memory until they are played.</para>
/// </summary>
public sealed class AudioClip : Asset
{
    private float[]? samples;
    private Func<float[]>? builder;
    private Task<float[]>? loading;
    private readonly Lock loadLock = new();

    /// <param name="name">Asset name.</param>
    /// <param name="samples">Interleaved samples; the clip keeps this array.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    /// <param name="frequency">Sample frames per second.</param>
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(channels, frequency);
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        FrameCount = samples.Length / channels;
    }

    /// <summary>A clip whose samples <paramref name="build"/> makes when they are first wanted.</summary>
    /// <param name="name">Asset name.</param>
    /// <param name="frameCount">Sample frames the builder returns (it must return exactly frameCount × channels samples).</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    /// <param name="frequency">Sample frames per second.</param>
    /// <param name="build">Makes the interleaved samples; may run on a worker thread, so it must not touch the scene.</param>
    public AudioClip(string name, int frameCount, int channels, int frequency, Func<float[]> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Check(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        FrameCount = frameCount;
        builder = build;
    }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame. For a clip still to be built this builds it (and waits for it).</summary>
    public float[] Samples => samples ?? WaitForLoad();

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>The samples are there to play (always true for a clip made from samples).</summary>
    public bool IsLoaded => samples is not null || (loading is { IsCompleted: true } && Finish() is not null);

    /// <summary>Starts building a deferred clip's samples on a worker thread; nothing when they are built or being built.</summary>
    public void LoadAudioData()
    {
        if (samples is not null || loading is not null) return;
        lock (loadLock)
        {
            if (samples is not null || loading is not null || builder is null) return;
            var build = builder;
            loading = Task.Run(() => Checked(build()));
        }
    }

    private float[] WaitForLoad()
    {
        LoadAudioData();
        return Finish()!;
    }

    private float[]? Finish()
    {
        lock (loadLock)
        {
            if (samples is null && loading is not null)
            {
                samples = loading.GetAwaiter().GetResult();
                builder = null;
            }
            return samples;
        }
    }

    private float[] Checked(float[] built)
    {
        if (built is null || built.Length != FrameCount * Channels)
            throw new InvalidOperationException($"The builder of clip {Name} made {built?.Length ?? 0} samples, not {FrameCount * Channels}.");
        return built;
    }

    private static void Check(int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
    }
}
