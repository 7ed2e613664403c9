/*
 * Runs the car HUD against real car objects and reads back its labels, icon colours and needle. A
 * test creates an empty scene, makes a car, builds the HUD with MakeHud and ties the two together
 * with Initialize; Frames then advances time so that the HUD picks up the car's state. Pedals
 * feeds the car inputs that a test can change between frames. Timed checks count frames of about a
 * sixtieth of a second, so 6 frames are a tenth of a second. The last test covers a sign that
 * fades out by itself and needs no car.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;
using Crumple.Game.Damage;
using Crumple.Game.Tests.Control;
using Crumple.Game.UI;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.UI;

public class CarStateUITests : PlayerTest
{
    /// <summary>
    /// Throttle and handbrake can be set, the other inputs stay at rest. A test keeps its reference
    /// after handing the object to the car, so changing a property changes what the car reads on
    /// later frames.
    /// </summary>
    private sealed class Pedals : ICarControl
    {
        public float Acceleration { get; set; }
        public float BrakeReverse => 0f;
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake { get; set; }
        public bool Boost => false;
    }

    /// <summary>
    /// Low and High are compared exactly once a fade has ended, so the fade has to land on its
    /// target colour and not just come near it.
    /// </summary>
    private static readonly Vector4 Low = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 High = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Needs an active scene, so SceneManager.CreateEmpty comes first. The HUD it returns is
    /// already in the scene but follows no vehicle until Initialize is called.
    /// </summary>
    private static CarStateUI MakeHud()
    {
        // Built detached and added at the end, like a template: the fields are set before the creation step.
        var root = new SceneObject("HUD");
        root.AddComponent<Canvas>();
        var hud = root.AddComponent<CarStateUI>();
        Text Label(string name) => new SceneObject(name, root.Transform).AddComponent<Text>();
        Image Icon(string name) => new SceneObject(name, root.Transform).AddComponent<Image>();
        hud.CurrentSpeedText = Label("speed");
        hud.CurrentGearText = Label("gear");
        hud.MeasurementUnits = Label("unit");
        hud.GearCircleImage = Icon("circle");
        hud.ArrowImage = Icon("needle");
        hud.ArrowRotateTransform = hud.ArrowImage.Transform;
        hud.FillTachometrImage = Icon("fill");
        hud.ZeroRpmArrowAngle = 120f;
        hud.MaxRpmArrowAnle = -120f;
        hud.MaxRpmFill = 1f;
        hud.LowRpmColor = Low;
        hud.MediumRpmColor = new Vector4(1f, 0.5f, 0f, 1f);
        hud.HighRpmColor = High;
        hud.HandbrakeIcon = Icon("handbrake");
        hud.ABSIcon = Icon("abs");
        hud.TCSIcon = Icon("tcs");
        hud.WheelImageRef = Icon("wheel");
        hud.EngineImage = Icon("engine");
        hud.FullHPPartColor = new Vector4(0f, 1f, 0f, 1f);
        hud.HightHPPartColor = new Vector4(1f, 1f, 0f, 1f);
        hud.LowHPPartColor = new Vector4(1f, 0f, 0f, 1f);
        hud.DeadPartColor = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        hud.TurboStateGO = new SceneObject("turbo", root.Transform);
        hud.BoostStateGO = new SceneObject("boost", root.Transform);
        // The label starts as "N", the text the test with a plain vehicle expects to read at the
        // end.
        hud.CurrentGearText.Value = "N";
        SceneManager.ActiveScene!.Add(root);
        return hud;
    }

    /// <summary>
    /// With the automatic gearbox off, gears change when a test asks for it, and the engine can rev
    /// up without an upshift. The result is a template that callers still have to instantiate.
    /// </summary>
    private static CarController ManualCar(string name = "car")
    {
        var car = MakeCarTemplate(name);
        car.Gearbox.AutomaticGearBox = false;
        return car;
    }

    /// <summary>
    /// 27.8 m/s is 100.08 km/h, shown as "100", and 62.19 mph, shown as "62".
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, "kmh", "100")]
    [InlineData(MeasurementSystem.Mile, "mph", "62")]
    public void Speed_and_unit_follow_the_measurement_setting(MeasurementSystem units, string unit, string speed)
    {
        // The setting must be in place before MakeHud, because the unit label is checked before
        // Initialize has run.
        UseSettings(units, null, null);
        SceneManager.CreateEmpty();
        var car = MakeCar("car", Vector3.Zero);
        var hud = MakeHud();
        Assert.Equal(unit, hud.MeasurementUnits!.Value);
        Assert.True(hud.Initialize(car));
        car.RB.Velocity = new Vector3(0f, 0f, 27.8f);
        Frames(3);
        Assert.Equal(speed, hud.CurrentSpeedText!.Value);
    }

    [Fact]
    public void Speed_refreshes_on_its_timer_while_the_needle_moves_every_frame()
    {
        SceneManager.CreateEmpty();
        var car = SceneObject.Instantiate(ManualCar());
        car.CarControl = new Pedals { Acceleration = 1f };
        var hud = MakeHud();
        // Ten frames last about 0.17 s, less than this half second, so the old text must still
        // stand while the needle has turned. Thirty more bring the total to about 0.67 s, past the
        // timer, and 20 m/s then reads as 72 km/h.
        hud.UpdateSpeedTime = 0.5f;
        hud.Initialize(car);
        Frames(2);
        string shown = hud.CurrentSpeedText!.Value;
        car.RB.Velocity = new Vector3(0f, 0f, 20f);
        var needle = hud.ArrowRotateTransform!.LocalRotation;
        Frames(10);
        Assert.Equal(shown, hud.CurrentSpeedText.Value);
        Assert.NotEqual(needle, hud.ArrowRotateTransform.LocalRotation);
        Frames(30);
        Assert.Equal("72", hud.CurrentSpeedText.Value);
    }

    [Fact]
    public void Gear_label_shows_neutral_during_a_shift_and_R_in_reverse()
    {
        SceneManager.CreateEmpty();
        var template = ManualCar();
        var car = SceneObject.Instantiate(template);
        var hud = MakeHud();
        hud.Initialize(car);
        Frames(1);
        Assert.Equal("N", hud.CurrentGearText!.Value);

        // Collects the label's changes and not its frames: a text equal to the last one recorded
        // is dropped, so 30 frames of shifting shrink to the short sequence compared below. The
        // "N" between "1" and "2" is the shift passing through neutral.
        var seen = new List<string>();
        void Record()
        {
            if (seen.Count == 0 || seen[^1] != hud.CurrentGearText.Value) seen.Add(hud.CurrentGearText.Value);
        }
        car.NextGear();
        for (int i = 0; i < 30; i++) { Frames(1); Record(); }
        car.NextGear();
        for (int i = 0; i < 30; i++) { Frames(1); Record(); }
        Assert.Equal(["N", "1", "N", "2"], seen);

        // Three steps down lead from gear 2 through 1 and neutral to -1. The 30 frames after a
        // call let that shift finish before the next one is asked for.
        car.PrevGear();
        Frames(30);
        car.PrevGear();
        Frames(30);
        car.PrevGear();
        Frames(30);
        Assert.Equal(-1, car.CurrentGear);
        Assert.Equal("R", hud.CurrentGearText.Value);
    }

    /// <summary>
    /// With a cut-off of 7000 the value 5500 still counts as Low, and the changes fall between 5500
    /// and 5600 and between 6700 and 6800.
    /// </summary>
    [Theory]
    [InlineData(5400f, CarStateUI.RpmState.Low)]
    [InlineData(5500f, CarStateUI.RpmState.Low)]
    [InlineData(5600f, CarStateUI.RpmState.Medium)]
    [InlineData(6700f, CarStateUI.RpmState.Medium)]
    [InlineData(6800f, CarStateUI.RpmState.High)]
    public void Rpm_state_bands_below_the_cut_off(float rpm, CarStateUI.RpmState state) =>
        Assert.Equal(state, CarStateUI.StateFor(rpm, 7000f));

    [Fact]
    public void Revving_to_the_cut_off_fades_the_needle_gear_and_fill_to_the_warning_colour()
    {
        SceneManager.CreateEmpty();
        var car = SceneObject.Instantiate(ManualCar());
        var pedals = new Pedals { Acceleration = 1f };
        car.CarControl = pedals;
        var hud = MakeHud();
        hud.ChangeColorSpeed = 10f;
        hud.Initialize(car);
        // The loop ends on the first frame that reports High, when the colour fade cannot have
        // finished yet; the check after it relies on that. The limit of 600 frames turns an engine
        // that does not rev up into a failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && hud.ShownRpmState != CarStateUI.RpmState.High; i++) Frames(1);
        Assert.Equal(CarStateUI.RpmState.High, hud.ShownRpmState);
        Assert.NotEqual(High, hud.ArrowImage!.Color);
        // At a ChangeColorSpeed of 10 the fade takes about a tenth of a second, or 6 frames, so 8
        // leave a small margin.
        Frames(8);
        Assert.Equal(High, hud.ArrowImage.Color);
        Assert.Equal(High, hud.GearCircleImage!.Color);
        Assert.Equal(High, hud.CurrentGearText!.Color);
        Assert.Equal(High, hud.FillTachometrImage!.Color);
        Assert.True(hud.FillTachometrImage.FillAmount > 0.9f);

        pedals.Acceleration = 0f;
        for (int i = 0; i < 600 && hud.ShownRpmState != CarStateUI.RpmState.Low; i++) Frames(1);
        Frames(8);
        Assert.Equal(Low, hud.ArrowImage.Color);
    }

    [Fact]
    public void A_lamp_lights_while_its_condition_holds_and_fades_out_in_a_tenth_of_a_second()
    {
        SceneManager.CreateEmpty();
        var car = MakeCar("car", Vector3.Zero);
        var pedals = new Pedals { HandBrake = true };
        car.CarControl = pedals;
        var hud = MakeHud();
        hud.Initialize(car);
        // The handbrake is already pulled, yet the lamp is dark straight after Initialize: it
        // lights when frames run. The ABS lamp serves as the control, because its condition does
        // not hold.
        Assert.Equal(0f, hud.HandbrakeIcon!.Color.W);
        Frames(2);
        Assert.Equal(1f, hud.HandbrakeIcon.Color.W);
        Assert.Equal(0f, hud.ABSIcon!.Color.W);

        pedals.HandBrake = false;
        Frames(3);
        // Three frames are half of the tenth of a second, so alpha should be near 0.5. After six
        // it is compared to four decimals, since summed frame times need not reach zero exactly.
        Assert.InRange(hud.HandbrakeIcon.Color.W, 0.4f, 0.6f);
        Frames(3);
        Assert.Equal(0f, hud.HandbrakeIcon.Color.W, 4);
    }

    [Fact]
    public void Wheel_icons_are_laid_out_as_a_top_view_and_tinted_by_health()
    {
        SceneManager.CreateEmpty();
        var template = MakeCarTemplate("car");
        var positions = new[] { new Vector3(-0.8f, 0f, 1.4f), new Vector3(0.8f, 0f, 1.4f), new Vector3(-0.8f, 0f, -1.4f), new Vector3(0.8f, 0f, -1.4f) };
        // Wheels and engine part are attached while the car is still outside the scene, so they
        // are in place when it is added and when the HUD makes its icons.
        foreach (var p in positions) AddWheel(template, p);
        var engine = new SceneObject("engine", template.Transform).AddComponent<DamageableObject>();
        template.EngineDamageableObject = engine;
        SceneManager.ActiveScene!.Add(template.SceneObject);
        var car = template;
        var hud = MakeHud();
        hud.Initialize(car);

        Assert.Equal(4, hud.WheelIcons.Count);
        // The wheel image acts as the pattern: it is hidden itself, and the icons made for the
        // wheels sit under the same parent.
        Assert.False(hud.WheelImageRef!.SceneObject.ActiveSelf);
        for (int i = 0; i < 4; i++)
        {
            var icon = hud.WheelIcons[i];
            Assert.Equal("wheel_" + i, icon.SceneObject.Name);
            Assert.Same(hud.WheelImageRef.Transform.Parent, icon.Transform.Parent);
            // The car's x becomes the icon's x and its z the icon's y, so the front is at the top.
            // The wheel at (-0.8, 1.4) lands at (-9.923, 17.364).
            Assert.Equal(MathF.Sign(positions[i].X) * 9.923f, icon.Transform.LocalPosition.X, 2);
            Assert.Equal(MathF.Sign(positions[i].Z) * 17.364f, icon.Transform.LocalPosition.Y, 2);
            Assert.Equal(hud.FullHPPartColor, icon.Color);
        }

        // Damaged parts blend from LowHPPartColor to HightHPPartColor by the health left: half
        // gives a green of 0.5, three quarters gives 0.75. Full health has its own colour. The
        // second hit exceeds the half that remains, and the wheel takes the dead colour.
        car.Wheels[1].SetDamage(car.Wheels[1].InitHealth * 0.5f);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f), hud.WheelIcons[1].Color);
        car.Wheels[1].SetDamage(car.Wheels[1].InitHealth);
        Assert.Equal(hud.DeadPartColor, hud.WheelIcons[1].Color);
        engine.SetDamage(engine.InitHealth * 0.25f);
        Assert.Equal(new Vector4(1f, 0.75f, 0f, 1f), hud.EngineImage!.Color);

        // A destroyed HUD hears no more damage.
        var before = hud.EngineImage.Color;
        SceneObject.Destroy(hud.SceneObject);
        Frames(1);
        engine.SetDamage(engine.InitHealth * 0.25f);
        Assert.Equal(before, hud.EngineImage.Color);
    }

    [Fact]
    public void Gauges_without_the_feature_are_hidden_and_a_plain_vehicle_only_gets_the_speed()
    {
        SceneManager.CreateEmpty();
        var coupe = MakeCarTemplate("coupe");
        // Turbo is switched on before the car enters the scene and before Initialize decides which
        // gauges to show. Boost is left alone and no engine part is assigned, so those two are
        // hidden.
        coupe.Engine.EnableTurbo = true;
        SceneManager.ActiveScene!.Add(coupe.SceneObject);
        var hud = MakeHud();
        hud.Initialize(coupe);
        Assert.True(hud.TurboStateGO!.ActiveSelf);
        Assert.False(hud.BoostStateGO!.ActiveSelf);
        Assert.False(hud.EngineImage!.SceneObject.ActiveSelf);

        var plainObject = SceneObject.Create("cart");
        // Without gravity the cart does not pick up falling speed, which would spoil the exact
        // reading below.
        plainObject.AddComponent<Crumple.Engine.Physics.RigidBody>().UseGravity = false;
        var plain = plainObject.AddComponent<VehicleController>();
        var second = MakeHud();
        second.Initialize(plain);
        Assert.False(second.TurboStateGO!.ActiveSelf);
        // The velocity points sideways, along X, and still reads as 10 × 3.6 = 36, so the speed
        // shown is not just its forward part.
        plain.RB.Velocity = new Vector3(10f, 0f, 0f);
        Frames(3);
        Assert.Equal("36", second.CurrentSpeedText!.Value);
        Assert.Equal("N", second.CurrentGearText!.Value);
    }

    [Fact]
    public void Disappearing_sign_fades_once_and_removes_itself()
    {
        SceneManager.CreateEmpty();
        var sign = SceneObject.Create("sign");
        var text = sign.AddComponent<Text>();
        var fade = sign.AddComponent<DisappearingText>();
        fade.Text = text;
        fade.DisappearTime = 1f;
        fade.Action = DisappearingText.DisappearAction.OnExit;
        Frames(1);
        // The handlers are called by hand, with no collider. Entering must leave the text opaque,
        // because the action is set to OnExit.
        fade.OnTriggerEnter(null!);
        Frames(5);
        Assert.Equal(1f, text.Color.W);

        fade.OnTriggerExit(null!);
        Frames(30);
        Assert.InRange(text.Color.W, 0.45f, 0.55f);
        // A second exit must not restart the fade: alpha goes on falling below the half reached
        // after 30 frames. In total 71 frames pass, more than the one second of DisappearTime, and
        // by then the sign has gone.
        fade.OnTriggerExit(null!);
        Frames(1);
        Assert.True(text.Color.W < 0.5f);
        Frames(40);
        Assert.False(sign.Exists());
    }
}
