using System.Globalization;
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Config;
using Crumple.Game.Control;
using Crumple.Game.Core;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Game.UI;

/// <summary>
/// The dashboard of the player's car: speed and unit, gear, tachometer with a colour that warns near the
/// cut-off, turbo and boost gauges, handbrake/ABS/TCS lamps and a damage diagram of the wheels and engine.
/// </summary>
public class CarStateUI : InitializePlayer
{
    /// <summary>Shown while shifting and in neutral.</summary>
    public const string NeutralGear = "N";

    /// <summary>Shown in reverse.</summary>
    public const string RearGear = "R";

    /// <summary>The three colour states of the tachometer.</summary>
    public enum RpmState
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    // Speed and gear
    /// <summary>Seconds between refreshes of the speed number; 0 refreshes every frame.</summary>
    public float UpdateSpeedTime;
    public Text? CurrentSpeedText;
    public Text? CurrentGearText;
    public Text? MeasurementUnits;
    public Image? GearCircleImage;

    // Tachometer
    public Image? ArrowImage;
    public Transform? ArrowRotateTransform;
    public float ZeroRpmArrowAngle;
    public float MaxRpmArrowAnle;
    public Image? FillTachometrImage;
    public float ZeroRpmFill;
    public float MaxRpmFill;
    public Vector4 LowRpmColor;
    public Vector4 MediumRpmColor;
    public Vector4 HighRpmColor;

    /// <summary>Rate of the colour fade (gear label, gear circle, needle and tachometer fill), fraction per second.</summary>
    public float ChangeColorSpeed = 10f;

    // Turbo and boost
    public SceneObject? TurboStateGO;
    public Transform? TurboArrowTransform;
    public float ZeroTurboAngle;
    public float MaxTurboAngle = -90f;
    public SceneObject? BoostStateGO;
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;

    // Lamps (only their alpha is driven)
    public Image? ABSIcon;
    public Image? TCSIcon;
    public Image? HandbrakeIcon;

    // Damage diagram
    /// <summary>Template icon for one wheel; cloned per wheel, then hidden.</summary>
    public Image? WheelImageRef;
    public Image? EngineImage;
    public Vector4 FullHPPartColor;
    public Vector4 HightHPPartColor;
    public Vector4 LowHPPartColor;
    public Vector4 DeadPartColor;

    /// <summary>Layout distance of the wheel icon farthest from the car's origin.</summary>
    public float MaxLocalDistanceBetweenWheels = 20f;

    [NonSerialized] private int CurrentGear;
    [NonSerialized] private float UpdateSpeedTimer;
    [NonSerialized] private RpmState CurrentRpmState = RpmState.Low;
    [NonSerialized] private bool fading;
    [NonSerialized] private float fadeTime;
    [NonSerialized] private Vector4 fadeFrom;
    [NonSerialized] private Vector4 fadeTo;
    [NonSerialized] private Image[] WheelImages = [];
    [NonSerialized] private Dictionary<DamageableObject, Action<float>> ActionsDict = [];
    [NonSerialized] private int shownSpeed = int.MinValue;
    [NonSerialized] private static readonly string[] GearNames = new string[16];
    // Every speed the dashboard can show is made once up front, so driving never allocates its text.
    [NonSerialized] private static readonly string[] SpeedNames = MakeNumbers(1000);

    /// <summary>The wheel icons, in the order of the vehicle's wheels.</summary>
    public IReadOnlyList<Image> WheelIcons => WheelImages;

    /// <summary>The tachometer colour state being shown.</summary>
    public RpmState ShownRpmState => CurrentRpmState;

    [NonSerialized] private MeasurementSystem shownUnits;

    public override void Awake() => ShowUnits(B.GameSettings.EnumMeasurementSystem);

