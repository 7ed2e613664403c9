using System.Globalization;
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.UI;
using static Crumple.Content.Player.HudKit;

namespace Crumple.Content.Player;

/// <summary>
/// The dashboard tree, in two regions of the HUD grid: the cluster (a round tachometer with the speed, unit and
/// gear inside it, the turbo dial, boost bar and ABS/TCS/handbrake lamps beside it) in the Dashboard region, and
/// the damage diagram in the Damage region.
/// </summary>
public static class Dashboard
{
    /// <summary>Sweep of the tachometer scale, in turns.</summary>
    public const float TachometerTurns = 0.75f;

    /// <summary>Size of the cluster as built, in layout units; on touch screens it is scaled down to its region.</summary>
    public static readonly Vector2 ClusterSize = new(560f, 290f);

    /// <summary>The needle covers this band of the dial (distance from its centre), clear of the digits inside.</summary>
    public const float NeedleInner = 70f, NeedleOuter = 126f;

    private static readonly Vector4 Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    private static readonly Vector4 Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Vector4 Ink = new(0.92f, 0.95f, 1f, 1f);
    private static readonly Vector4 Dim = new(0.6f, 0.65f, 0.72f, 1f);
    private static readonly Vector4 Warning = new(1f, 0.2f, 0.12f, 1f);

