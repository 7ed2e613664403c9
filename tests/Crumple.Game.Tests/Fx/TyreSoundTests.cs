/*
 * Drives a hatchback over flat ground and checks its tyre sounds in two ways: by the state of the
 * source CarSFX keeps for a ground, and by the samples a MixRecorder collects. CarOn builds a
 * fresh scene around one GroundConfig, and Sound looks the wheel sound up by that same config, so
 * a test has to hold on to it. Each test sets the driver's targets, steps enough frames for the
 * car to reach the wanted state, and only then measures.
 */
using System.Numerics;
using Crumple.Content.Ground;
using Crumple.Content.Vehicles;
using Crumple.Engine.Scenes;
using Crumple.Game.Fx;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

public class TyreSoundTests : GameTest
{
    /// <summary>
    /// A Vector3 with coordinates cannot be a default argument, so null stands for the usual start
    /// at z -900.
    /// </summary>
    private static CarController CarOn(GroundConfig ground, Vector3? start = null)
    {
        var scene = SceneManager.CreateEmpty("Tyres");
        CarTestBed.FlatGround(scene, ground, size: 2000f);
        return CarTestBed.AddCar(scene, CarTemplates.Hatchback(), start ?? new Vector3(0f, 0.05f, -900f));
    }

    private static WheelSoundData Sound(CarController car, GroundConfig ground) =>
        car.GetComponentInChildren<CarSFX>()!.WheelSounds[ground];

    [Fact]
    public void A_handbrake_slide_on_asphalt_squeals_where_rolling_is_quiet()
    {
        var asphalt = GroundTypes.Asphalt();
        var car = CarOn(asphalt);
        using var mix = new MixRecorder();
        var driver = car.Driver();
        driver.CruiseSpeed = 16f;
        Frames(300);
        int rolling = mix.Count;
        // The 16 m/s target goes before the pedals are set by hand, or it would keep asking for
        // speed against the handbrake.
        driver.CruiseSpeed = -1f;
        driver.Acceleration = 0f;
        driver.HandBrake = true;
        driver.Horizontal = 1f;
        Frames(18);
        // The 18 frames before this mark let the slide develop; the 30 after it record the half
        // second that the skid window reads.
        int slide = mix.Count;
        Frames(30);

        Assert.Same(asphalt.SlipAudioClip, Sound(car, asphalt).Source.Clip);
        int half = mix.Rate / 2;
        var roll = mix.Window(rolling - half, half);
        var skid = mix.Window(slide, half);
        // Band share times RMS squared gives the power inside the band, so loudness counts as well
        // as colour: a share of 0.5 at RMS 0.2 gives 0.02.
        double rollBand = MixRecorder.BandShare(roll, mix.Rate, 1000, 4000) * MixRecorder.Rms(roll) * MixRecorder.Rms(roll);
        double skidBand = MixRecorder.BandShare(skid, mix.Rate, 1000, 4000) * MixRecorder.Rms(skid) * MixRecorder.Rms(skid);
        Assert.True(skidBand > 4 * rollBand, $"1-4 kHz energy rolling {rollBand:E2}, sliding {skidBand:E2}");
    }

