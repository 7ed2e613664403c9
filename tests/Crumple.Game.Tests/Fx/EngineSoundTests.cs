using System.Numerics;
using Crumple.Content.Vehicles;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Fx;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

public class EngineSoundTests : GameTest
{
    /// <summary>A long flat ground whose tyres make no sound, so the mix is the engine alone.</summary>
    private static CarController QuietGroundCar(CarController template)
    {
        var scene = SceneManager.CreateEmpty("EngineSound");
        CarTestBed.FlatGround(scene, new GroundConfig { Caption = "Silent" }, size: 4000f);
        var sfx = template.GetComponentInChildren<CarSFX>(true)!;
        sfx.BackFireClips.Clear();
        return CarTestBed.AddCar(scene, template, new Vector3(0f, 0.05f, -1900f));
    }

    [Fact]
    public void At_full_throttle_through_the_gears_the_heard_pitch_follows_the_revs_and_falls_at_each_up_shift()
    {
        var car = QuietGroundCar(CarTemplates.Hatchback());
        var sfx = car.GetComponentInChildren<CarSFX>()!;
        using var mix = new MixRecorder();
        car.Driver().Acceleration = 1f;
        var rpm = new List<float>();
        var gear = new List<int>();
        var frameOf = new List<long>();
        for (int i = 0; i < 35 * 60; i++)
        {
            Frames(1);
            rpm.Add(car.EngineRPM);
            gear.Add(car.CurrentGear);
            frameOf.Add(GameTime.FrameCount - 1);
            // A loop is playing exactly when its cross-fade gives it some volume.
            foreach (var s in sfx.EngineSources) Assert.Equal(s.Volume > 0f, s.IsPlaying);
        }
        Assert.True(gear[^1] >= 4, $"the run should reach fourth gear, got {gear[^1]}");

        int cylinders = 4, window = 4096;
        double Heard(int i) => MixRecorder.Fundamental(mix.Window(mix.StartOfFrame(frameOf[i]) - window / 2, window), mix.Rate,
            rpm[i] * cylinders / 120.0 * 0.7, rpm[i] * cylinders / 120.0 * 1.4);
        bool Steady(int i) => i > 3 && i < rpm.Count - 4 && Enumerable.Range(i - 3, 7).All(k => MathF.Abs(rpm[k] / rpm[i] - 1f) < 0.015f);

        // Wherever the revs hold still long enough to hear a pitch, it is the firing frequency.
        int checkedWindows = 0;
        for (int i = 60; i < rpm.Count - 4; i += 20)
        {
            if (!Steady(i) || gear[i] < 1) continue;
            double expected = rpm[i] * cylinders / 120.0;
            Assert.InRange(Heard(i) / expected, 0.95, 1.05);
            checkedWindows++;
        }
        Assert.True(checkedWindows >= 20, $"only {checkedWindows} steady windows");

        // Just before an up-shift against a while after it, when the revs have settled in the new gear.
        int upShifts = 0;
        for (int i = 30; i < rpm.Count - 60; i++)
        {
            if (gear[i] <= gear[i - 1] || gear[i - 1] < 1) continue;
            double before = Heard(i - 8), after = Heard(i + 45);
            Assert.InRange(before / (rpm[i - 8] * cylinders / 120.0), 0.95, 1.05);
            Assert.True(after < before * 0.9, $"shift to {gear[i]}: {before:0} Hz before, {after:0} Hz after");
            upShifts++;
        }
        Assert.True(upShifts >= 3, $"{upShifts} up-shifts heard");

        // The loops hand over smoothly: no frame is more than 3 dB louder or quieter than the one before. Each
        // frame's level is taken over a tenth of a second round it, long enough to hold a few firings at idle.
        double previous = double.NaN;
        int span = mix.Rate / 10;
        for (int i = 10; i < rpm.Count - 10; i++)
        {
            int at = mix.StartOfFrame(frameOf[i]);
            double level = MixRecorder.Db(MixRecorder.Rms(mix.Window(at - span / 2, span)));
            if (!double.IsNaN(previous)) Assert.True(Math.Abs(level - previous) <= 3.0, $"frame {i}: {previous:0.0} dB to {level:0.0} dB");
            previous = level;
        }
    }