    /// <summary>Builds the HUD under <paramref name="parent"/> in the desktop or the touch layout of the grid.</summary>
    public static CarStateUI Create(Transform parent, bool touchLayout)
    {
        var root = new SceneObject("Dashboard", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        var hud = root.AddComponent<CarStateUI>();
        hud.LowRpmColor = Ink;
        hud.MediumRpmColor = new Vector4(1f, 0.66f, 0.16f, 1f);
        hud.HighRpmColor = new Vector4(1f, 0.16f, 0.1f, 1f);
        hud.ChangeColorSpeed = 10f;
        hud.UpdateSpeedTime = 0.1f;

        var region = HudGrid.Place(root.Transform, HudRegion.Dashboard, touchLayout);
        // Desktop: the region's bottom-right corner; touch: its top-right, scaled down to fit.
        var corner = touchLayout ? Vector2.One : new Vector2(1f, 0f);
        var cluster = Element(region.Transform, "Cluster", corner, corner, Vector2.Zero, ClusterSize);
        if (touchLayout)
        {
            var room = HudGrid.Bounds(HudRegion.Dashboard, true, HudGrid.SmallestCanvas).Size;
            float scale = MathF.Min(room.X / ClusterSize.X, room.Y / ClusterSize.Y);
            cluster.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        Tachometer(hud, cluster.Transform, new Vector2(140f, 0f));
        Gauges(hud, cluster.Transform);

        var damage = HudGrid.Place(root.Transform, HudRegion.Damage, touchLayout);
        DamageDiagram(hud, damage.Transform);
        return hud;
    }

    /// <summary>Needle angle for an engine-speed fraction: the sweep is centred on straight up, counter-clockwise positive.</summary>
    private static float Angle(float fraction) => (0.5f - fraction) * TachometerTurns * 360f;

    private static void Tachometer(CarStateUI hud, Transform cluster, Vector2 centre)
    {
        var dial = Element(cluster, "Tachometer", new Vector2(0.5f), centre, new Vector2(280f, 280f));
        var d = dial.Transform;
        Image(d, "Face", Vector2.Zero, new Vector2(280f, 280f), Panel, Disc);

        // The scale is an arc with its open end at the bottom, where the gear sits.
        Arc(d, "Track", 264f, Angle(0f), TachometerTurns, Track);
        Arc(d, "Red line", 264f, Angle(13f / 14f), TachometerTurns / 14f, Warning with { W = 0.55f });
        hud.FillTachometrImage = Arc(d, "RpmArc", 264f, Angle(0f), 0f, Ink);
        hud.ZeroRpmFill = 0f;
        hud.MaxRpmFill = TachometerTurns;

        // A tick per 500 rpm of the reference engines (7000 rpm), numbered per 1000; the last in the red.
        for (int i = 0; i <= 14; i++)
        {
            float a = i / 14f;
            bool major = i % 2 == 0;
            var color = i >= 13 ? Warning : major ? Ink : Dim;
            Tick(d, Angle(a), major ? 105f : 109f, major ? new Vector2(4f, 18f) : new Vector2(2f, 10f), color);
            if (major)
            {
                float r = 84f, t = Angle(a) * MathF.PI / 180f;
                Label(d, "Rpm " + i / 2, (i / 2).ToString(CultureInfo.InvariantCulture),
                    new Vector2(-MathF.Sin(t) * r, MathF.Cos(t) * r), new Vector2(28f, 20f), 16f, Dim);
            }
        }

        // The needle runs over the scale only, so the digits in the middle stay readable at any engine speed.
        var pivot = Element(d, "NeedlePivot", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        hud.ArrowRotateTransform = pivot.Transform;
        hud.ZeroRpmArrowAngle = Angle(0f);
        hud.MaxRpmArrowAnle = Angle(1f);
        hud.ArrowImage = Image(pivot.Transform, "Needle", new Vector2(0f, (NeedleInner + NeedleOuter) * 0.5f),
            new Vector2(5f, NeedleOuter - NeedleInner), Ink);

        hud.CurrentSpeedText = Label(d, "Speed", "0", new Vector2(0f, 6f), new Vector2(116f, 44f), 40f, Ink);
        hud.MeasurementUnits = Label(d, "Unit", "kmh", new Vector2(0f, -26f), new Vector2(70f, 20f), 15f, Dim);
        hud.GearCircleImage = Image(d, "GearCircle", new Vector2(0f, -76f), new Vector2(48f, 48f), Ink, ThinRing);
        hud.CurrentGearText = Label(d, "Gear", "N", new Vector2(0f, -76f), new Vector2(44f, 44f), 28f, Ink);
        Label(d, "Rpm unit", "x1000 rpm", new Vector2(0f, -118f), new Vector2(90f, 16f), 12f, Dim);
    }

    // Turbo dial, boost bar and the lamps, left of the tachometer.
    private static void Gauges(CarStateUI hud, Transform cluster)
    {
        var turbo = Element(cluster, "Turbo", new Vector2(0.5f), new Vector2(-150f, 62f), new Vector2(116f, 116f));
        hud.TurboStateGO = turbo;
        Image(turbo.Transform, "Face", Vector2.Zero, new Vector2(116f, 116f), Panel, Disc);
        for (int i = 0; i <= 4; i++) Tick(turbo.Transform, 90f - i * 45f, 47f, new Vector2(3f, 10f), i == 4 ? new Vector4(1f, 0.5f, 0.15f, 1f) : Dim);
        var turboPivot = Element(turbo.Transform, "NeedlePivot", new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        Image(turboPivot.Transform, "Needle", new Vector2(0f, 24f), new Vector2(4f, 44f), new Vector4(1f, 0.75f, 0.2f, 1f));
        Image(turbo.Transform, "Hub", Vector2.Zero, new Vector2(12f, 12f), Ink, Disc);
        hud.TurboArrowTransform = turboPivot.Transform;
        hud.ZeroTurboAngle = 90f;
        hud.MaxTurboAngle = -90f;
        Label(turbo.Transform, "Label", "TURBO", new Vector2(0f, -28f), new Vector2(80f, 16f), 12f, Dim);

        var boost = Element(cluster, "Boost", new Vector2(0.5f), new Vector2(-145f, -58f), new Vector2(250f, 32f));
        hud.BoostStateGO = boost;
        Image(boost.Transform, "Back", Vector2.Zero, new Vector2(250f, 32f), Panel);
        Label(boost.Transform, "Label", "BOOST", new Vector2(-88f, 0f), new Vector2(60f, 18f), 13f, Dim);
        hud.BoostFillImage = Bar(boost.Transform, "Fill", new Vector2(30f, 0f), new Vector2(160f, 12f), new Vector4(0.3f, 0.85f, 1f, 1f), Track);

        // The labels always show; their backing lights up.
        var lamps = Image(cluster, "Lamps", new Vector2(-165f, -114f), new Vector2(230f, 38f), Panel).Transform;
        var amber = new Vector4(1f, 0.65f, 0.1f, 1f);
        hud.ABSIcon = Lamp(lamps, "ABS", "ABS", new Vector2(-75f, 0f), amber);
        hud.TCSIcon = Lamp(lamps, "TCS", "TCS", Vector2.Zero, amber);
        hud.HandbrakeIcon = Lamp(lamps, "Handbrake", "(P)", new Vector2(75f, 0f), new Vector4(0.95f, 0.2f, 0.15f, 1f));
    }

    private static Image Lamp(Transform parent, string name, string text, Vector2 position, Vector4 color)
    {
        var o = Element(parent, name, new Vector2(0.5f), position, new Vector2(66f, 30f));
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        Label(o.Transform, "Label", text, Vector2.Zero, new Vector2(66f, 30f), 16f, new Vector4(0.85f, 0.87f, 0.9f, 0.9f));
        return image;
    }

    // A top view of the car; wheel icons are placed from the wheel positions when the car is bound.
    private static void DamageDiagram(CarStateUI hud, Transform region)
    {
        var diagram = Element(region, "Diagram", new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 170f));
        Image(diagram.Transform, "Back", Vector2.Zero, new Vector2(130f, 170f), Panel);
        Image(diagram.Transform, "Body", new Vector2(0f, 6f), new Vector2(52f, 110f), new Vector4(1f, 1f, 1f, 0.18f));
        var wheels = Element(diagram.Transform, "Wheels", new Vector2(0.5f), new Vector2(0f, 6f), new Vector2(2f, 2f));
        hud.WheelImageRef = Image(wheels.Transform, "Wheel", Vector2.Zero, new Vector2(14f, 26f), Ink);
        hud.EngineImage = Image(diagram.Transform, "Engine", new Vector2(0f, 40f), new Vector2(34f, 24f), Ink);
        Label(diagram.Transform, "Label", "DAMAGE", new Vector2(0f, -74f), new Vector2(110f, 18f), 13f, Dim);
        hud.MaxLocalDistanceBetweenWheels = 52f;
        hud.FullHPPartColor = new Vector4(0.35f, 0.9f, 0.4f, 1f);
        hud.HightHPPartColor = new Vector4(0.95f, 0.9f, 0.25f, 1f);
        hud.LowHPPartColor = new Vector4(0.95f, 0.25f, 0.1f, 1f);
        hud.DeadPartColor = new Vector4(0.25f, 0.25f, 0.28f, 0.9f);
    }
}
