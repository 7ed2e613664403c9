/*
 * Turns sets of handling figures into complete car trees. A blueprint method fills a fresh
 * CarBlueprint with dimensions, engine, gearbox and steering values, and Build then turns it into
 * a scene tree with a rigid body, colliders, marker objects, a CarController and four wheels from
 * MakeWheel. The blueprint step is separate so that a caller can change the figures before
 * building, as the rally car does with the hatchback's. Build hands the blueprint's engine,
 * gearbox and steering objects to the controller without copying them, so each blueprint should be
 * built only once.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Vehicles;

/// <summary>
/// The game's car templates: the reference front-wheel-drive hatchback and a rear-wheel-drive turbo coupé.
/// Each call builds a fresh detached tree; instantiate it to drive.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// The name also labels the root object, the paint and the wheel mesh, besides becoming the
    /// controller's VehicleName.
    /// </summary>
    public const string HatchbackName = "Hatchback";
    public const string CoupeName = "Coupe";

    /// <summary>About 1200 kg, front-wheel drive, ABS and traction control, top speed near 180 km/h.</summary>
    public static CarController Hatchback() => Build(HatchbackBlueprint());

    /// <summary>Rear-wheel drive with turbo and boost, for contrast.</summary>
    public static CarController Coupe() => Build(CoupeBlueprint());

    /// <summary>
    /// The rally car starts from this too, so a value it does not override, such as MinRPM or the
    /// 33 degree steering, changes there as well when edited here.
    /// </summary>
    internal static CarBlueprint HatchbackBlueprint()
    {
        // Only the name is set, so size, mass, drive and suspension come from CarBlueprint's own
        // defaults; changing those defaults changes this car.
        var blueprint = new CarBlueprint { Name = HatchbackName };
        var e = blueprint.Engine;
        e.MaxMotorTorque = 165f;
        // Torque factor by RPM / 1000: peak near 4300 RPM.
        e.MotorTorqueFromRpmCurve = Curve.FromPoints((0.7f, 0.62f), (2f, 0.8f), (3f, 0.92f), (4.3f, 1f), (5.5f, 0.94f), (6.5f, 0.8f), (7f, 0.72f));
        // The torque curve's keys run from 0.7 to 7, which covers MinRPM to MaxRPM in thousands;
        // move its end keys along with these limits.
        e.MaxRPM = 7000f;
        e.MinRPM = 800f;
        e.CutOffRPM = 6800f;
        e.TargetCutOffRPM = 6400f;
        // Kept below CutOffRPM, so the up-shift point is reached before the cut-off.
        e.RPMToNextGear = 6400f;
        e.RPMToPrevGearDiff = 1500f;
        e.ProbabilityBackfire = 0.1f;

        var g = blueprint.Gearbox;
        // First gear comes first, and falling ratios lower the revs at each up-shift: at 6400 rpm,
        // first to second gives 6400 × 2.05 / 3.45, about 3800 rpm.
        g.GearsRatio = [3.45f, 2.05f, 1.45f, 1.12f, 0.92f];
        g.MainRatio = 4.06f;
        g.ReversGearRatio = 3.3f;
        g.AutomaticGearBox = true;
        g.HasRGear = true;

        FillSteer(blueprint.Steer, maxSteer: 33f);
        blueprint.Steer.ABS = 1f;
        blueprint.Steer.TCS = 1f;
        return blueprint;
    }

    internal static CarBlueprint CoupeBlueprint()
    {
        // Fields left out here, such as WheelMass, AngularDrag and SuspensionDistance, keep the
        // CarBlueprint defaults.
        var blueprint = new CarBlueprint
        {
            Name = CoupeName,
            Body = BodyStyle.Coupe,
            Mass = 1380f,
            Drag = 0.022f,
            Length = 4.35f,
            Width = 1.82f,
            Height = 1.3f,
            WheelBase = 2.65f,
            Track = 1.56f,
            FrontAxleZ = 1.35f,
            WheelRadius = 0.33f,
            WheelWidth = 0.24f,
            Color = new Vector4(0.1f, 0.25f, 0.7f, 1f),
            CenterOfMass = new Vector3(0f, 0.4f, 0f),
            FrontDrive = false,
            RearDrive = true,
            Spring = 46000f,
            Damper = 3800f,
            FrontBrakeTorque = 18000f,
            RearBrakeTorque = 9000f,
            FrontAntiRoll = 1f,
            RearAntiRoll = 0.6f,
            Downforce = -1500f,
        };
        var e = blueprint.Engine;
        e.MaxMotorTorque = 300f;
        e.MotorTorqueFromRpmCurve = Curve.FromPoints((0.8f, 0.5f), (2.5f, 0.75f), (3.5f, 0.95f), (4.5f, 1f), (6f, 0.95f), (7f, 0.82f), (7.5f, 0.75f));
        e.MaxRPM = 7500f;
        e.MinRPM = 850f;
        e.CutOffRPM = 7300f;
        e.TargetCutOffRPM = 6900f;
        // Shifting from first to second here drops the revs to 7000 × 2.1 / 3.2, about 4590 rpm,
        // close to the torque curve's peak at 4500.
        e.RPMToNextGear = 7000f;
        // A wide down-shift margin for a 7000 rpm engine: the bite after an up-shift must not shift back down.
        e.RPMToPrevGearDiff = 1500f;
        e.EnableTurbo = true;
        e.TurboAdditionalTorque = 0.3f;
        e.EnableBoost = true;
        e.BoostAmount = 4f;
        e.BoostAdditionalPower = 0.6f;
        e.ProbabilityBackfire = 0.35f;

        var g = blueprint.Gearbox;
        g.GearsRatio = [3.2f, 2.1f, 1.55f, 1.22f, 1f, 0.84f];
        g.MainRatio = 3.7f;
        g.ReversGearRatio = 3.2f;

        // Must come before the lines below: FillSteer writes a HelpDriftIntensity of 0.8, which
        // would overwrite this car's 0.7.
        FillSteer(blueprint.Steer, maxSteer: 35f);
        blueprint.Steer.ABS = 0.6f;
        blueprint.Steer.TCS = 0.3f;
        blueprint.Steer.HelpDriftIntensity = 0.7f;
        return blueprint;
    }

    /// <summary>
    /// Writes the steering values the cars share straight into the given config. ABS and TCS are
    /// not touched, so each blueprint sets its own.
    /// </summary>
    private static void FillSteer(CarController.SteerConfig s, float maxSteer)
    {
        s.MaxSteerAngle = maxSteer;
        s.EnableSteerLimit = true;
        // Share of the steering kept at speed (m/s).
        s.SteerLimitCurve = CurveData.Linear((0f, 1f), (8f, 0.85f), (16f, 0.55f), (25f, 0.35f), (40f, 0.2f), (60f, 0.14f));
        // Steer rates in degrees per second by the angle still to go.
        s.SteerChangeSpeedToVelocity = CurveData.Linear((0f, 70f), (15f, 160f), (60f, 260f));
        s.SteerChangeSpeedFromVelocity = CurveData.Linear((0f, 40f), (15f, 90f), (60f, 140f));
        s.MaxVelocityAngleForHelp = 120f;
        s.MinSpeedForHelp = 1.5f;
        s.HelpDriftIntensity = 0.8f;
        // Negative side: per-step yaw help for handbrake turns (less when already rotating fast);
        // positive side: pivot rate factor of a standing burnout.
        s.HandBrakeAngularHelpCurve = CurveData.Linear((-3f, 0f), (-1.5f, 0.02f), (-0.05f, 0.04f), (0f, 0.3f), (3f, 0.3f));
        // Yaw-rate correction while counter-steering: resists rotating further into the slide.
        s.DriftResistanceCurve = CurveData.Linear((-3f, 0f), (0f, 0f), (1f, 0.03f), (3f, 0.06f));
        s.MaxSpeedForMaxAngularHelp = 20f;
    }

    /// <summary>
    /// Assembles the tree from the root down: body and colliders first, then the marker objects,
    /// then the controller that refers to them, and last the wheels, aerodynamics and sounds. The
    /// root has no parent, so the result is a detached template.
    /// </summary>
    internal static CarController Build(CarBlueprint blueprint)
    {
        var root = new SceneObject(blueprint.Name);
        var body = root.AddComponent<RigidBody>();
        body.Mass = blueprint.Mass;
        body.Drag = blueprint.Drag;
        body.AngularDrag = blueprint.AngularDrag;

        var paint = CarBody.Paint(blueprint.Name + " paint", blueprint.Color);
        var trim = new Material("Trim", new Vector4(0.12f, 0.12f, 0.13f, 1f));

        // Comes before the markers because the driver's eye, the steering wheel position and the
        // controller's BaseViews are all read from its result.
        var look = CarBody.Fit(root, blueprint, paint);

        // Lower shell and cabin as two boxes.
        float shellHeight = blueprint.Height * 0.5f;
        // The shell starts 0.25 above the root's origin and the cabin box stands on top of it.
        // With a height of 1.3 the shell spans 0.25 to 0.90 and the cabin starts at 0.90.
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = new Vector3(blueprint.Width, shellHeight, blueprint.Length);
        shell.Center = new Vector3(0f, 0.25f + shellHeight * 0.5f, 0f);
        var cabinObject = new SceneObject("CabinCollider", root.Transform);
        var cabin = cabinObject.AddComponent<BoxCollider>();
        float cabinHeight = blueprint.Height - shellHeight;
        cabin.Size = new Vector3(blueprint.Width * 0.85f, cabinHeight, blueprint.Length * 0.45f);
        // Set back from the middle because +Z points to the nose: a length of 4.35 puts the
        // cabin's centre at about z = -0.61.
        cabin.Center = new Vector3(0f, 0.25f + shellHeight + cabinHeight * 0.5f, -blueprint.Length * 0.14f);

        // Only a marker for the controller; the rigid body's own centre of mass is not set here.
        var com = new SceneObject("COM", root.Transform);
        com.Transform.LocalPosition = blueprint.CenterOfMass;

        var engineObject = new SceneObject("Engine", root.Transform);
        engineObject.Transform.LocalPosition = new Vector3(0f, 0.55f, blueprint.Length * 0.36f);
        var engine = engineObject.AddComponent<DamageableObject>();
        engine.Health = 100f;
        engine.MaxDamage = 40f;

        var eye = new SceneObject("FirstPersonCameraPos", root.Transform);
        eye.Transform.LocalPosition = look.DriverEye;

        var steerWheel = new SceneObject("SteerWheel", root.Transform);
        steerWheel.Transform.LocalPosition = look.SteeringWheel;
        steerWheel.Transform.LocalRotation = Rotations.AngleAxis(-25f, Vector3.UnitX);
        steerWheel.AddComponent<MeshFilter>().Mesh = CarMeshes.SteeringWheel("Steering wheel");
        steerWheel.AddComponent<MeshRenderer>().Material = trim;

        var car = root.AddComponent<CarController>();
        car.VehicleName = blueprint.Name;
        car.COM = com.Transform;
        car.FirstPersonCameraPos = eye.Transform;
        car.SteerWheel = steerWheel.Transform;
        car.SteerWheelMaxAngle = 450f;
        // These three are the blueprint's own objects, so a later change to the blueprint's
        // engine, gearbox or steering would also reach this car.
        car.Engine = blueprint.Engine;
        car.Gearbox = blueprint.Gearbox;
        car.Steer = blueprint.Steer;
        car.EngineDamageableObject = engine;
        car.BaseViews = look.Levels;

        // The collider a wheel that has come off rolls on (drawn meshes are the wheel's dressing).
        var wheelMesh = CarMeshes.Wheel(blueprint.Name + " wheel", blueprint.WheelRadius, blueprint.WheelWidth);
        // The root began empty, so a LodGroup found here was added while the body was fitted. The
        // wheels receive it, or null, for their own dressing.
        var levels = root.GetComponent<LodGroup>();
        var wheelsRoot = new SceneObject("Wheels", root.Transform);
        float halfTrack = blueprint.Track * 0.5f;
        // The rear axle is derived from the front one: 1.35 - 2.65 puts the coupé's at z = -1.30.
        // Moving FrontAxleZ alone therefore shifts both axles.
        float rearZ = blueprint.FrontAxleZ - blueprint.WheelBase;
        var fl = MakeWheel(blueprint, wheelsRoot.Transform, "FL", new Vector3(-halfTrack, 0f, blueprint.FrontAxleZ), front: true, wheelMesh, levels);
        var fr = MakeWheel(blueprint, wheelsRoot.Transform, "FR", new Vector3(halfTrack, 0f, blueprint.FrontAxleZ), front: true, wheelMesh, levels);
        var rl = MakeWheel(blueprint, wheelsRoot.Transform, "RL", new Vector3(-halfTrack, 0f, rearZ), front: false, wheelMesh, levels);
        var rr = MakeWheel(blueprint, wheelsRoot.Transform, "RR", new Vector3(halfTrack, 0f, rearZ), front: false, wheelMesh, levels);
        // Each wheel is paired with the one across its own axle, never front to rear. The links
        // need both wheels of a pair to exist, so they follow the MakeWheel calls.
        fl.AntiRollWheel = fr;
        fr.AntiRollWheel = fl;
        rl.AntiRollWheel = rr;
        rr.AntiRollWheel = rl;
        car.Wheels = [fl, fr, rl, rr];

        // A blueprint with zero downforce gets no aerodynamic object at all. A negative value, as
        // on the coupé, makes the "up" force press the car down.
        if (blueprint.Downforce != 0f)
        {
            var aero = new SceneObject("Downforce", root.Transform);
            aero.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var force = aero.AddComponent<AerodynamicForce>();
            force.MaxUpForce = blueprint.Downforce;
            force.MaxSpeed = 100f;
        }
        // Runs last, when the controller already has its engine, gearbox and wheels.
        Audio.CarSounds.Fit(car);
        return car;
    }

    /// <summary>
    /// Builds one wheel as a collider object with a view and a hub under it. The front flag selects
    /// steering, drive, brake and anti-roll values, while the sign of position.X tells the dressing
    /// which side it is on.
    /// </summary>
    private static Wheel MakeWheel(CarBlueprint blueprint, Transform parent, string name, Vector3 position, bool front, Mesh mesh, LodGroup? levels)
    {
        var obj = new SceneObject(name, parent);
        // The collider's centre is the axle at full compression; at rest the spring sits half way.
        obj.Transform.LocalPosition = position + new Vector3(0f, blueprint.WheelRadius + blueprint.SuspensionDistance * 0.5f, 0f);

        var collider = obj.AddComponent<WheelCollider>();
        collider.Radius = blueprint.WheelRadius;
        collider.Mass = blueprint.WheelMass;
        collider.Center = Vector3.Zero;
        collider.SuspensionDistance = blueprint.SuspensionDistance;
        collider.SuspensionSpring = new JointSpring { Spring = blueprint.Spring, Damper = blueprint.Damper, TargetPosition = blueprint.SuspensionTarget };
        collider.ForceAppPointDistance = blueprint.ForceAppPointDistance;
        collider.ForwardFriction = new WheelFrictionCurve
        {
            ExtremumSlip = blueprint.ForwardExtremumSlip,
            ExtremumValue = 1f,
            AsymptoteSlip = blueprint.ForwardAsymptoteSlip,
            AsymptoteValue = blueprint.ForwardAsymptoteValue,
            Stiffness = 1f,
        };
        // Sideways grip falls to a fixed 0.75 beyond its peak, while the forward fall-off value
        // comes from the blueprint.
        collider.SidewaysFriction = new WheelFrictionCurve
        {
            ExtremumSlip = blueprint.SidewaysExtremumSlip,
            ExtremumValue = 1f,
            AsymptoteSlip = blueprint.SidewaysAsymptoteSlip,
            AsymptoteValue = 0.75f,
            Stiffness = 1f,
        };

        // The view is the moving frame; the tyre under it is what wobbles when the wheel is damaged.
        var view = new SceneObject(name + " view", obj.Transform);
        // Undoes the half travel added to the collider's height, so the view sits one radius above
        // the origin. With a radius of 0.32 and a travel of 0.24, the collider is at 0.44 and the
        // view at 0.32, its tyre just reaching y = 0.
        view.Transform.LocalPosition = new Vector3(0f, -blueprint.SuspensionDistance * 0.5f, 0f);
        // Only used once the wheel has fallen off.
        var tyreObject = new SceneObject(name + " tyre", view.Transform);
        var fallen = tyreObject.AddComponent<MeshCollider>();
        fallen.Mesh = mesh;
        fallen.Convex = true;
        // Stays off while the wheel is attached, as the WheelCollider carries the car until then.
        fallen.Enabled = false;
        // A sibling of the view, not its child, so turning the view does not turn the hub. Both
        // start at the same height.
        var hub = new SceneObject(name + " hub", obj.Transform);
        hub.Transform.LocalPosition = view.Transform.LocalPosition;
        CarWheels.Dress(blueprint, view.Transform, hub.Transform, position.X < 0f, levels);

        var wheel = obj.AddComponent<Wheel>();
        wheel.WheelView = view.Transform;
        wheel.WheelHub = hub.Transform;
        // Only front wheels steer, and only rear wheels take the handbrake; neither can be set
        // from the blueprint, unlike drive, which is chosen per axle.
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = front ? blueprint.FrontDrive : blueprint.RearDrive;
        wheel.MaxBrakeTorque = front ? blueprint.FrontBrakeTorque : blueprint.RearBrakeTorque;
        wheel.HandBrakeWheel = !front;
        wheel.AntiRollBar = front ? blueprint.FrontAntiRoll : blueprint.RearAntiRoll;
        wheel.MaxSuspensionWheelAngle = 3f;
        wheel.Health = 100f;
        return wheel;
    }
}
