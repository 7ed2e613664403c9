using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.AI;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>
/// The human driver: reads the named axes and buttons, the mouse and the on-screen touch buttons each frame,
/// smooths the steering, tracks the pointer drag that orbits the camera and forwards gear, reset and view
/// commands to the bound car. The car reads the <see cref="ICarControl"/> values in its physics step.
/// </summary>
public class UserInput : InitializePlayer, ICarControl
{
    /// <summary>Every live input component, in creation order.</summary>
    public static readonly List<UserInput> Inputs = [];

    /// <summary>Units per second at which <see cref="Horizontal"/> follows the steering read from the devices.</summary>
    public float HorizontalChangeSpeed = 10f;

    /// <summary>View delta per pixel of pointer movement.</summary>
    public float CameraRotateSensitivity = 1f;

    [NonSerialized] private float _Horizontal;
    [NonSerialized] private float _Acceleration;
    [NonSerialized] private float _BrakeReverse;
    [NonSerialized] private float _Pitch;
    [NonSerialized] private bool _HandBrake;
    [NonSerialized] private bool _Boost;
    [NonSerialized] private float TargetHorizontal;
    [NonSerialized] private int FingerIDRotateCamera;
    [NonSerialized] private bool wiredTouch;
    [NonSerialized] private Action? resetCarHandler;
    [NonSerialized] private PointerEventData? pointerData;
    [NonSerialized] private static readonly List<RaycastResult> RaycastBuffer = [];

    /// <summary>Pointer position (window pixels) of the previous frame.</summary>
    public Vector2 PrevMousePos { get; private set; }

    /// <summary>
    /// Pointer movement of this frame × <see cref="CameraRotateSensitivity"/>, with y positive upward (the window
    /// reports y downward; the camera orbit expects "drag up" to be positive).
    /// </summary>
    public Vector2 ViewDelta { get; private set; }

    /// <summary>The player is dragging to orbit the camera.</summary>
    public bool ManualCameraRotation { get; private set; }

    /// <summary>The player asked for the next camera view.</summary>
    public event Action? OnChangeViewAction;

    /// <summary>Raised when this component is destroyed.</summary>
    public event Action? OnDestroyAction;

    public virtual float Acceleration => _Acceleration;

    public virtual float BrakeReverse => _BrakeReverse;

    public virtual float Horizontal => _Horizontal;

    public virtual float Pitch => _Pitch;

    public virtual bool HandBrake => _HandBrake;

    public virtual bool Boost => _Boost;

    public override void Awake() => Inputs.Add(this);

    /// <summary>Binds and takes the car's driver slot, unless a positioning AI drives the car.</summary>
    public override bool Initialize(VehicleController? car)
    {
        base.Initialize(car);
        if (Car is not null)
        {
            // A path-following computer driver keeps the wheel; the player's camera and dashboard just follow it.
            if (Car.GetComponent<ICarControl>() is not PositioningAIControl) Car.CarControl = this;
        }
        return IsInitialized;
    }

    // Binding happens before this runs (the game controller binds at instantiation); only the touch buttons are wired here.
    public override void Start()
    {
        var ui = MobileUI.Instance;
        if (!ui.Exists()) return;
        if (Car is not null)
        {
            var car = Car;
            resetCarHandler = car.ResetVehicle;
            ui!.ResetCarButton?.OnClick.AddListener(resetCarHandler);
            wiredTouch = true;
        }
    }

    public override void OnDestroy()
    {
        Inputs.Remove(this);
        OnDestroyAction.SafeInvoke();
        var ui = MobileUI.Instance;
        if (wiredTouch && ui.Exists())
        {
            if (resetCarHandler is not null) ui!.ResetCarButton?.OnClick.RemoveListener(resetCarHandler);
        }
        wiredTouch = false;
        // A car left behind must not keep a destroyed driver: it rolls on with no input until someone takes it.
        if (Car.Exists() && ReferenceEquals(Car!.CarControl, this)) Car.CarControl = null;
    }

    public override void Update()
    {
        // A paused game takes no driving commands; the pointer is followed so resuming does not jerk the view.
        if (GameTime.Paused)
        {
            PrevMousePos = Input.MousePosition;
            ManualCameraRotation = false;
            ViewDelta = Vector2.Zero;
            return;
        }
        float dt = GameTime.DeltaTime;

        _Horizontal = MoveTowards(_Horizontal, TargetHorizontal, HorizontalChangeSpeed * dt);

        if (GameController.IsMobilePlatform) UpdateTouchDrag();
        else UpdateMouseDrag();

        float v = Input.GetAxis("Vertical");
        _Acceleration = MobileUI.AccelerometrButtonPressed ? 1f : Math.Clamp(v, 0f, 1f);
        _BrakeReverse = MobileUI.BrakeButtonPressed ? 1f : MathF.Abs(Math.Clamp(v, -1f, 0f));

        if (MobileUI.LeftButtonPressed) TargetHorizontal = -1f;
        else if (MobileUI.RightButtonPressed) TargetHorizontal = 1f;
        else TargetHorizontal = Input.GetAxis("Horizontal");

        _Pitch = Input.GetAxis("Pitch");

        var car = Car;
        if (car is not null && car.Exists())
        {
            if (Input.GetButtonDown("NextGear")) car.NextGear();
            if (Input.GetButtonDown("PrevGear")) car.PrevGear();
            if (Input.GetButtonDown("ResetCar")) car.ResetVehicle();
            if (Input.GetButtonDown("ChangeView")) OnChangeViewAction.SafeInvoke();
            _HandBrake = Input.GetButton("HandBrake") || MobileUI.HandBrakeButtonPressed;
            _Boost = Input.GetButton("Boost") || MobileUI.BoostButtonPressed;
        }
    }

    private void UpdateMouseDrag()
    {
        ManualCameraRotation = Input.GetMouseButton(MouseButton.Left);
        var mouse = Input.MousePosition;
        var delta = (mouse - PrevMousePos) * CameraRotateSensitivity;
        ViewDelta = new Vector2(delta.X, -delta.Y);
        PrevMousePos = mouse;
    }

    private void UpdateTouchDrag()
    {
        int count = Input.TouchCount;
        if (ManualCameraRotation)
        {
            if (count == 0)
            {
                ManualCameraRotation = false;
                return;
            }
            for (int i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != FingerIDRotateCamera) continue;
                var delta = (touch.Position - PrevMousePos) * CameraRotateSensitivity;
                ViewDelta = new Vector2(delta.X, -delta.Y);
                PrevMousePos = touch.Position;
                return;
            }
            ManualCameraRotation = false;
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            // Only the first finger that landed this frame is looked at: one on a button blocks the drag.
            if (IsPointerOverUI(touch.Position)) return;
            ManualCameraRotation = true;
            FingerIDRotateCamera = touch.FingerId;
            ViewDelta = Vector2.Zero;
            PrevMousePos = touch.Position;
            return;
        }
    }

    /// <summary>Whether any UI element that takes pointer hits lies under the screen point.</summary>
    private bool IsPointerOverUI(Vector2 screenPosition)
    {
        var system = EventSystem.Current;
        if (system is null) return false;
        pointerData ??= new PointerEventData();
        pointerData.Position = screenPosition;
        RaycastBuffer.Clear();
        system.RaycastAll(pointerData, RaycastBuffer);
        bool hit = RaycastBuffer.Count > 0;
        RaycastBuffer.Clear();
        return hit;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }
}