    [Theory]
    // Three loops: low is full to 0.3 and gone by 0.6; medium fades in from 0.1, is full to 0.6 and gone by 0.9;
    // high fades in from 0.4 and stays.
    [InlineData(3, 0.0f, new[] { 1f, 0f, 0f })]
    [InlineData(3, 0.2f, new[] { 1f, 0.5f, 0f })]
    [InlineData(3, 0.45f, new[] { 0.5f, 1f, 0.25f })]
    [InlineData(3, 0.75f, new[] { 0f, 0.5f, 1f })]
    [InlineData(3, 1f, new[] { 0f, 0f, 1f })]
    [InlineData(2, 0.05f, new[] { 1f, 0f })]
    [InlineData(2, 0.2f, new[] { 1f, 0.5f })]
    [InlineData(2, 0.45f, new[] { 0.5f, 1f })]
    public void The_engine_loops_cross_fade_by_engine_speed(int clips, float r, float[] volumes)
    {
        var template = CarTemplates.Hatchback();
        var sfx = template.GetComponentInChildren<CarSFX>(true)!;
        if (clips == 2) sfx.MediumEngineClip = null;
        var car = QuietGroundCar(template);
        Frames(2);

        Assert.Equal(clips == 3 ? [0.3f, 0.6f, 1f] : [0.3f, 1f], sfx.EngineSourcesRanges);
        Assert.Equal(clips, sfx.EngineSources.Count);
        Assert.Equal(Enumerable.Range(0, clips).Select(k => $"Engine source ({k})"), sfx.EngineSources.Select(s => s.SceneObject.Name));
        for (int k = 0; k < clips; k++) Assert.Equal(volumes[k], sfx.EngineVolume(k, r), 4);
        Assert.NotNull(car);
    }

    [Fact]
    public void Every_loop_shares_one_pitch_in_proportion_to_engine_speed_from_idle_up()
    {
        var car = QuietGroundCar(CarTemplates.Hatchback());
        var sfx = car.GetComponentInChildren<CarSFX>()!;
        // Free-revving in neutral (a manual box stays there) sweeps the engine from standstill to the limiter.
        car.Gearbox.AutomaticGearBox = false;
        car.Driver().Acceleration = 1f;
        var seen = new List<(float Rpm, float Pitch)>();
        for (int i = 0; i < 150; i++)
        {
            float rpm = car.EngineRPM;
            Frames(1);
            // The first frame hears the engine before it has turned at all: below idle, the idle pitch.
            if (i == 0) Assert.Equal(sfx.MinEnginePitch, sfx.EngineSources[0].Pitch, 4);
            float r = Math.Clamp((car.EngineRPM - car.MinRPM) / (car.MaxRPM - car.MinRPM), 0f, 1f);
            float pitch = sfx.MinEnginePitch + (sfx.MaxEnginePitch - sfx.MinEnginePitch) * r;
            Assert.All(sfx.EngineSources, s => Assert.Equal(pitch, s.Pitch, 4));
            seen.Add((car.EngineRPM, pitch));
        }
        Assert.True(seen.Max(s => s.Rpm) > 6500f);
        // In proportion: twice the revs, twice the pitch, so the loops' firing frequency is the engine's.
        foreach (var (rpm, pitch) in seen.Where(s => s.Rpm >= car.MinRPM))
            Assert.Equal(rpm / car.MaxRPM, pitch / sfx.MaxEnginePitch, 3);
    }

    [Fact]
    public void Without_engine_loops_only_the_template_sources_pitch_follows_the_revs()
    {
        var template = CarTemplates.Hatchback();
        var sfx = template.GetComponentInChildren<CarSFX>(true)!;
        sfx.LowEngineClip = sfx.MediumEngineClip = sfx.HighEngineClip = null;
        sfx.EngineSourceRef!.Volume = 0.7f;
        var car = QuietGroundCar(template);
        car.Driver().Acceleration = 1f;
        Frames(120);
        Assert.Empty(sfx.EngineSources);
        Assert.True(sfx.EngineSourceRef.Exists());
        Assert.Equal(0.7f, sfx.EngineSourceRef.Volume);
        float r = Math.Clamp((car.EngineRPM - car.MinRPM) / (car.MaxRPM - car.MinRPM), 0f, 1f);
        Assert.Equal(sfx.MinEnginePitch + (sfx.MaxEnginePitch - sfx.MinEnginePitch) * r, sfx.EngineSourceRef.Pitch, 3);
    }

    public static TheoryData<string, string> Misfits => new()
    {
        { "vehicle", "[Sound] VehicleSFX without VehicleController in parent" },
        { "car", "[Sound] CarSFX without CarController in parent" },
        { "engine", "Engine source is NULL" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_misplaced_or_incomplete_sound_component_says_so_and_stays_quiet(string fault, string message)
    {
        var scene = SceneManager.CreateEmpty("Misfit");
        var holder = new SceneObject("Holder");
        if (fault == "car") holder.AddComponent<RigidBody>();
        if (fault == "car") holder.AddComponent<VehicleController>();
        var o = fault == "engine" ? CarTemplates.Hatchback().SceneObject : new SceneObject("Sound", holder.Transform);
        VehicleSFX sfx;
        if (fault == "engine")
        {
            var carSfx = o.GetComponentInChildren<CarSFX>(true)!;
            carSfx.EngineSourceRef = null;
            sfx = carSfx;
            scene.Add(o);
        }
        else
        {
            sfx = fault == "car" ? o.AddComponent<CarSFX>() : o.AddComponent<VehicleSFX>();
            scene.Add(holder);
        }
        Frames(3);

        Assert.True(LogSink.Contains(LogLevel.Error, message), string.Join("\n", LogSink.Lines));
        Assert.Equal(fault == "engine", sfx.Enabled);
    }
}