    // The options screen may switch units mid-drive; the label follows.
    private void ShowUnits(MeasurementSystem units)
    {
        shownUnits = units;
        if (MeasurementUnits is not null) MeasurementUnits.Value = units == MeasurementSystem.KM ? "kmh" : "mph";
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        // Bound again (the same car re-bound, or another): the old icons and their health handlers go first.
        Unwatch();
        foreach (var icon in WheelImages)
            if (icon.Exists()) Destroy(icon.SceneObject);
        WheelImages = [];
        base.Initialize(vehicle);
        var car = Car;
        TurboStateGO?.SetActive(car is not null && car.Engine.EnableTurbo);
        BoostStateGO?.SetActive(car is not null && car.Engine.EnableBoost);

        var wheels = vehicle?.Wheels ?? [];
        float farthest = 0f;
        if (WheelImageRef is not null)
        {
            WheelImages = new Image[wheels.Length];
            var parent = WheelImageRef.Transform.Parent;
            for (int j = 0; j < wheels.Length; j++)
            {
                var copy = parent is not null ? Instantiate(WheelImageRef, parent) : Instantiate(WheelImageRef);
                // The template is hidden after the first binding; its copies are shown.
                copy.SceneObject.SetActive(true);
                copy.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", WheelImageRef.SceneObject.Name, j);
                WheelImages[j] = copy;
                Watch(wheels[j], copy);
                farthest = MathF.Max(farthest, wheels[j].LocalPositionOnAwake.Length());
            }
            WheelImageRef.SceneObject.SetActive(false);

            // All wheels at the origin (a test rig, a broken template): stack the icons in the middle.
            float scale = farthest > 0f ? MaxLocalDistanceBetweenWheels / farthest : 0f;
            for (int j = 0; j < wheels.Length; j++)
            {
                var p = wheels[j].LocalPositionOnAwake;
                WheelImages[j].Transform.LocalPosition = new Vector3(p.X * scale, p.Z * scale, 0f);
            }
        }

        if (EngineImage is not null)
        {
            if (car is not null && car.EngineDamageableObject is not null) Watch(car.EngineDamageableObject, EngineImage);
            else EngineImage.SceneObject.SetActive(false);
        }

        HandbrakeIcon?.SetAlpha(0f);
        ABSIcon?.SetAlpha(0f);
        TCSIcon?.SetAlpha(0f);
        return IsInitialized;
    }

    private void Watch(DamageableObject part, Image icon)
    {
        void Recolor(float _) => icon.Color = PartColor(part.HealthPercent);
        Action<float> handler = Recolor;
        handler(0f);
        part.OnChangeHealthAction += handler;
        if (ActionsDict.TryGetValue(part, out var old)) part.OnChangeHealthAction -= old;
        ActionsDict[part] = handler;
    }

    /// <summary>Tint of a part at the given health fraction.</summary>
    public Vector4 PartColor(float health)
    {
        if (health >= 1f) return FullHPPartColor;
        if (health <= 0f) return DeadPartColor;
        return LowHPPartColor + (HightHPPartColor - LowHPPartColor) * health;
    }

    /// <summary>The colour state for an engine speed: within 300 rpm of the cut-off High, within 1500 Medium.</summary>
    public static RpmState StateFor(float rpm, float cutOffRpm) =>
        rpm > cutOffRpm - 300f ? RpmState.High : rpm > cutOffRpm - 1500f ? RpmState.Medium : RpmState.Low;

    public override void OnDestroy() => Unwatch();

    private void Unwatch()
    {
        foreach (var (part, handler) in ActionsDict)
            if (part is not null) part.OnChangeHealthAction -= handler;
        ActionsDict.Clear();
    }

