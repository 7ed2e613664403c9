/*
 * Checks the levels in the mixed stereo output: limiting, volumes, pausing, where the listener
 * stands, deferred clips and fade-outs. The constructor hooks the mixer's Tap, which splits each
 * interleaved block into the left and right lists. A test typically empties the scene, starts
 * looping sources through Source, then calls Listen, which clears the lists, runs engine frames
 * and returns what was heard. Sources play on between Listen calls, so successive recordings show
 * the effect of whatever changed in between. Sixty frames make about one second of sound.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Audio;

/// <summary>The mix's levels: the master limiter, the volume groups, where the listener hears from, deferred clips.</summary>
public class MixLevelTests : EngineTest
{
    /// <summary>
    /// Filled by the tap while frames run and cleared by Listen, so they hold one recording at a
    /// time.
    /// </summary>
    private readonly List<float> left = new(), right = new();

    public MixLevelTests()
    {
        EngineSystems.Get<Mixer>().Tap = block =>
        {
            // Blocks interleave left and right, so the index moves by two; the bound keeps a lone
            // trailing sample from being read as a pair.
            for (int i = 0; i + 1 < block.Length; i += 2)
            {
                left.Add(block[i]);
                right.Add(block[i + 1]);
            }
        };
    }

    /// <summary>
    /// Sets everything up before Play, so the first mixed sample already has the wanted position,
    /// volume and group. The defaults give a full-volume, looping 2D effect; a test that needs the
    /// clip to end turns Loop off afterwards.
    /// </summary>
    private static AudioSource Source(AudioClip clip, Vector3 position = default, float volume = 1f, float blend = 0f, AudioGroup group = AudioGroup.Effects)
    {
        var o = SceneObject.Create("Source");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        s.SpatialBlend = blend;
        s.Group = group;
        s.Play();
        return s;
    }

    /// <summary>
    /// Clears first, so the arrays cover just these frames and not sound from earlier ones. They
    /// are copies, which a later call leaves intact.
    /// </summary>
    private (float[] Left, float[] Right) Listen(int frames)
    {
        left.Clear();
        right.Clear();
        Frames(frames);
        return (left.ToArray(), right.ToArray());
    }

    /// <summary>
    /// Max throws on an empty sequence, so an empty recording is given a peak of 0.
    /// </summary>
    private static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(MathF.Abs);

    /// <summary>
    /// One source at half amplitude is the mild case; four and forty at full amplitude add up to
    /// far more than full scale.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(4, 1f)]
    [InlineData(40, 1f)]
    public void However_many_loud_sounds_pile_up_no_sample_reaches_full_scale(int sources, float amplitude)
    {
        SceneManager.CreateEmpty();
        for (int i = 0; i < sources; i++)
        {
            // A different pitch per source (110 Hz, 147 Hz, 184 Hz ...) keeps the waves from being
            // plain copies of each other.
            var s = Source(AudioSynth.Square("Loud " + i, 110f + 37f * i, 1f, amplitude));
            // Hits on top, starting all at once: the worst case for a limiter without look-ahead.
            s.PlayOneShot(AudioSynth.Envelope(AudioSynth.Noise("Hit " + i, 0.3f, 1f, i + 1), 0.0001f, 0.1f));
        }

        var (l, r) = Listen(40);

        Assert.True(Peak(l) <= Limiter.Ceiling && Peak(r) <= Limiter.Ceiling, $"peaks {Peak(l):0.000} / {Peak(r):0.000}");
        // Max passes over NaN when other numbers are present, so the peak check alone would not
        // notice one.
        Assert.True(l.All(float.IsFinite));
    }

    [Fact]
    public void A_mix_below_the_ceiling_passes_the_limiter_untouched()
    {
        SceneManager.CreateEmpty();
        // The source loops this clip, so a jump at the seam would disturb the steady level
        // measured below; LoopLength picks the duration for the frequency.
        Source(AudioSynth.Sine("Quiet", 441f, AudioSynth.LoopLength(441f, 1f), 0.4f));

        var (l, _) = Listen(30);

        Assert.Equal(1f, EngineSystems.Get<Mixer>().LimiterGain);
        // A steady tone keeps its level exactly (0.4 peak, 0.283 RMS).
        Assert.InRange(Peak(l), 0.399f, 0.401f);
        // Only the second half is measured, which leaves out anything that happens as the tone
        // starts.
        Assert.Equal(0.4 / Math.Sqrt(2), WavFile.Rms(l.AsSpan(l.Length / 2)), 3);
    }

    [Fact]
    public void Master_and_group_volumes_scale_their_sources_and_nothing_else()
    {
        SceneManager.CreateEmpty();
        var mixer = EngineSystems.Get<Mixer>();
        var effect = Source(AudioSynth.Sine("Engine", 300f, AudioSynth.LoopLength(300f, 1f), 0.2f));
        var music = Source(AudioSynth.Sine("Tune", 1200f, AudioSynth.LoopLength(1200f, 1f), 0.2f), group: AudioGroup.Music);
        var (full, _) = Listen(20);

        // The changes pile up: the music group stays at 0.25 while the master goes to 0.5 and then
        // 0. The 300 Hz tone is in the other group, so it alone shows the master's effect.
        mixer.SetGroupVolume(AudioGroup.Music, 0.25f);
        var (quietMusic, _) = Listen(20);
        mixer.MasterVolume = 0.5f;
        var (half, _) = Listen(20);
        mixer.MasterVolume = 0f;
        var (silent, _) = Listen(20);

        int rate = mixer.SampleRate;
        // The root turns power into amplitude, so a volume of 0.25 gives a ratio of 0.25 and not
        // 0.0625. Taking the second half skips the moments after a volume change.
        double P(float[] x, double f) => Math.Sqrt(WavFile.Power(x.AsSpan(x.Length / 2), f, rate));
        Assert.Equal(1.0, P(quietMusic, 300) / P(full, 300), 2);
        Assert.Equal(0.25, P(quietMusic, 1200) / P(full, 1200), 2);
        Assert.Equal(0.5, P(half, 300) / P(full, 300), 2);
        // No tolerance here: a master volume of 0 must give exact zeros.
        Assert.Equal(0.0, WavFile.Rms(silent.AsSpan(silent.Length / 2)));
        Assert.Equal(AudioGroup.Effects, effect.Group);
        Assert.Equal(AudioGroup.Music, music.Group);
    }

    [Fact]
    public void A_paused_game_falls_silent_but_its_music_plays_on()
    {
        SceneManager.CreateEmpty();
        // The two tones differ in pitch, so the power at 300 Hz and at 1200 Hz tells effect and
        // music apart in one recording.
        var engine = Source(AudioSynth.Sine("Engine", 300f, AudioSynth.LoopLength(300f, 1f), 0.2f));
        Source(AudioSynth.Sine("Tune", 1200f, AudioSynth.LoopLength(1200f, 1f), 0.2f), group: AudioGroup.Music);
        int rate = EngineSystems.Get<Mixer>().SampleRate;
        double P(float[] x, double f) => Math.Sqrt(WavFile.Power(x.AsSpan(x.Length / 2), f, rate));

        Crumple.Engine.Timing.GameTime.Paused = true;
        var (paused, _) = Listen(20);
        // Pausing is static state, so it has to be lifted before the second recording, where the
        // effect must return without a new Play.
        Crumple.Engine.Timing.GameTime.Paused = false;
        var (playing, _) = Listen(20);

        Assert.True(P(paused, 300) < 1e-4, "the world is still heard while paused");
        Assert.Equal(P(playing, 1200), P(paused, 1200), 3);
        Assert.True(P(playing, 300) > 0.05);
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void The_listener_hears_from_the_main_camera_wherever_it_is_attached()
    {
        SceneManager.CreateEmpty();
        // The listener sits on a car at the origin; the camera looks on from 20 m to the side, facing +z.
        SceneObject.Create("Car").AddComponent<AudioListener>();
        // The camera has no rotation, so +x is its right as it is the car's. The source lies to
        // the right of both, and the panning cancels out of the ratio below.
        var eye = SceneObject.Create("Main Camera");
        eye.Tag = "MainCamera";
        eye.Transform.Position = new Vector3(-20f, 0f, 0f);
        eye.AddComponent<Camera>();
        // A source 2 m right of the car: to the camera it is far away on the right.
        Source(AudioSynth.Sine("Tone", 400f, 1f, 0.5f), new Vector3(2f, 0f, 0f), blend: 1f);

        var (fromCamera, _) = Listen(20);
        // Nothing in the scene moves; only the hearing point jumps from the camera to the car, 22
        // m and 2 m from the source.
        AudioListener.Current!.FollowMainCamera = false;
        var (fromCar, _) = Listen(20);

        double camera = WavFile.Rms(fromCamera.AsSpan(fromCamera.Length / 2)), car = WavFile.Rms(fromCar.AsSpan(fromCar.Length / 2));
        // Logarithmic fade from 1 m: 1/22 from the camera, 1/2 from the car.
        Assert.Equal(2.0 / 22.0, camera / car, 2);
    }

    [Fact]
    public void A_deferred_clip_builds_in_the_background_and_plays_from_its_start()
    {
        SceneManager.CreateEmpty();
        int built = 0;
        var tone = AudioSynth.Sine("Built", 500f, 1f, 0.5f);
        var clip = new AudioClip("Deferred", tone.FrameCount, 1, tone.Frequency, () =>
        {
            // The builder runs in the background, so the count is raised atomically.
            Interlocked.Increment(ref built);
            return (float[])tone.Samples.Clone();
        });
        // Making the clip must not run the builder; starting the source does, since no frame is
        // run before the wait below.
        Assert.False(clip.IsLoaded);

        var s = Source(clip);
        s.Loop = false;
        // The mix waits for the samples rather than skipping the clip's start.
        while (!clip.IsLoaded) Thread.Sleep(1);
        var (l, _) = Listen(12);

        Assert.Equal(1, built);
        // The first 4800 samples are about 0.1 s. They would hold little of the tone if the clip
        // had started late.
        Assert.True(WavFile.Power(l.AsSpan(0, 4800), 500, EngineSystems.Get<Mixer>().SampleRate) > 0.01);
        Assert.True(s.IsPlaying);
        // Twelve frames are about 0.2 s, so the clock must have started with the recording and not
        // during the wait.
        Assert.InRange(s.Time, 0.1f, 0.3f);
    }

    [Fact]
    public void A_builder_that_makes_the_wrong_length_is_refused()
    {
        // The clip declares 100 frames of one channel and the builder returns 10 samples. The
        // constructor accepts this; the error comes when Samples is read.
        var clip = new AudioClip("Short", 100, 1, 44100, () => new float[10]);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }

    [Fact]
    public void A_silent_voice_keeps_time_so_it_comes_back_where_it_should_be()
    {
        SceneManager.CreateEmpty();
        var s = Source(AudioSynth.Sine("Long", 200f, 4f, 0.5f));
        s.Loop = false;
        s.Volume = 0f;
        // Sixty silent frames must move the clip on by about 1 s, well short of its 4 s end.
        Listen(60);
        Assert.InRange(s.Time, 0.98f, 1.02f);
        s.Volume = 1f;
        var (l, _) = Listen(6);
        // A sine of amplitude 0.5 has an RMS of about 0.354, so 0.3 means it is back at full
        // level.
        Assert.True(WavFile.Rms(l.AsSpan(l.Length / 2)) > 0.3);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("clip")]
    public void Stopping_pausing_or_swapping_a_loud_tone_fades_it_out_without_a_click(string how)
    {
        SceneManager.CreateEmpty();
        var s = Source(AudioSynth.Sine("Tone", 1000f, AudioSynth.LoopLength(1000f, 1f), 0.5f));
        // Lets the tone get going, so that the change hits a sounding voice.
        Listen(10);
        switch (how)
        {
            case "stop": s.Stop(); break;
            case "pause": s.Pause(); break;
            // Assigning another clip silences the source as well: the new clip must not start
            // without a Play.
            default: s.Clip = AudioSynth.Sine("Other", 1000f, 1f, 0.5f); break;
        }
        var (l, _) = Listen(3);

        // No step between samples larger than the tone's own steepest (2π · 1000 / 48000 · 0.5 ≈ 0.065) ...
        float steepest = 0f;
        for (int i = 1; i < l.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(l[i] - l[i - 1]));
        Assert.True(steepest < 0.07f, $"a step of {steepest:0.000}");
        // ... and silence a few milliseconds later.
        Assert.Equal(0f, Peak(l[(l.Length / 3)..]));
    }
}
