/*
 * Checks the synthesised clips by arithmetic on their sample arrays, without running a scene or
 * the mixer. Two dictionaries keyed by clip name feed the theories: the test data holds only the
 * names, and each case builds its dictionary again and looks its clip up. Levels and seams are
 * measured with ClipMath, pitch and tone colour with MixRecorder's spectrum helpers. The later
 * tests bring two engines to a common speed and examine one soundtrack piece section by section.
 */
using Crumple.Content.Audio;
using Crumple.Content.Damage;
using Crumple.Engine.Audio;

namespace Crumple.Game.Tests.Fx;

/// <summary>The synthesised clips themselves: seamless loops, clean one-shots, engines that fire as they should, music.</summary>
public class SoundClipTests
{
    /// <summary>
    /// Passing names instead of clips gives the runner plain strings, so each clip shows up as a
    /// test case of its own.
    /// </summary>
    public static TheoryData<string> Loops => new(LoopClips().Keys);

    public static TheoryData<string> OneShots => new(OneShotClips().Keys);

    private static Dictionary<string, AudioClip> LoopClips()
    {
        var clips = new List<AudioClip>();
        foreach (var voice in new[] { EngineSounds.Hatchback, EngineSounds.Coupe, EngineSounds.Rally })
        {
            var loops = EngineSounds.For(voice);
            clips.AddRange([loops.Low, loops.Medium, loops.High]);
        }
        clips.AddRange([TyreSounds.AsphaltRoll, TyreSounds.GrassRoll, TyreSounds.DirtRoll, TyreSounds.AsphaltSkid, TyreSounds.GrassSkid,
            TyreSounds.DirtSkid, ImpactSounds.ScrapeConcrete, ImpactSounds.ScrapeMetal, TurboSounds.Whine, TurboSounds.Boost, WindSounds.Rush]);
        // ToDictionary throws on a repeated key, so two loops sharing a name would fail here
        // instead of one hiding the other.
        return clips.ToDictionary(c => c.Name);
    }

