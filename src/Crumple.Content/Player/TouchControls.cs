using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;
using static Crumple.Content.Player.HudKit;

namespace Crumple.Content.Player;

/// <summary>
/// The on-screen touch layer of a game scene, in the touch layout of the HUD grid: steering buttons bottom left,
/// pedals bottom right with handbrake and boost above them, and a drawer of secondary buttons that slides down
/// from the top left. It hides itself off touch platforms.
/// </summary>
public static class TouchControls
{
    private static readonly Vector4 Face = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Vector4 Ink = new(0.95f, 0.97f, 1f, 0.95f);

    /// <summary>Size of a hold button.</summary>
    public static readonly Vector2 HoldSize = new(130f, 120f);

    /// <summary>Height of the drawer's tab (MENU / CLOSE) below it.</summary>
    public const float TabHeight = 40f;

    public static SceneObject Create()
    {
        var root = new SceneObject("MobileUI");
        root.AddComponent<Canvas>().SortingOrder = 2;
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
        var ui = root.AddComponent<MobileUI>();

        var steering = HudGrid.Place(root.Transform, HudRegion.Steering, touch: true).Transform;
        ui.LeftButton = Hold(steering, "Left", "<", new Vector2(0f, 0f));
        ui.RightButton = Hold(steering, "Right", ">", new Vector2(1f, 0f));
        var pedals = HudGrid.Place(root.Transform, HudRegion.Pedals, touch: true).Transform;
        ui.BrakeButton = Hold(pedals, "Brake", "BRAKE", new Vector2(0f, 0f));
        ui.AccelerometrButton = Hold(pedals, "Accelerator", "GAS", new Vector2(1f, 0f));
        ui.HandBrakeButton = Hold(pedals, "HandBrake", "(P)", new Vector2(0f, 1f));
        ui.BoostButton = Hold(pedals, "Boost", "BOOST", new Vector2(1f, 1f));

        Drawer(ui, HudGrid.Place(root.Transform, HudRegion.Drawer, touch: true).Transform);
        return root;
    }

    // Four buttons a row; open, the drawer hangs a little below the top edge with its tab under it; closed, it
    // sits above the screen and only the tab shows, along the top edge.
    private static void Drawer(MobileUI ui, Transform region)
    {
        const int Columns = 4;
        const float Pad = 6f;
        var button = new Vector2(104f, 44f);
        string[] names = ["Lights", "Left turn", "Right turn", "Hazard", "Trailer", "Reset", "Repair", "View", "Restart", "Next car"];
        int rows = (names.Length + Columns - 1) / Columns;
        var size = new Vector2(Columns * button.X + (Columns + 1) * Pad, rows * button.Y + (rows + 1) * Pad);

        var drawer = Element(region, "Drawer", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, size);
        var panel = drawer.AddComponent<MobileButtonsPanel>();
        panel.OpenY = -Pad;
        panel.CloseY = size.Y;
        drawer.AddComponent<Image>().Color = new Vector4(0.05f, 0.06f, 0.08f, 0.6f);
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var at = new Vector2(Pad + (i % Columns) * (button.X + Pad), -Pad - (i / Columns) * (button.Y + Pad));
            buttons[i] = Click(drawer.Transform, names[i], new Vector2(0f, 1f), new Vector2(0f, 1f), at, button);
        }
        ui.LightsButton = buttons[0];
        ui.LeftTurnButton = buttons[1];
        ui.RightTurnButton = buttons[2];
        ui.AlarmButton = buttons[3];
        ui.TrailerButton = buttons[4];
        ui.ResetCarButton = buttons[5];
        ui.RepairButton = buttons[6];
        ui.ChangeViewButton = buttons[7];
        ui.RestartSceneButton = buttons[8];
        ui.SelectNextCarButton = buttons[9];
        var tab = new Vector2(120f, TabHeight);
        var under = new Vector2(0.5f, 0f);
        var top = new Vector2(0.5f, 1f);
        panel.OpenButton = Click(drawer.Transform, "Open", under, top, Vector2.Zero, tab, "MENU");
        panel.CloseButton = Click(drawer.Transform, "Close", under, top, Vector2.Zero, tab, "CLOSE");
    }

    // A hold button in one corner of its region.
    private static CustomButton Hold(Transform region, string name, string caption, Vector2 corner)
    {
        var o = Element(region, name, corner, corner, Vector2.Zero, HoldSize);
        var image = o.AddComponent<Image>();
        image.Color = Face;
        image.Sprite = Disc;
        var button = o.AddComponent<CustomButton>();
        button.TargetGraphic = image;
        Label(o.Transform, "Caption", caption, Vector2.Zero, new Vector2(HoldSize.X - 10f, 40f), 22f, Ink);
        return button;
    }

    private static Button Click(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string? caption = null)
    {
        var o = Element(parent, name, anchor, pivot, position, size);
        var image = o.AddComponent<Image>();
        image.Color = Face;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(o.Transform, "Caption", caption ?? name, Vector2.Zero, size, 16f, Ink);
        return button;
    }
}
