using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using static Crumple.Content.Player.HudKit;

namespace Crumple.Content.Player;

/// <summary>
/// The on-screen touch layer of a game scene: steering buttons bottom left, pedals bottom right with boost and
/// handbrake above them, and a drawer of secondary buttons at the top left. It hides itself off touch platforms.
/// </summary>
public static class TouchControls
{
    private static readonly Vector4 Face = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Vector4 Ink = new(0.95f, 0.97f, 1f, 0.95f);

    public static SceneObject Create()
    {
        var root = new SceneObject("MobileUI");
        root.AddComponent<Canvas>().SortingOrder = 2;
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
        var ui = root.AddComponent<MobileUI>();

        ui.LeftButton = Hold(root.Transform, "Left", "<", new Vector2(0f, 0f), new Vector2(110f, 110f));
        ui.RightButton = Hold(root.Transform, "Right", ">", new Vector2(0f, 0f), new Vector2(260f, 110f));
        ui.BrakeButton = Hold(root.Transform, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(-260f, 110f));
        ui.AccelerometrButton = Hold(root.Transform, "Accelerator", "GAS", new Vector2(1f, 0f), new Vector2(-110f, 110f));
        ui.HandBrakeButton = Hold(root.Transform, "HandBrake", "(P)", new Vector2(1f, 0f), new Vector2(-260f, 250f));
        ui.BoostButton = Hold(root.Transform, "Boost", "BOOST", new Vector2(1f, 0f), new Vector2(-110f, 250f));

        // Secondary buttons slide down from the top edge.
        var drawer = Element(root.Transform, "Drawer", new Vector2(0f, 1f), new Vector2(330f, 60f), new Vector2(640f, 130f));
        var panel = drawer.AddComponent<MobileButtonsPanel>();
        panel.OpenY = -70f;
        panel.CloseY = 80f;
        drawer.AddComponent<Image>().Color = new Vector4(0.05f, 0.06f, 0.08f, 0.6f);
        string[] names = ["Lights", "Left turn", "Right turn", "Hazard", "Trailer", "Reset", "Repair", "View", "Restart", "Next car"];
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float x = -255f + (i % 5) * 127f;
            float y = i < 5 ? 30f : -30f;
            buttons[i] = Click(drawer.Transform, names[i], new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(118f, 50f));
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
        panel.OpenButton = Click(drawer.Transform, "Open", new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(120f, 40f), "MENU");
        panel.CloseButton = Click(drawer.Transform, "Close", new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(120f, 40f), "CLOSE");
        return root;
    }

    private static CustomButton Hold(Transform parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var o = Element(parent, name, anchor, position, new Vector2(130f, 120f));
        var image = o.AddComponent<Image>();
        image.Color = Face;
        image.Sprite = Disc;
        var button = o.AddComponent<CustomButton>();
        button.TargetGraphic = image;
        Label(o.Transform, "Caption", caption, Vector2.Zero, new Vector2(120f, 40f), 22f, Ink);
        return button;
    }

    private static Button Click(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? caption = null)
    {
        var o = Element(parent, name, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = Face;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(o.Transform, "Caption", caption ?? name, Vector2.Zero, size, 17f, Ink);
        return button;
    }
}