    public override void Update()
    {
        if (B.GameSettings.EnumMeasurementSystem != shownUnits) ShowUnits(B.GameSettings.EnumMeasurementSystem);
        if (!IsInitialized || !Vehicle.Exists()) return;
        float dt = GameTime.DeltaTime;

        if (UpdateSpeedTimer > 0f)
        {
            UpdateSpeedTimer -= dt;
        }
        else
        {
            int speed = Vehicle!.SpeedInHour.ToInt();
            if (speed != shownSpeed && CurrentSpeedText is not null)
            {
                CurrentSpeedText.Value = SpeedName(speed);
                shownSpeed = speed;
            }
            UpdateSpeedTimer = UpdateSpeedTime;
        }

        var car = Car;
        if (car is null) return;
        var engine = car.Engine;

        if (car.InChangeGear)
        {
            if (CurrentGear != 0)
            {
                CurrentGear = 0;
                SetGearText(NeutralGear);
            }
        }
        else if (car.CurrentGear != CurrentGear)
        {
            CurrentGear = car.CurrentGear;
            SetGearText(CurrentGear < 0 ? RearGear : CurrentGear == 0 ? NeutralGear : GearName(CurrentGear));
        }

        float a = engine.MaxRPM > 0f ? Scalar.Clamp01(car.EngineRPM / engine.MaxRPM) : 0f;
        if (ArrowRotateTransform is not null)
            ArrowRotateTransform.LocalRotation = Rotations.AngleAxis(Lerp(ZeroRpmArrowAngle, MaxRpmArrowAnle, a), Vector3.UnitZ);
        if (FillTachometrImage is not null) FillTachometrImage.FillAmount = Lerp(ZeroRpmFill, MaxRpmFill, a);

        if (fading) StepFade(dt);
        var state = StateFor(car.EngineRPM, engine.CutOffRPM);
        if (state != CurrentRpmState)
        {
            // A new state cancels the fade in progress and starts from the colour reached.
            CurrentRpmState = state;
            fadeFrom = CurrentGearText?.Color ?? ColorOf(state);
            fadeTo = ColorOf(state);
            fadeTime = 0f;
            fading = true;
            StepFade(dt);
        }

        if (engine.EnableTurbo && TurboArrowTransform is not null)
            TurboArrowTransform.LocalRotation =
                Rotations.AngleAxis(Lerp(ZeroTurboAngle, MaxTurboAngle, Scalar.Clamp01(car.CurrentTurbo)), Vector3.UnitZ);

        if (engine.EnableBoost && BoostFillImage is not null)
        {
            float reserve = engine.BoostAmount > 0f ? Scalar.Clamp01(car.BoostAmount / engine.BoostAmount) : 0f;
            BoostFillImage.FillAmount = Lerp(ZeroBoostFillAmount, MaxBoostFillAmount, reserve);
        }

        float step = dt * 10f;
        Lamp(HandbrakeIcon, car.InHandBrake, step);
        Lamp(ABSIcon, car.ABSIsActive, step);
        Lamp(TCSIcon, car.Steer.TCS > 0f && car.TCSMultiplayer < 1f, step);
    }

    private static void Lamp(Image? icon, bool on, float step)
    {
        if (icon is null) return;
        float alpha = on ? 1f : MathF.Max(icon.Color.W - step, 0f);
        if (alpha != icon.Color.W) icon.SetAlpha(alpha);
    }

    private Vector4 ColorOf(RpmState state) => state switch
    {
        RpmState.High => HighRpmColor,
        RpmState.Medium => MediumRpmColor,
        _ => LowRpmColor,
    };

    // The colour fade steps once per frame; kept as state rather than a routine because the rev limiter can
    // flip the state every few frames and a routine per flip would allocate.
    private void StepFade(float dt)
    {
        if (fadeTime < 1f)
        {
            fadeTime += dt * ChangeColorSpeed;
            ApplyColor(Vector4.Lerp(fadeFrom, fadeTo, Scalar.Clamp01(fadeTime)));
            return;
        }
        ApplyColor(fadeTo);
        fading = false;
    }

    private void ApplyColor(Vector4 color)
    {
        if (CurrentGearText is not null) CurrentGearText.Color = color;
        if (GearCircleImage is not null) GearCircleImage.Color = color;
        if (ArrowImage is not null) ArrowImage.Color = color;
        // The arc warns too, so the cut-off reads at a glance without finding the needle.
        if (FillTachometrImage is not null) FillTachometrImage.Color = color;
    }

    private void SetGearText(string text)
    {
        if (CurrentGearText is not null) CurrentGearText.Value = text;
    }

    private static string SpeedName(int speed) =>
        (uint)speed < (uint)SpeedNames.Length ? SpeedNames[speed] : speed.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static string GearName(int gear)
    {
        if (gear >= GearNames.Length) return gear.ToString(CultureInfo.InvariantCulture);
        return GearNames[gear] ??= gear.ToString(CultureInfo.InvariantCulture);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
