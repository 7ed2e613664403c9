/*
 * Tests how the mixer plays sources, by capturing its output to a WAV file and measuring the
 * result. Source and Listener place objects in an empty scene; Capture then records some engine
 * frames and reads the file back as left and right channels plus the sample rate. Tones are told
 * apart by their power at a frequency, and loudness is compared by RMS. Voices keep running
 * between captures, so a test can move or change a source and record again. The allocation test
 * leaves the file out and calls Mix directly.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Audio;

public class MixerTests : EngineTest
{
    /// <summary>
    /// The GUID keeps runs that share the temp folder from writing to the same file.
    /// </summary>
    private readonly string wav = Path.Combine(Path.GetTempPath(), $"crumple-mix-{Guid.NewGuid():N}.wav");

    public override void Dispose()
    {
        // Closes a capture that a failing test left open, before the base class tears down and the
        // file is deleted.
        EngineSystems.Get<Mixer>().StopCapture();
        base.Dispose();
        if (File.Exists(wav)) File.Delete(wav);
    }

    private static AudioSource Source(Vector3 position, AudioClip clip, Action<AudioSource>? setup = null)
    {
        var o = SceneObject.Create("Source");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        // The setup runs after the defaults, so it can override Loop, and before Play, so its
        // values hold from the first sample.
        setup?.Invoke(s);
        s.Play();
        return s;
    }

    private static void Listener(Vector3 position, Quaternion rotation)
    {
        var o = SceneObject.Create("Ears");
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Each call reuses the same path, so an earlier recording survives only in the arrays
    /// returned. The capture must be stopped before the file is read, or it may be incomplete.
    /// </summary>
    private (float[] Left, float[] Right, int Rate) Capture(int frames)
    {
        var mixer = EngineSystems.Get<Mixer>();
        mixer.StartCapture(wav);
        Frames(frames);
        mixer.StopCapture();
        var (ch, rate) = WavFile.Read(wav);
        return (ch[0], ch[1], rate);
    }

    [Fact]
    public void Pitch_resamples_a_tone_to_a_new_frequency()
    {
        SceneManager.CreateEmpty();
        // Playing 1.5 times as fast turns 440 Hz into 660 Hz.
        Source(Vector3.Zero, AudioSynth.Sine("A4", 440f, AudioSynth.LoopLength(440f, 1f), 0.5f), s => s.Pitch = 1.5f);

        var (left, right, rate) = Capture(60);

        // Sixty frames should record one second, give or take 5%.
        Assert.InRange(left.Length, rate * 95 / 100, rate * 105 / 100);
        // Leaves out the first tenth of a second, where the tone starts.
        var skip = left.AsSpan(rate / 10);
        double at660 = WavFile.Power(skip, 660, rate);
        Assert.True(at660 > 100 * WavFile.Power(skip, 440, rate), "660 Hz should dominate 440 Hz");
        Assert.True(at660 > 100 * WavFile.Power(skip, 880, rate), "660 Hz should dominate 880 Hz");
        // A 2D source plays the same in both ears.
        Assert.Equal(WavFile.Rms(left), WavFile.Rms(right), 3);
    }

    /// <summary>
    /// The listener is unrotated at the origin, so +x is its right. The nearer ear must be at least
    /// half as loud again as the other.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void A_3D_source_is_louder_in_the_ear_it_is_on(float x, bool rightLouder)
    {
        SceneManager.CreateEmpty();
        Listener(Vector3.Zero, Quaternion.Identity);
        Source(new Vector3(x, 0, 0), AudioSynth.Sine("Tone", 300f, 1f, 0.5f), s => s.SpatialBlend = 1f);

        var (left, right, _) = Capture(30);

        double l = WavFile.Rms(left), r = WavFile.Rms(right);
        Assert.True(rightLouder ? r > 1.5 * l : l > 1.5 * r, $"left {l:0.000}, right {r:0.000}");
    }

    /// <summary>
    /// The quarter turn takes the listener's forward from +z to +x and its right from +x to -z. A
    /// source on +z is therefore opposite its right, and the left ear must be the louder. Without
    /// the listener's rotation the source would be straight ahead and both ears equal.
    /// </summary>
    [Fact]
    public void A_turned_listener_hears_the_source_on_its_own_right()
    {
        SceneManager.CreateEmpty();
        // Turned to face +x (a quarter turn about up): a source ahead in world +z is now on its left.
        Listener(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Source(new Vector3(0, 0, 5), AudioSynth.Sine("Tone", 300f, 1f, 0.5f), s => s.SpatialBlend = 1f);

        var (left, right, _) = Capture(20);

        Assert.True(WavFile.Rms(left) > 1.5 * WavFile.Rms(right));
    }

    [Fact]
    public void Distance_fades_a_3D_source_but_not_a_2D_one()
    {
        SceneManager.CreateEmpty();
        Listener(Vector3.Zero, Quaternion.Identity);
        var clip = AudioSynth.Sine("Tone", 300f, 1f, 0.5f);
        // The source stays straight ahead on the z axis, so moving it changes the distance and not
        // the balance between the ears.
        var near = Source(new Vector3(0, 0, 2), clip, s => { s.SpatialBlend = 1f; s.MinDistance = 1f; });
        var (nearL, _, _) = Capture(20);
        near.Transform.Position = new Vector3(0, 0, 8);
        var (farL, _, _) = Capture(20);
        // Still 8 m away, but a 2D source ignores that.
        near.SpatialBlend = 0f;
        var (flatL, _, _) = Capture(20);

        // Second halves only, so the passage from one gain to the next is not measured.
        double n = WavFile.Rms(nearL.AsSpan(nearL.Length / 2)), f = WavFile.Rms(farL.AsSpan(farL.Length / 2));
        // Logarithmic rolloff: gain = min / distance, so 2 m → 0.5 and 8 m → 0.125.
        Assert.Equal(4.0, n / f, 1);
        // Full gain against 0.5 at 2 m is a factor of 2; 1.9 leaves a little room.
        Assert.True(WavFile.Rms(flatL.AsSpan(flatL.Length / 2)) > 1.9 * n);
    }

    [Fact]
    public void Clips_end_pause_and_mute_as_sources_say()
    {
        SceneManager.CreateEmpty();
        // The blip lasts 0.1 s, about six frames. The 3 + 12 frames below run past its end, while
        // the 2 s clip would still be playing had it not been paused.
        var shortClip = AudioSynth.Sine("Blip", 500f, 0.1f);
        var once = Source(Vector3.Zero, shortClip, s => s.Loop = false);
        var paused = Source(Vector3.Zero, AudioSynth.Sine("Long", 200f, 2f), s => s.Loop = false);
        Frames(3);
        paused.Pause();
        float heldAt = paused.Time;
        Frames(12);

        Assert.False(once.IsPlaying);
        Assert.False(paused.IsPlaying);
        Assert.True(paused.IsPaused);
        // Compared without tolerance: a paused clip must not advance at all.
        Assert.Equal(heldAt, paused.Time);

        paused.UnPause();
        // Muting differs from pausing: the clip's time goes on while the output is exactly zero.
        // The blip is over by now and adds nothing.
        paused.Mute = true;
        var (left, _, _) = Capture(6);
        Assert.True(paused.IsPlaying);
        Assert.True(paused.Time > heldAt);
        Assert.Equal(0.0, WavFile.Rms(left));
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_with_it()
    {
        SceneManager.CreateEmpty();
        var o = SceneObject.Create("Fx");
        // This source has no clip, so whatever is heard comes from the one-shot.
        var s = o.AddComponent<AudioSource>();
        s.PlayOneShot(AudioSynth.Sine("Hit", 700f, 0.05f, 0.5f));
        var (hit, _, rate) = Capture(6);
        // The hit lasts 0.05 s. rate / 25 is the first 0.04 s, inside it; rate / 15 is about 0.067
        // s, after it, where silence must be exact.
        Assert.True(WavFile.Power(hit.AsSpan(0, rate / 25), 700, rate) > 0.01);
        Assert.Equal(0.0, WavFile.Rms(hit.AsSpan(rate / 15)));

        s.PlayOneShot(AudioSynth.Sine("Hit", 700f, 1f, 0.5f));
        // Stopped before a frame has been mixed, so not even the start of the one-second hit may
        // be heard.
        s.Stop();
        var (after, _, _) = Capture(3);
        Assert.Equal(0.0, WavFile.Rms(after));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_stopped()
    {
        SceneManager.CreateEmpty();
        var s = Source(Vector3.Zero, AudioSynth.Sine("Tone", 300f, 1f));
        // Disabled before the first frame, so there is no sounding voice to fade and the capture
        // must be exactly silent.
        s.Enabled = false;
        var (left, _, _) = Capture(5);
        Assert.Equal(0.0, WavFile.Rms(left));
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying, "PlayOnAwake plays it again when enabled");
    }

    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        SceneManager.CreateEmpty();
        Listener(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 8; i++)
        {
            // Half-spatial sources at pitches from 0.8 to 1.5, each with a one-shot on top, take
            // the mixer through panning, resampling and several voices per source.
            var s = Source(new Vector3(i, 0, 3), AudioSynth.Sine("T" + i, 200f + 50 * i, 0.5f), x => { x.SpatialBlend = 0.5f; x.Pitch = 0.8f + 0.1f * i; });
            s.PlayOneShot(AudioSynth.Sine("Hit", 600f, 0.3f));
        }
        var mixer = EngineSystems.Get<Mixer>();
        var buffer = new float[2048 * Mixer.Channels];
        // The first mix is left out of the count, as it may set things up once.
        mixer.Mix(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 200 blocks come to 409,600 frames, long enough for the half-second clips to loop and
        // the 0.3 s one-shots to end. Neither may allocate.
        for (int i = 0; i < 200; i++) mixer.Mix(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
