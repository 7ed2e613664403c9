using System.Diagnostics;
using System.Numerics;
using Crumple.Content.Audio;
using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Bench;

/// <summary>
/// N looping 3D voices (the cars' own engine, tyre and scrape loops, every one at its own pitch, place and gain)
/// mixed in 60 Hz blocks as the game does: the mixer's cost per second of sound on one core, and its allocations.
/// </summary>
public static class AudioScenario
{
    public static void Run(string[] args)
    {
        int voices = BenchReport.IntOption(args, "--voices", 64);
        double seconds = BenchReport.DoubleOption(args, "--seconds", 20);
        EngineState.Reset();
        var hatchback = EngineSounds.For(EngineSounds.Hatchback);
        var coupe = EngineSounds.For(EngineSounds.Coupe);
        var clips = new[]
        {
            hatchback.Low, hatchback.Medium, hatchback.High, coupe.Low, coupe.High,
            TyreSounds.AsphaltRoll, TyreSounds.AsphaltSkid, ImpactSounds.ScrapeConcrete, TurboSounds.Whine,
        };
        var mixer = EngineSystems.Get<Mixer>();
        var sources = new List<AudioSource>();
        SceneManager.LoadSceneNow("bench-audio", s =>
        {
            var ears = new SceneObject("Listener");
            ears.AddComponent<AudioListener>();
            s.Add(ears);
            for (int i = 0; i < voices; i++)
            {
                var o = new SceneObject("Voice " + i);
                // Spread around the listener, near and far, on both sides.
                float angle = i * 2.39996f;
                o.Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (3f + i % 16 * 6f);
                var source = o.AddComponent<AudioSource>();
                source.Clip = clips[i % clips.Length];
                source.Loop = true;
                source.SpatialBlend = 1f;
                source.MinDistance = 5f;
                source.Volume = 0.3f + 0.7f * (i % 5) / 4f;
                source.Pitch = 0.4f + 2.2f * (i % 7) / 6f;
                s.Add(o);
                sources.Add(source);
            }
        });
        foreach (var s in sources) s.Play();

        // One block per 60 Hz frame, as when the mixer renders each frame itself.
        int blockFrames = mixer.SampleRate / 60;
        var block = new float[blockFrames * Mixer.Channels];
        int blocks = (int)Math.Ceiling(seconds * mixer.SampleRate / blockFrames);
        var warm = Stopwatch.StartNew();
        BenchReport.WarmUp(() => Step(mixer, block, sources), warm, BenchReport.WarmUpSeconds(args));

        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < blocks; b++)
        {
            // Pitch and volume follow the game each frame; only the mixing is timed.
            Steer(sources, b);
            sw.Start();
            mixer.Mix(block);
            sw.Stop();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double audioSeconds = (double)blocks * blockFrames / mixer.SampleRate;

        new BenchReport("audio")
            .Add("voices", voices)
            .Add("audio_seconds", audioSeconds, "s")
            .Add("ms_per_audio_second", sw.Elapsed.TotalMilliseconds / audioSeconds, "ms")
            .Add("bytes_per_frame", (double)bytes / blocks, "B")
            .Print();
        EngineState.Reset();
    }

    private static void Step(Mixer mixer, float[] block, List<AudioSource> sources)
    {
        Steer(sources, 0);
        mixer.Mix(block);
    }

    private static void Steer(List<AudioSource> sources, int b)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.Pitch = 0.4f + 2.2f * (0.5f + 0.5f * MathF.Sin(b * 0.01f + i));
        }
    }
}
