/*
 * Runs shipped scenes and one test car frame by frame and measures the sound they make. The
 * constructor registers settings and input before a scene loads; Dispose takes back the demo
 * choice, the capture and the temporary file. The crash test listens twice, through a WAV capture
 * and through a MixRecorder on the mixer's tap, and uses the recorder's frame index to find
 * moments in the capture. The other tests check the peak level with cars at full throttle, and the
 * bytes allocated while a car circles.
 */
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Engine.Audio;
using Crumple.Engine.Devices;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Tests.Vehicle;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Fx;

/// <summary>The shipped scenes as a player hears them.</summary>
public class SceneSoundTests : GameTest
{
    private readonly string capture = Path.Combine(Path.GetTempPath(), $"crumple-scene-{Guid.NewGuid():N}.wav");

    public SceneSoundTests()
    {
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
    }

    public override void Dispose()
    {
        // Demo is static and would carry over into the next test. The capture is stopped here as
        // well because a failed assertion or exception can leave the test before its own
        // StopCapture, and the file must be finished before it is deleted.
        GameContent.Demo = null;
        EngineSystems.Get<Mixer>().StopCapture();
        base.Dispose();
        if (File.Exists(capture)) File.Delete(capture);
    }

    [Fact]
    public void The_crash_demos_capture_holds_the_engine_the_tyres_and_the_hit()
    {
        GameContent.Demo = "crash";
        SceneManager.LoadSceneNow("Arena");
        var mixer = EngineSystems.Get<Mixer>();
        mixer.StartCapture(capture);
        // No frame runs between StartCapture and this line, so both recordings begin at the same
        // sample.
        using var mix = new MixRecorder();
        long hitFrame = -1;
        float cruiseRolling = 0f;
        // Gives up after 1200 frames without a hit. After a hit it runs on for 150 frames, 2.5 s
        // at 60 frames a second, because the last window measured ends 2 s after the hit.
        for (int i = 0; i < 1200 && (hitFrame < 0 || GameTime.FrameCount < hitFrame + 150); i++)
        {
            Frames(1);
            var car = GameController.Instance!.PlayerCar1!;
            if (hitFrame < 0 && i > 1)
            {
                // Removing before adding keeps a single subscription although this runs each
                // frame, and it also follows PlayerCar1 should another car take its place.
                car.CollisionAction -= OnHit;
                car.CollisionAction += OnHit;
            }
            // Overwritten each frame until the hit, so what remains is the loudest playing wheel
            // in the last fast frame before the wall.
            if (hitFrame < 0 && car.CurrentSpeed > 15f)
                cruiseRolling = car.Sounds().WheelSounds.Values.Max(w => w.Source.IsPlaying ? w.Source.Volume : 0f);
        }
        mixer.StopCapture();
        Assert.True(hitFrame > 0, "the demo car never reached the crash wall");

        var (channels, rate) = WavReader.Read(capture);
        var left = channels[0];
        // Equal lengths are what allow a sample index from the recorder to be used in the captured
        // file.
        Assert.Equal(mix.Count, left.Length);
        // Times are relative to the start of the hit frame: Rms(-0.6, 0.5) covers 0.6 s to 0.1 s
        // before it. Only the start is clamped; a window running past the end makes AsSpan throw.
        double Rms(double from, double seconds)
        {
            int at = mix.StartOfFrame(hitFrame) + (int)(from * rate);
            return MixRecorder.Rms(left.AsSpan(Math.Max(0, at), (int)(seconds * rate)));
        }
        double idle = MixRecorder.Rms(left.AsSpan(rate / 5, rate / 2));
        double cruise = Rms(-0.6, 0.5);
        double hit = Rms(0, 0.15);
        double after = Rms(1.5, 0.5);
        string levels = $"idle {idle:0.000}, cruise {cruise:0.000}, hit {hit:0.000}, after {after:0.000}";
        Assert.True(idle > 0.02, "the engine idles audibly: " + levels);
        Assert.True(cruiseRolling > 0.5f, $"tyres rolling at {cruiseRolling} when cruising");
        Assert.True(cruise > 1.3 * idle, levels);
        Assert.True(hit > 1.5 * cruise, levels);
        Assert.True(after < hit, levels);
        Assert.True(left.All(s => MathF.Abs(s) < 0.99f) && channels[1].All(s => MathF.Abs(s) < 0.99f), "the capture clipped");

        void OnHit(VehicleController _, Crumple.Engine.Physics.Collision c)
        {
            // Only the first touch of the wall counts, and contacts with other objects are
            // ignored. FrameCount is also the key under which MixRecorder stores its frame starts.
            if (hitFrame < 0 && c.SceneObject.Name == "Crash wall") hitFrame = GameTime.FrameCount;
        }
    }

    public static TheoryData<string> Scenes => new(SceneManager.SceneNames.Where(n => n != "Empty"));

    /// <summary>
    /// A static constructor runs before the first use of a static member, so the content is
    /// registered by the time Scenes reads the scene names.
    /// </summary>
    static SceneSoundTests() => GameContent.Register();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_scene_ever_reaches_full_scale_with_every_car_flat_out_and_the_music_on(string scene)
    {
        SceneManager.LoadSceneNow(scene);
        using var mix = new MixRecorder();
        Frames(3);
        foreach (var music in SceneObject.FindObjectsByType<SoundtrackManager>()) music.ToggleMute();
        var drivers = new List<(CarController Car, ScriptedCarControl Driver)>();
        foreach (var car in SceneObject.FindObjectsByType<CarController>())
        {
            var driver = car.SceneObject.AddComponent<ScriptedCarControl>();
            driver.Acceleration = 1f;
            driver.Horizontal = 0.25f;
            driver.Boost = true;
            drivers.Add((car, driver));
        }
        for (int i = 0; i < 480; i++)
        {
            // Assigned again before each frame, so a control that the scene's own code sets in
            // between does not last.
            foreach (var (car, driver) in drivers) car.CarControl = driver;
            // Leaves 180 of the 480 frames for skidding on top of the engines and the music.
            if (i == 300) foreach (var (_, driver) in drivers) driver.HandBrake = true;
            Frames(1);
        }
        Assert.True(mix.Peak < 1f, $"{scene}: peak {mix.Peak}");
        Assert.True(MixRecorder.Rms(mix.Window(0, mix.Count)) > 0.01 || drivers.Count == 0, $"{scene} is silent");
    }

    [Fact]
    public void A_driving_cars_sound_allocates_nothing_frame_after_frame()
    {
        var car = CarTestBed.Hatchback();
        var driver = car.Driver();
        driver.CircleCenter = new System.Numerics.Vector3(-25f, 0f, 0f);
        driver.CircleRadius = 25f;
        driver.CruiseSpeed = 12f;
        var sfx = car.Sounds();
        // The first 300 frames are a warm-up, so that one-time allocations fall outside the
        // measurement. The counter covers the current thread alone.
        Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Asserted after the count is taken, because these LINQ calls allocate. They show that the
        // zero was not reached by a silent car.
        Assert.True(sfx.WheelSounds.Values.Any(w => w.Source.IsPlaying), "tyres should be heard");
        Assert.True(sfx.EngineSources.Any(s => s.IsPlaying), "the engine should be heard");
        Assert.Equal(0, allocated);
    }
}
