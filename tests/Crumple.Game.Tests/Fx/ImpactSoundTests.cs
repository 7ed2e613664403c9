/*
 * Sends a quiet hatchback into a wall, along one or down onto its springs, and compares the sound
 * with the contact behind it. The two wall-hit tests share DriveIntoWall, which returns the frame
 * and speed of the first touch; the recorder turns that frame into a sample index, from which the
 * mix is measured. The scrape and suspension tests read the sound component's own state instead.
 * The scene comes first in each test, and a recorder, where used, is opened before the drive.
 */
using System.Numerics;
using Crumple.Content.Audio;
using Crumple.Engine.Timing;
using Crumple.Game.Fx;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

public class ImpactSoundTests : GameTest
{
    /// <summary>
    /// Speed is the length of the relative velocity at the touch, which may differ from the speed
    /// the test asked for.
    /// </summary>
    private sealed record Hit(long Frame, float Speed);

    /// <summary>The car rolls at <paramref name="speed"/> into a wall 8 m ahead; returns its first contact.</summary>
    private Hit DriveIntoWall(CarController car, float speed, MixRecorder mix)
    {
        SoundTestBed.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(12f, 3f, 1f));
        Hit? hit = null;
        // The name filter keeps other contacts out, and ??= keeps the first touch when the car
        // bounces and hits again.
        car.CollisionAction += (_, c) => { if (c.SceneObject.Name == "Wall") hit ??= new Hit(GameTime.FrameCount, c.RelativeVelocity.Length()); };
        // The car settles first, and clearing the mix afterwards keeps that out of the
        // measurements.
        Frames(40);
        mix.Clear();
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        car.Driver().CruiseSpeed = speed;
        // The limit is generous: at 20 km/h even the 9.5 m from the car's origin to the wall's
        // face takes 1.7 s, about 103 frames.
        for (int i = 0; i < 240 && hit is null; i++) Frames(1);
        Assert.NotNull(hit);
        car.Driver().CruiseSpeed = -1f;
        car.Driver().Acceleration = 0f;
        // Records on past the contact, since callers measure up to a third of a second (20 frames)
        // after it.
        Frames(40);
        return hit!;
    }

    [Fact]
    public void A_72_kmh_wall_hit_bangs_within_a_frame_of_the_contact_and_far_louder_than_a_20_kmh_tap()
    {
        var levels = new Dictionary<float, double>();
        foreach (float kmh in new[] { 72f, 20f })
        {
            var car = SoundTestBed.QuietScene(SoundTestBed.QuietHatchback(), new Vector3(0f, 0.05f, 0f));
            using var mix = new MixRecorder();
            var hit = DriveIntoWall(car, kmh / 3.6f, mix);

            // The engine alone before the contact; the loudest 5 ms after it.
            int contact = mix.StartOfFrame(hit.Frame);
            int slice = mix.Rate / 200;
            // At 72 km/h the 8 m run-up lasts 0.4 s, so a quarter second of engine sound fits
            // before the contact.
            double before = MixRecorder.Rms(mix.Window(contact - mix.Rate / 4, mix.Rate / 4));
            int onset = -1;
            double loudest = 0;
            for (int at = contact; at < contact + mix.Rate / 3; at += slice)
            {
                double level = MixRecorder.Rms(mix.Window(at, slice));
                // The onset is the first slice at over twice the engine's level, while the loudest
                // slice is sought over the whole third of a second.
                if (onset < 0 && level > 2 * before) onset = at;
                loudest = Math.Max(loudest, level);
            }
            Assert.True(onset >= 0, $"{kmh} km/h: no transient over {before:0.000}");
            // One frame is 16.7 ms and onsets fall on 5 ms slices, so a start 15 ms late passes
            // and one 20 ms late fails.
            Assert.True(onset - contact <= mix.Rate / 60, $"{kmh} km/h: the bang starts {(onset - contact) * 1000.0 / mix.Rate:0} ms after the contact");
            levels[kmh] = loudest;
        }
        Assert.True(MixRecorder.Db(levels[72f] / levels[20f]) > 6, $"crash {levels[72f]:0.000}, tap {levels[20f]:0.000}");
    }

    /// <summary>
    /// An unbounded event scales like no event at all: 10 m/s plays at 0.5. Under the event ending
    /// at 60 the same hit plays at 0.25, and 6 m/s under the one ending at 8 plays at 0.75.
    /// </summary>
    public static TheoryData<float, float, float> Dividers => new()
    {
        // Impact speed, the matching event's upper speed (0: no event), volume per m/s.
        { 10f, 0f, 1f / 20f },
        { 10f, 60f, 1f / 40f },
        { 10f, float.PositiveInfinity, 1f / 20f },
        { 6f, 8f, 1f / 8f },
    };

    [Theory]
    [MemberData(nameof(Dividers))]
    public void The_impact_volume_is_the_impact_speed_over_the_events_divider(float speed, float eventMax, float perMetre)
    {
        var template = SoundTestBed.QuietHatchback();
        var sfx = template.Sounds();
        var tone = SoundTestBed.Tone("Impact tone", 2500f, 0.3f);
        // With the other events gone, the default clip and the added event both play the tone, so
        // the measured frequency is the same whichever is chosen.
        sfx.CollisionEvents.Clear();
        sfx.DefaultCollisionClip = tone;
        if (eventMax > 0f) sfx.CollisionEvents.Add(new ColissionEvent(tone, -1, 0f, eventMax));
        var car = SoundTestBed.QuietScene(template, new Vector3(0f, 0.05f, 0f));
        using var mix = new MixRecorder();
        var hit = DriveIntoWall(car, speed, mix);

        int at = mix.StartOfFrame(hit.Frame);
        // Skips the first 20 ms, then takes 100 ms, which holds 250 whole cycles of the tone.
        var heard = mix.Window(at + mix.Rate / 50, mix.Rate / 10);
        double amplitude = 2 * Math.Sqrt(Goertzel(heard, 2500, mix.Rate));
        float volume = Math.Clamp(hit.Speed * perMetre, 0f, 1f);
        // The tone peaks at 0.5 at full volume. A 10 m/s hit at 1/40 per m/s should give 0.125,
        // accepted from 0.115 to 0.135.
        Assert.InRange(amplitude, 0.5 * volume * 0.92, 0.5 * volume * 1.08);
    }

    [Fact]
    public void Scraping_along_a_wall_plays_a_loop_that_fades_out_after_the_contact_ends()
    {
        // Close beside a wall on the right, turned a little into it.
        var car = SoundTestBed.QuietScene(SoundTestBed.QuietHatchback(), new Vector3(0f, 0.05f, 0f), yaw: 4f);
        // The wall's near face is at x = 1.1 and runs from z = -10 to 130, leaving room to scrape
        // at 12 m/s.
        SoundTestBed.Wall(new Vector3(1.6f, 1f, 60f), new Vector3(1f, 2f, 140f));
        var sfx = car.Sounds();
        var driver = car.Driver();
        driver.CruiseSpeed = 12f;
        float lastContact = -1f;
        car.CollisionStayAction += (_, c) => { if (c.SceneObject.Name == "Wall") lastContact = GameTime.Time; };
        // Stops at the first frame with both a contact and a playing scrape; TryGetValue covers
        // the time before the scrape has an entry.
        FriendlyFrames(240, () => lastContact > 0f && sfx.FrictionSounds.TryGetValue(ImpactSounds.ScrapeConcrete, out var d) && d.Source.IsPlaying);
        var scrape = sfx.FrictionSounds[ImpactSounds.ScrapeConcrete].Source;
        Assert.True(scrape.IsPlaying, "the scrape should be playing along the wall");
        Assert.True(scrape.Volume > 0.1f, $"scrape at {scrape.Volume}");

        // Steer off the wall; once the contacts stop the scrape fades in step with the time since the last one.
        driver.Horizontal = -0.6f;
        float? ended = null;
        var fade = new List<(float Since, float Volume, bool Playing, float Speed)>();
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            // Gaps up to 0.05 s count as the same scrape. The first longer one fixes the end of
            // contact, and ??= holds it there for the rest of the samples.
            if (GameTime.Time - lastContact > 0.05f) ended ??= lastContact;
            if (ended is { } e) fade.Add((GameTime.Time - e, scrape.Volume, scrape.IsPlaying, car.CurrentSpeed));
        }
        Assert.NotNull(ended);
        var fading = fade.Where(f => f.Since <= sfx.PlayFrictionTime).ToList();
        Assert.True(fading.Count > 10, $"{fading.Count} frames of fade");
        Assert.All(fading.Zip(fading.Skip(1)), p => Assert.True(p.Second.Volume <= p.First.Volume + 1e-3f));
        // The 0.02 s of slack is a little over one frame, as the source can only stop on a frame.
        Assert.All(fade.Where(f => f.Since > sfx.PlayFrictionTime + 0.02f), f => Assert.False(f.Playing));
        // Scaled by the car's speed: v = speed / 30 m/s.
        var mid = fading[fading.Count / 2];
        // At 12 m/s, halfway through the fade, this expects 0.4 × 0.5 = 0.2.
        Assert.Equal(Math.Clamp(mid.Speed / 30f, 0f, 1f) * (1f - mid.Since / sfx.PlayFrictionTime), mid.Volume, 2);
    }

    [Fact]
    public void A_suspension_hit_in_the_first_half_second_is_silent_and_a_later_one_thumps()
    {
        var car = SoundTestBed.QuietScene(SoundTestBed.QuietHatchback(), new Vector3(0f, 0.6f, 0f));
        var sfx = car.Sounds();
        // Dropped onto its springs at load: the landing falls inside the first half second.
        Frames(28);
        Assert.Empty(sfx.LastPlaySoundTime);
        Frames(60);
        // Repeats the 0.6 m lift once the first half second is over; the fall takes about 0.35 s,
        // well within the 60 frames that follow.
        car.RB.Position += new Vector3(0f, 0.6f, 0f);
        Frames(60);
        Assert.NotEmpty(sfx.LastPlaySoundTime);
        // Any other clip among the keys, such as a body impact, fails the test.
        Assert.All(sfx.LastPlaySoundTime.Keys, k => Assert.Contains(k, new[] { sfx.LowSuspensionClip, sfx.MediumSuspensionClip, sfx.HighSuspensionClip }));
    }

    private void FriendlyFrames(int max, Func<bool> done)
    {
        // Running out of frames is not a failure here, so the caller must assert the condition
        // itself.
        for (int i = 0; i < max && !done(); i++) Frames(1);
    }

    // Power of one frequency, normalised so a sine of amplitude A gives A² / 4.
    private static double Goertzel(ReadOnlySpan<float> x, double frequency, int rate)
    {
        double w = 2 * Math.PI * frequency / rate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // This is the squared magnitude at the frequency, (A·N/2)² for a sine, over N². The cast
        // keeps N² out of int range limits.
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / ((double)x.Length * x.Length);
    }
}
