using System.Collections;
using System.Globalization;
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Engine.Timing;
using Crumple.Game.Control;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Game.Camera;

/// <summary>
/// The player's camera rig. After each frame it follows the bound car through the active preset (size-scaled
/// chase views or the driver's seat), turns toward the direction of travel, lets the player orbit by dragging,
/// pulls the view in front of obstacles and adds field of view, shake, G-force offset and wind with speed.
/// Rig chain: this (pivot) → <see cref="HorizontalRotation"/> → <see cref="VerticalRotation"/> →
/// <see cref="CameraViewTransform"/> → <see cref="CameraShakeTransform"/> → <see cref="MainCamera"/>.
/// </summary>
public partial class CameraController : InitializePlayer
{
    /// <summary>Preference key prefix; the player index follows.</summary>
    public const string PreferenceKey = "CameraIndex";

    /// <summary>The views, cycled in order; the first must be a chase view.</summary>
    public List<CameraPreset> CameraPresets = [];

    public Transform? HorizontalRotation;
    public Transform? VerticalRotation;
    public Transform? CameraViewTransform;
    public Transform? CameraShakeTransform;
    public RenderCamera? MainCamera;

    /// <summary>Rate of the glide between views, fraction per second.</summary>
    public float ChangeCameraSpeed = 5f;

    /// <summary>Seconds the manual orbit holds after the drag ends.</summary>
    public float DellayAfterMouseMove = 5f;

    /// <summary>Layers that block the view.</summary>
    public int ObstacleMask;

    /// <summary>Metres kept between the view and a blocking surface.</summary>
    public float DistanceToObstacle = 0.1f;

    /// <summary>Radius of the space kept clear round the view, metres: walls, props and the car stay outside it.</summary>
    public float CameraRadius = 0.25f;

    /// <summary>How fast a view pulled in by an obstacle moves back out once it is clear, m/s.</summary>
    public float ReturnSpeed = 6f;

    /// <summary>Largest G-force offset as a share of the view's distance from the pivot.</summary>
    public float MaxGForceShare = 0.2f;

    public AudioSource? SpeedWindSource;
    public float WindSoundStartSpeed = 20f;
    public float WindSoundMaxSpeed = 100f;
    public float WindSoundStartPitch = 0.4f;
    public float WindSoundMaxPitch = 1.5f;

    [NonSerialized] private int ActivePresetIndex = -1;
    [NonSerialized] private long CurrentFrame = -1;
    [NonSerialized] private Vector3 _TargetPoint;
    [NonSerialized] private float TimerAfterMouseMove;
    [NonSerialized] private float TargetHorizontalRotation;
    [NonSerialized] private float LimitedHorizontalRotation;
    [NonSerialized] private float TargetVerticalRotation;
    [NonSerialized] private Routine? softMove;
    [NonSerialized] private UserInput? UserControl;
    [NonSerialized] private float CarSpeedDelta;
    [NonSerialized] private float PrevCarSpeed;
    [NonSerialized] private readonly int PlayerIndex = 0;
    [NonSerialized] private Vector3 LocalCameraPos;
    [NonSerialized] private Vector3 TargetShakeCameraPos;
    [NonSerialized] private float RayDistance;
    [NonSerialized] private RaycastHit RayHit;
    [NonSerialized] private bool ManualRotation;
    [NonSerialized] private float pulledIn = -1f;
    [NonSerialized] private int skipping;
    [NonSerialized] private Action? setNextCameraHandler;
    [NonSerialized] private Action? softMoveHandler;
    [NonSerialized] private Action? resetHandler;
    [NonSerialized] private VehicleController? resetSubscribed;
    [NonSerialized] private UserInput? viewSubscribed;
    [NonSerialized] private bool viewButtonWired;

    /// <summary>The view in use, or null when the list is empty.</summary>
    public CameraPreset? ActivePreset { get; private set; }

    /// <summary>Index of <see cref="ActivePreset"/> in <see cref="CameraPresets"/>.</summary>
    public int ActiveIndex => ActivePresetIndex;

