using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.UI;
using static Crumple.Content.Player.HudKit;

namespace Crumple.Content.Player;

/// <summary>
/// The dashboard tree: a round tachometer (needle, arc fill and gear circle around the gear letter, speed and unit
/// inside), turbo dial and boost bar beside it, ABS/TCS/handbrake lamps, and the damage diagram in the other corner.
/// </summary>
public static class Dashboard
{
    /// <summary>Sweep of the tachometer arc, in turns.</summary>
    public const float TachometerTurns = 0.75f;

    private static readonly Vector4 Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    private static readonly Vector4 Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Vector4 Ink = new(0.92f, 0.95f, 1f, 1f);
    private static readonly Vector4 Dim = new(0.6f, 0.65f, 0.72f, 1f);

    /// <summary>Builds the HUD under <paramref name="parent"/>; on touch screens it sits at the top so the pedals fit below.</summary>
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

        float y = touchLayout ? 1f : 0f;
        float sign = touchLayout ? -1f : 1f;
        var dial = Element(root.Transform, "Tachometer", new Vector2(1f, y), new Vector2(-170f, sign * 170f), new Vector2(280f, 280f));
        Image(dial.Transform, "Face", Vector2.Zero, new Vector2(280f, 280f), Panel, Disc);
        Image(dial.Transform, "Rim", Vector2.Zero, new Vector2(280f, 280f), new Vector4(1f, 1f, 1f, 0.25f), ThinRing);
        // Scale: a tick per 1000 rpm of the reference engines (7000 rpm), the last ones in the cut-off zone.
        for (int i = 0; i <= 14; i++)
        {
            float a = i / 14f;
            bool major = i % 2 == 0;
            var color = i >= 13 ? new Vector4(1f, 0.2f, 0.12f, 1f) : major ? Ink : Dim;
            Tick(dial.Transform, Angle(a), major ? 116f : 120f, major ? new Vector2(4f, 18f) : new Vector2(2f, 10f), color);
            if (major)
            {
                float r = 92f, t = Angle(a) * MathF.PI / 180f;
                Label(dial.Transform, "Rpm " + i / 2, (i / 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    new Vector2(-MathF.Sin(t) * r, MathF.Cos(t) * r), new Vector2(30f, 20f), 16f, Dim);
            }
        }
        // Engine speed as a bar too: it takes the warning colour with the needle and the gear circle.
        hud.FillTachometrImage = Bar(dial.Transform, "RpmBar", new Vector2(0f, -104f), new Vector2(130f, 8f), Ink, Track);
        hud.ZeroRpmFill = 0f;
        hud.MaxRpmFill = 1f;

        var pivot = Element(dial.Transform, "NeedlePivot", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        hud.ArrowRotateTransform = pivot.Transform;
        hud.ZeroRpmArrowAngle = Angle(0f);
        hud.MaxRpmArrowAnle = Angle(1f);
        hud.ArrowImage = Image(pivot.Transform, "Needle", new Vector2(0f, 50f), new Vector2(5f, 100f), Ink);
        Image(dial.Transform, "Hub", Vector2.Zero, new Vector2(22f, 22f), Ink, Disc);

        hud.GearCircleImage = Image(dial.Transform, "GearCircle", new Vector2(0f, -58f), new Vector2(58f, 58f), Ink, ThinRing);
        hud.CurrentGearText = Label(dial.Transform, "Gear", "N", new Vector2(0f, -58f), new Vector2(54f, 54f), 32f, Ink);
        hud.CurrentSpeedText = Label(dial.Transform, "Speed", "0", new Vector2(0f, 42f), new Vector2(160f, 50f), 44f, Ink);
        hud.MeasurementUnits = Label(dial.Transform, "Unit", "kmh", new Vector2(0f, 12f), new Vector2(100f, 24f), 18f, Dim);
        Label(dial.Transform, "Rpm", "x1000 rpm", new Vector2(0f, -122f), new Vector2(120f, 18f), 13f, Dim);

        // Turbo dial and boost bar to the left of the tachometer.
        var turbo = Element(root.Transform, "Turbo", new Vector2(1f, y), new Vector2(-390f, sign * 120f), new Vector2(120f, 120f));
        hud.TurboStateGO = turbo;
        Image(turbo.Transform, "Face", Vector2.Zero, new Vector2(120f, 120f), Panel, Disc);
        for (int i = 0; i <= 4; i++) Tick(turbo.Transform, 90f - i * 45f, 48f, new Vector2(3f, 10f), i == 4 ? new Vector4(1f, 0.5f, 0.15f, 1f) : Dim);
        var turboPivot = Element(turbo.Transform, "NeedlePivot", new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        Image(turboPivot.Transform, "Needle", new Vector2(0f, 26f), new Vector2(4f, 48f), new Vector4(1f, 0.75f, 0.2f, 1f));
        hud.TurboArrowTransform = turboPivot.Transform;
        hud.ZeroTurboAngle = 90f;
        hud.MaxTurboAngle = -90f;
        Label(turbo.Transform, "Label", "TURBO", new Vector2(0f, -28f), new Vector2(100f, 20f), 14f, Dim);

        var boost = Element(root.Transform, "Boost", new Vector2(1f, y), new Vector2(-390f, sign * 40f), new Vector2(180f, 34f));
        hud.BoostStateGO = boost;
        Image(boost.Transform, "Back", Vector2.Zero, new Vector2(180f, 34f), Panel);
        Label(boost.Transform, "Label", "BOOST", new Vector2(-58f, 0f), new Vector2(60f, 20f), 14f, Dim);
        hud.BoostFillImage = Bar(boost.Transform, "Fill", new Vector2(28f, 0f), new Vector2(110f, 14f), new Vector4(0.3f, 0.85f, 1f, 1f), Track);

        // Lamps: the label always shows; its backing lights up.
        hud.ABSIcon = Lamp(root.Transform, "ABS", "ABS", new Vector2(-360f, sign * 200f), y, new Vector4(1f, 0.65f, 0.1f, 1f));
        hud.TCSIcon = Lamp(root.Transform, "TCS", "TCS", new Vector2(-290f, sign * 235f), y, new Vector4(1f, 0.65f, 0.1f, 1f));
        hud.HandbrakeIcon = Lamp(root.Transform, "Handbrake", "(P)", new Vector2(-430f, sign * 235f), y, new Vector4(0.95f, 0.2f, 0.15f, 1f));

        // Damage diagram: a top view of the car, wheel icons placed from the wheel positions.
        var diagram = Element(root.Transform, "Damage", new Vector2(0f, y), new Vector2(90f, sign * 110f), new Vector2(130f, 170f));
        Image(diagram.Transform, "Back", Vector2.Zero, new Vector2(130f, 170f), Panel);
        Image(diagram.Transform, "Body", Vector2.Zero, new Vector2(52f, 110f), new Vector4(1f, 1f, 1f, 0.18f));
        var wheel = Image(diagram.Transform, "Wheel", Vector2.Zero, new Vector2(14f, 26f), Ink);
        hud.WheelImageRef = wheel;
        hud.EngineImage = Image(diagram.Transform, "Engine", new Vector2(0f, 34f), new Vector2(34f, 24f), Ink);
        Label(diagram.Transform, "Label", "DAMAGE", new Vector2(0f, -74f), new Vector2(110f, 18f), 13f, Dim);
        hud.MaxLocalDistanceBetweenWheels = 58f;
        hud.FullHPPartColor = new Vector4(0.35f, 0.9f, 0.4f, 1f);
        hud.HightHPPartColor = new Vector4(0.95f, 0.9f, 0.25f, 1f);
        hud.LowHPPartColor = new Vector4(0.95f, 0.25f, 0.1f, 1f);
        hud.DeadPartColor = new Vector4(0.25f, 0.25f, 0.28f, 0.9f);
        return hud;
    }

    /// <summary>Needle angle for an engine-speed fraction: the sweep is centred on straight up, counter-clockwise positive.</summary>
    private static float Angle(float fraction) => (0.5f - fraction) * TachometerTurns * 360f;

    private static Image Lamp(Transform parent, string name, string text, Vector2 position, float anchorY, Vector4 color)
    {
        var o = Element(parent, name, new Vector2(1f, anchorY), position, new Vector2(58f, 28f));
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        Label(o.Transform, "Label", text, Vector2.Zero, new Vector2(58f, 28f), 16f, new Vector4(0.85f, 0.87f, 0.9f, 0.9f));
        return image;
    }
}