    private static Dictionary<string, AudioClip> OneShotClips()
    {
        var clips = new List<AudioClip>
        {
            ImpactSounds.ThumpLow, ImpactSounds.ThumpMedium, ImpactSounds.ThumpHigh, ImpactSounds.ConcreteLight, ImpactSounds.ConcreteMedium,
            ImpactSounds.ConcreteHeavy, ImpactSounds.MetalLight, ImpactSounds.MetalMedium, ImpactSounds.MetalHeavy, TurboSounds.BlowOff,
            GlassSounds.Shatter,
        };
        clips.AddRange(TurboSounds.Backfires);
        return clips.ToDictionary(c => c.Name);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var s = LoopClips()[name].Samples;
        int n = s.Length;
        Assert.True(n >= ClipMath.Rate, $"{name} is only {n} samples");
        // A click is a kink: a second difference far beyond any inside the clip.
        float Kink(int i) => MathF.Abs(s[(i + 1) % n] - 2f * s[i % n] + s[(i - 1 + n) % n]);
        // The largest kink among neighbours that need no wrapping sets the limit, so a rough clip
        // may have a rougher seam than a smooth tone. A straight ramp 0.1, 0.2, 0.3 scores 0, a
        // lone spike 0, 1, 0 scores 2.
        float inside = 0f;
        for (int i = 1; i < n - 1; i++) inside = MathF.Max(inside, Kink(i));
        // These two triples cross the seam: Kink(n - 1) reads the last two samples and the first,
        // Kink(n) the last sample and the first two.
        Assert.True(Kink(n - 1) <= inside && Kink(n) <= inside, $"{name}: seam kinks {Kink(n - 1):0.0000} {Kink(n):0.0000}, largest inside {inside:0.0000}");
        // The level does not jump either: the last and first tenths of a second match.
        int tenth = ClipMath.Rate / 10;
        double end = ClipMath.Rms(s.AsSpan(n - tenth)), start = ClipMath.Rms(s.AsSpan(0, tenth));
        // Allows a factor of two either way, about 6 dB. A clip that is silent at one end fails.
        Assert.InRange(end / start, 0.5, 2.0);
        Assert.True(ClipMath.Peak(s) < 1f);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_in_silence_and_never_reaches_full_scale(string name)
    {
        var s = OneShotClips()[name].Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: {s[0]} … {s[^1]}");
        // The lower bound catches a clip that is nearly silent, which would pass the checks on its
        // ends.
        Assert.InRange(ClipMath.Peak(s), 0.2f, 0.95f);
    }

    [Theory]
    [InlineData("Hatchback", 4)]
    [InlineData("Coupe", 6)]
    [InlineData("Rally", 5)]
    public void Each_engine_fires_its_cylinders_at_the_speed_its_loops_are_recorded_at(string car, int cylinders)
    {
        var voice = CarSounds.VoiceFor(car);
        var loops = EngineSounds.For(voice);
        Assert.Equal(cylinders, voice.Cylinders);
        // In a four-stroke engine each cylinder fires once in two turns, so the rate is rpm / 60 /
        // 2 × cylinders. Four cylinders at 3000 rpm would give 100 Hz.
        double firing = loops.ReferenceRpm * cylinders / 120.0;
        foreach (var loop in new[] { loops.Low, loops.Medium, loops.High })
        {
            var s = loop.Samples.AsSpan(0, 8192);
            // The search runs from 0.7 to 1.4 times the expected rate, a span of one octave, so
            // half and double the rate lie outside it and cannot be picked by mistake. The result
            // may then be off by 2 %.
            Assert.InRange(MixRecorder.Fundamental(s, loop.Frequency, firing * 0.7, firing * 1.4) / firing, 0.98, 1.02);
        }
    }

    [Fact]
    public void The_coupe_and_the_hatchback_sound_different_at_the_same_engine_speed()
    {
        // Both medium loops as heard at 3600 rpm.
        float[] Heard(EngineVoice voice)
        {
            var loops = EngineSounds.For(voice);
            // Reading the loop faster or slower shifts its pitch as a change of engine speed
            // would. A loop made at 3000 rpm would be read in steps of 1.2 samples.
            float pitch = 3600f / loops.ReferenceRpm;
            var s = loops.Medium.Samples;
            var heard = new float[16384];
            for (int i = 0; i < heard.Length; i++)
            {
                double p = i * pitch;
                int i0 = (int)p;
                // Interpolates linearly between two neighbours, since p is rarely whole: position
                // 3.6 takes 40 % of sample 3 and 60 % of sample 4. The remainders carry the
                // reading over the loop's seam.
                heard[i] = s[i0 % s.Length] + (s[(i0 + 1) % s.Length] - s[i0 % s.Length]) * (float)(p - i0);
            }
            return heard;
        }
        var coupe = Heard(EngineSounds.Coupe);
        var hatchback = Heard(EngineSounds.Hatchback);
        int rate = ClipMath.Rate;

        // The six fires half as often again as the four ...
        double six = MixRecorder.Fundamental(coupe, rate, 120, 260), four = MixRecorder.Fundamental(hatchback, rate, 80, 170);
        // At 3600 rpm six cylinders fire 180 times a second and four 120 times, a ratio of 1.5.
        // Each search range above contains its own engine's rate.
        Assert.InRange(six / four, 1.45, 1.55);
        // ... and its exhaust and intake colour the sound differently: some octave differs by more than 4 dB.
        double widest = 0;
        // Walks seven octaves, from 62.5-125 Hz up to 4000-8000 Hz.
        for (double low = 62.5; low < 8000; low *= 2)
        {
            double a = MixRecorder.BandShare(coupe, rate, low, low * 2), b = MixRecorder.BandShare(hatchback, rate, low, low * 2);
            // Compares shares of each sound's own energy, so a difference in overall loudness
            // drops out. The 1e-9 keeps an empty band from causing a division by zero or the
            // logarithm of zero; 4 dB is a factor of about 2.5.
            widest = Math.Max(widest, Math.Abs(10 * Math.Log10((a + 1e-9) / (b + 1e-9))));
        }
        Assert.True(widest > 4, $"octaves differ by at most {widest:0.0} dB");
    }

    [Fact]
    public void The_soundtrack_holds_three_pieces_of_one_to_two_minutes_with_drums_bass_chords_and_a_tune()
    {
        Assert.True(Soundtrack.Tracks.Count >= 3);
        Assert.All(Soundtrack.Tracks, t => Assert.InRange(t.Length, 60f, 120f));
        Assert.All(Soundtrack.Tracks, t => Assert.Equal(2, t.Channels));
        Assert.Equal(Soundtrack.Tracks.Count, Soundtrack.Tracks.Select(t => t.Name).Distinct().Count());

        // One piece, listened to in full (the others are made the same way).
        var track = Soundtrack.Track(Soundtrack.OpenRoad);
        var s = track.Samples;
        var left = new float[track.FrameCount];
        var right = new float[track.FrameCount];
        for (int i = 0; i < left.Length; i++)
        {
            // Stereo samples are interleaved, left first, so frame i sits at 2i and 2i + 1.
            left[i] = s[2 * i];
            right[i] = s[2 * i + 1];
        }
        Assert.True(ClipMath.Peak(s) < 0.9f);
        Assert.InRange(ClipMath.Rms(s), 0.1, 0.2);
        // Stereo, not two copies of one channel.
        Assert.True(left.Zip(right).Sum(p => MathF.Abs(p.First - p.Second)) > 0.05 * left.Sum(MathF.Abs));

        // In the chorus (bars 21-28): kick and bass low down, chords and tune in the middle, hats on top.
        int bar = 16 * Sequencer.StepSamples(Soundtrack.OpenRoad);
        // A bar is sixteen sequencer steps. The slice starts 21 bars in and takes four bars,
        // enough for each part to be heard.
        var chorus = left.AsSpan(21 * bar, 4 * bar);
        int rate = Sequencer.Rate;
        Assert.True(MixRecorder.BandShare(chorus, rate, 30, 160) > 0.15, "no kick or bass");
        Assert.True(MixRecorder.BandShare(chorus, rate, 250, 2000) > 0.15, "no chords or tune");
        // The limit is far lower than for the other bands because hats carry little of a mix's
        // energy.
        Assert.True(MixRecorder.BandShare(chorus, rate, 6000, 15000) > 0.002, "no hats");
        // It fades in and out, so the next track follows smoothly; in between it never drops out.
        Assert.True(ClipMath.Rms(left.AsSpan(0, rate / 10)) < 0.02);
        Assert.True(ClipMath.Rms(left.AsSpan(left.Length - rate / 10)) < 0.01);
        // Goes through the piece in windows of one second, leaving out the first four bars and the
        // last eight, where the level may be low on purpose.
        for (int at = 4 * bar; at + rate < left.Length - 8 * bar; at += rate)
            Assert.True(ClipMath.Rms(left.AsSpan(at, rate)) > 0.03, $"a gap at {at / (double)rate:0} s");
    }
}