    /// <summary>A glide between views is running.</summary>
    public bool IsSoftMoving => softMove is { IsRunning: true };

    /// <summary>Current yaw target of the rig, degrees (drift, reverse and orbit).</summary>
    public float TargetYaw => TargetHorizontalRotation;

    /// <summary>Current pitch target of the rig, degrees.</summary>
    public float TargetPitch => TargetVerticalRotation;

    /// <summary>Smoothed speed change per physics step that drives the G-force offset.</summary>
    public float SpeedDelta => CarSpeedDelta;

    private string PrefKey => PreferenceKey + PlayerIndex.ToString(CultureInfo.InvariantCulture);

    private bool СameraWasRotatedManually => TimerAfterMouseMove > 0f;

    private Vector3 TargetPoint
    {
        get
        {
            long frame = GameTime.FrameCount;
            if (CurrentFrame == frame) return _TargetPoint;
            CurrentFrame = frame;
            var vehicle = Vehicle;
            if (vehicle is null || !vehicle.Exists() || vehicle.RB is null) _TargetPoint = Transform.Position;
            else if (ActivePreset is { IsFirstPerson: true } && vehicle.FirstPersonCameraPos is not null)
                _TargetPoint = vehicle.FirstPersonCameraPos.Position;
            else _TargetPoint = vehicle.Transform.TransformPoint(vehicle.Bounds.Center);
            return _TargetPoint;
        }
    }

    /// <summary>Size the chase pose is chosen for: the car, plus its trailer while one is coupled.</summary>
    private float TargetSize => Vehicle.Exists() ? Vehicle!.Size : 0f;

    public override void Awake()
    {
        setNextCameraHandler = SetNextCamera;
        softMoveHandler = SoftMoveCamera;
        resetHandler = OnResetCar;
        for (int i = 0; i < CameraPresets.Count; i++) CameraPresets[i].Init();
        if (CameraPresets.Count == 0)
        {
            Log.Warning($"[{SceneObject.Name}] CameraController without camera presets");
            return;
        }
        ActivePresetIndex = 0;
        UpdateActiveCamera(true);
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        if (Car.Exists()) Car!.OnConnectTrailer -= softMoveHandler;
        base.Initialize(vehicle);
        if (Car is not null) Car.OnConnectTrailer += softMoveHandler;
        return IsInitialized;
    }

    public override void Start() => StartRoutine(StartRig());

    private IEnumerator StartRig()
    {
        if (TargetVehicle is not null && !IsInitialized) Initialize(TargetVehicle);
        while (!IsInitialized || !Vehicle.Exists()) yield return Wait.Frame;

        var vehicle = Vehicle!;
        Transform.Position = TargetPoint;
        TargetHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.Rotation = Quaternion.Identity;
        if (VerticalRotation is not null) VerticalRotation.LocalRotation = Quaternion.Identity;
        Transform.Rotation = vehicle.Transform.Rotation;
        vehicle.ResetVehicleAction += resetHandler;
        resetSubscribed = vehicle;

        var car = Car;
        if (car is not null)
        {
            while (car.Exists() && car.CarControl is null) yield return Wait.Frame;
            UserControl = car.CarControl as UserInput;
            if (UserControl is not null)
            {
                UserControl.OnChangeViewAction += setNextCameraHandler;
                viewSubscribed = UserControl;
            }
        }

        var ui = MobileUI.Instance;
        if (ui.Exists() && ui!.ChangeViewButton is not null)
        {
            ui.ChangeViewButton.OnClick.AddListener(setNextCameraHandler!);
            viewButtonWired = true;
        }

        if (CameraPresets.Count == 0) yield break;
        int stored = Preferences.GetInt(PrefKey, 0);
        ActivePresetIndex = stored >= 0 && stored < CameraPresets.Count ? stored : 0;
        UpdateActiveCamera(true);
    }

