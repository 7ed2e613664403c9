using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Timing;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

public class TurboSoundTests : GameTest
{
    /// <summary>The turbo coupé standing in neutral with a manual box, so the throttle only revs the engine.</summary>
    private static CarController Coupe(Action<CarController>? edit = null)
    {
        var template = CarTemplates.Coupe();
        template.Gearbox.AutomaticGearBox = false;
        edit?.Invoke(template);
        return SoundTestBed.QuietScene(template, new Vector3(0f, 0.05f, 0f));
    }

    [Fact]
    public void Lifting_off_with_boost_pressure_blows_off_once_per_real_second_even_in_slow_motion()
    {
        var car = Coupe();
        var sfx = car.Sounds();
        var driver = car.Driver();
        Frames(70);
        Assert.Equal(0f, sfx.LastBlowOffTime);

        // Spool up, then lift: one blow-off at once.
        driver.Acceleration = 1f;
        Frames(120);
        Assert.True(car.CurrentTurbo > 0.5f, $"turbo {car.CurrentTurbo}");
        Assert.Equal(sfx.MaxTurboVolume * car.CurrentTurbo, sfx.TurboSource!.Volume, 2);
        driver.Acceleration = 0f;
        Frames(1);
        float first = sfx.LastBlowOffTime;
        Assert.Equal(GameTime.RealTime, first, 3);

        // In slow motion (a fifth of the speed), back on the throttle and off again half a real second later:
        // still inside the real second, no second hiss ...
        GameTime.TimeScale = 0.2f;
        driver.Acceleration = 1f;
        Frames(29);
        driver.Acceleration = 0f;
        // A physics step comes only every sixth frame now; give the car a few to see the pedal.
        Frames(8);
        Assert.Equal(first, sfx.LastBlowOffTime);

        // ... and once a real second has passed (a fifth of a second of game time) the next lift hisses.
        driver.Acceleration = 1f;
        while (GameTime.RealTime - first <= sfx.MinTimeBetweenBlowOffSounds + 0.02f) Frames(1);
        Assert.True(car.CurrentTurbo > 0.2f, $"turbo {car.CurrentTurbo}");
        driver.Acceleration = 0f;
        float lifted = GameTime.RealTime;
        Frames(8);
        Assert.InRange(sfx.LastBlowOffTime, lifted, lifted + 0.15f);
    }

    [Fact]
    public void Without_boost_pressure_lifting_off_is_quiet()
    {
        var car = Coupe();
        var sfx = car.Sounds();
        Frames(120);
        // Idling, the turbo never passes 0.2.
        car.Driver().Acceleration = 0.1f;
        Frames(120);
        car.Driver().Acceleration = 0f;
        Frames(60);
        Assert.True(car.CurrentTurbo <= 0.2f);
        Assert.Equal(0f, sfx.LastBlowOffTime);
    }

    [Fact]
    public void Every_backfire_pops_one_of_the_clips_and_over_many_both_are_heard()
    {
        var low = SoundTestBed.Tone("Pop low", 3000f, 0.05f);
        var high = SoundTestBed.Tone("Pop high", 7000f, 0.05f);
        var car = Coupe(c =>
        {
            c.Engine.ProbabilityBackfire = 1f;
            var sfx = c.Sounds();
            sfx.BackFireClips.Clear();
            sfx.BackFireClips.AddRange([low, high]);
        });
        using var mix = new MixRecorder();
        var backfires = new List<long>();
        car.BackFireAction += () => backfires.Add(GameTime.FrameCount);
        Frames(30);
        // Revving against the limiter in neutral backfires at every cut.
        car.Driver().Acceleration = 1f;
        Frames(600);
        Assert.True(backfires.Count >= 10, $"{backfires.Count} backfires");

        int lows = 0, highs = 0;
        foreach (long frame in backfires.Distinct())
        {
            var pop = mix.Window(mix.StartOfFrame(frame), mix.Rate / 50);
            double l = MixRecorder.BandShare(pop, mix.Rate, 2800, 3200), h = MixRecorder.BandShare(pop, mix.Rate, 6800, 7200);
            Assert.True(l > 0.2 || h > 0.2, $"no pop heard in frame {frame}");
            if (l > h) lows++;
            else highs++;
        }
        Assert.True(lows > 0 && highs > 0, $"{lows} low pops, {highs} high pops");
    }

    [Fact]
    public void The_boost_rush_plays_exactly_while_boosting()
    {
        var car = Coupe();
        var sfx = car.Sounds();
        var driver = car.Driver();
        Frames(10);
        Assert.False(sfx.BoostSource!.IsPlaying);
        driver.Acceleration = 1f;
        driver.Boost = true;
        Frames(10);
        Assert.True(car.InBoost);
        Assert.True(sfx.BoostSource.IsPlaying);
        driver.Boost = false;
        Frames(2);
        Assert.False(sfx.BoostSource.IsPlaying);
        // The hatchback has neither turbo nor boost, and no sources for them.
        Assert.Null(CarTemplates.Hatchback().Sounds().TurboSource);
        Assert.Null(CarTemplates.Hatchback().Sounds().BoostSource);
    }
}