    [Fact]
    public void Each_ground_rolls_with_its_own_sound()
    {
        var profiles = new Dictionary<string, double[]>();
        foreach (var ground in new[] { GroundTypes.Asphalt(), GroundTypes.Grass(), GroundTypes.Dirt() })
        {
            var car = CarOn(ground);
            using var mix = new MixRecorder();
            car.Driver().CruiseSpeed = 12f;
            // Grass and dirt spin the wheels (and scrub) for a few seconds before the car holds the speed.
            Frames(420);
            // The idle clip shows that wheelspin is over, so the last second of the mix holds
            // plain rolling.
            Assert.Same(ground.IdleAudioClip, Sound(car, ground).Source.Clip);
            // The mix's share of energy in each octave from 62.5 Hz to 16 kHz, in dB.
            var window = mix.Window(mix.Count - mix.Rate, mix.Rate);
            var octaves = new List<double>();
            // Doubling from 62.5 gives eight bands, the last from 8 to 16 kHz. The added 1e-9
            // keeps the logarithm finite for a silent band, at -90 dB.
            for (double low = 62.5; low < 16000; low *= 2)
                octaves.Add(10 * Math.Log10(MixRecorder.BandShare(window, mix.Rate, low, low * 2) + 1e-9));
            profiles[ground.Caption] = octaves.ToArray();
        }
        // Same car, same speed: the ground alone changes the colour of the sound by more than 3 dB in some octave.
        foreach (var (a, b) in new[] { ("Asphalt", "Grass"), ("Asphalt", "Dirt"), ("Grass", "Dirt") })
        {
            // Zip pairs equal octaves: -10 dB against -14 dB differs by 4 and is enough to pass.
            double widest = profiles[a].Zip(profiles[b]).Max(p => Math.Abs(p.First - p.Second));
            Assert.True(widest > 3, $"{a} and {b} differ by at most {widest:0.0} dB in any octave");
        }
    }

    [Fact]
    public void Rolling_without_slip_is_half_volume_at_15_ms_and_fades_out_and_stops_at_rest()
    {
        var asphalt = GroundTypes.Asphalt();
        var car = CarOn(asphalt);
        var driver = car.Driver();
        driver.CruiseSpeed = 15f;
        Frames(360);
        var source = Sound(car, asphalt).Source;
        Assert.InRange(car.CurrentSpeed, 14.5f, 15.5f);
        Assert.InRange(source.Volume, 0.47f, 0.53f);
        Assert.InRange(source.Pitch, 0.93f, 0.97f);

        driver.CruiseSpeed = -1f;
        driver.Acceleration = 0f;
        driver.BrakeReverse = 0f;
        driver.HandBrake = true;
        Frames(12 * 60);
        Assert.True(car.CurrentSpeed < 0.05f);
        // Checks the sources of all grounds, not just the asphalt one the car stood on.
        Assert.All(car.GetComponentInChildren<CarSFX>()!.WheelSounds.Values, w => Assert.False(w.Source.IsPlaying));
    }

    [Fact]
    public void Wheels_in_the_air_make_no_tyre_noise_and_pick_it_up_again_on_landing()
    {
        var asphalt = GroundTypes.Asphalt();
        // Rolling at 15 m/s, then lifted 4 m (almost a second's fall) and, before it lands, set back on the road.
        var car = CarOn(asphalt);
        car.Driver().CruiseSpeed = 15f;
        Frames(240);
        Assert.True(Sound(car, asphalt).Source.Volume > 0.3f);
        car.RB.Position += new Vector3(0f, 4f, 0f);
        // After 45 frames (0.75 s) the car has dropped about 2.8 of the 4 m, so it is still
        // airborne when checked.
        Frames(45);
        Assert.False(car.VehicleIsGrounded, $"at {car.Transform.Position}, {car.RB.Velocity}");
        Assert.All(car.GetComponentInChildren<CarSFX>()!.WheelSounds.Values, w => Assert.True(w.Source.Volume < 0.01f, $"{w.Source.Clip?.Name} at {w.Source.Volume}"));
        var p = car.RB.Position;
        car.RB.Position = new Vector3(p.X, 0.05f, p.Z);
        // Drops the falling speed, which would slam the car into the road, but keeps the forward
        // speed that the rolling sound depends on.
        car.RB.Velocity = new Vector3(0f, 0f, car.RB.Velocity.Z);
        Frames(60);
        Assert.True(car.VehicleIsGrounded, $"at {car.Transform.Position}");
        Assert.True(Sound(car, asphalt).Source.Volume > 0.2f, $"rolling at {Sound(car, asphalt).Source.Volume} after landing at {car.CurrentSpeed} m/s");
    }
}