    public override void OnDestroy()
    {
        if (viewSubscribed is not null) viewSubscribed.OnChangeViewAction -= setNextCameraHandler;
        var ui = MobileUI.Instance;
        if (viewButtonWired && ui.Exists() && ui!.ChangeViewButton is not null)
            ui.ChangeViewButton.OnClick.RemoveListener(setNextCameraHandler!);
        if (Car is not null) Car.OnConnectTrailer -= softMoveHandler;
        if (resetSubscribed is not null) resetSubscribed.ResetVehicleAction -= resetHandler;
    }

    /// <summary>Applies the active preset; with <paramref name="fastCameraRotation"/> the pose is set at once.</summary>
    public void UpdateActiveCamera(bool fastCameraRotation)
    {
        if (CameraPresets.Count == 0) return;
        if (ActivePresetIndex < 0 || ActivePresetIndex >= CameraPresets.Count) ActivePresetIndex = 0;
        var preset = CameraPresets[ActivePresetIndex];
        ActivePreset = preset;

        if (preset.IsFirstPerson && (Vehicle is null || Vehicle.FirstPersonCameraPos is null))
        {
            // Skip to the next view; a whole round of unusable views leaves the rig on this one.
            if (skipping < CameraPresets.Count)
            {
                skipping++;
                try
                {
                    SetNextCamera();
                }
                finally
                {
                    skipping--;
                }
                return;
            }
        }

        if (!fastCameraRotation) return;

        if (preset.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            if (HorizontalRotation is not null) HorizontalRotation.LocalRotation = Quaternion.Identity;
            TargetVerticalRotation = 0f;
            if (VerticalRotation is not null) VerticalRotation.LocalRotation = Quaternion.Identity;
        }

        if (preset.IsFirstPerson)
        {
            if (CameraViewTransform is not null) CameraViewTransform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            RayDistance = 0f;
            LocalCameraPos = Vector3.Zero;
        }
        else
        {
            float size = TargetSize;
            var position = preset.GetLocalPosition(size);
            if (CameraViewTransform is not null) CameraViewTransform.SetLocalPositionAndRotation(position, preset.GetLocalRotation(size));
            LocalCameraPos = position;
            RayDistance = position.Length();
        }
    }

    /// <summary>Next preset (wrapping), stored in the preferences, glided to.</summary>
    public void SetNextCamera()
    {
        if (CameraPresets.Count == 0) return;
        ActivePresetIndex = (ActivePresetIndex + 1).Repeat(0, CameraPresets.Count - 1);
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.LocalPosition = Vector3.Zero;
        Preferences.SetInt(PrefKey, ActivePresetIndex);
        SoftMoveCamera();
    }

    /// <summary>Re-targets the view to the active preset with a glide (restarting any glide in progress).</summary>
    public void SoftMoveCamera()
    {
        UpdateActiveCamera(false);
        StopRoutine(softMove);
        softMove = null;
        if (ActivePreset is null || CameraViewTransform is null) return;
        softMove = StartRoutine(SoftMove());
    }

    private IEnumerator SoftMove()
    {
        var preset = ActivePreset!;
        var view = CameraViewTransform!;
        float size = TargetSize;
        var targetPosition = preset.GetLocalPosition(size);
        var targetRotation = preset.GetLocalRotation(size);
        var position = view.LocalPosition;
        var rotation = view.LocalRotation;
        while (true)
        {
            if (Vector3.DistanceSquared(position, targetPosition) < 1e-10f && Quaternion.Dot(rotation, targetRotation) > 0.999999f)
            {
                RayDistance = view.LocalPosition.Length() + DistanceToObstacle;
                softMove = null;
                yield break;
            }
            float k = Scalar.Clamp01(GameTime.DeltaTime * ChangeCameraSpeed);
            position = Vector3.Lerp(position, targetPosition, k);
            rotation = Quaternion.Lerp(rotation, targetRotation, k);
            view.SetLocalPositionAndRotation(position, rotation);
            LocalCameraPos = position;
            RayDistance = position.Length() + DistanceToObstacle;
            PlaceView(GameTime.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    private void OnResetCar()
    {
        Transform.Position = TargetPoint;
        if (ActivePreset is { EnableRotation: true } && TimerAfterMouseMove <= 0f) UpdateActiveCamera(true);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }
}
