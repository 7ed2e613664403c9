using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;
using static Crumple.Content.Player.HudKit;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Player;

/// <summary>
/// The race overlay: place, lap and lap times top left, the running order top right, the countdown in the middle,
/// and the results table with the end-of-run buttons, hidden until the race ends.
/// </summary>
public static class RaceHudLayout
{
    private static readonly Vector4 Panel = new(0.05f, 0.06f, 0.08f, 0.7f);
    private static readonly Vector4 Ink = new(0.92f, 0.95f, 1f, 1f);
    private static readonly Vector4 Dim = new(0.62f, 0.67f, 0.74f, 1f);
    private static readonly Vector4 Accent = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Vector4 Face = new(0.16f, 0.18f, 0.22f, 0.95f);

    private const float RowHeight = 24f;

    /// <summary>Builds the overlay for <paramref name="race"/>; <paramref name="rows"/> lines of running order.</summary>
    public static SceneObject Create(RaceController race, int rows)
    {
        var root = new SceneObject("Race HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 2;
        var hud = root.AddComponent<RaceHUD>();
        hud.Race = race;
        hud.HighlightColor = Accent;
        hud.RowColor = Ink;

        // Place and laps, top left.
        var info = Element(root.Transform, "Timing", new Vector2(0f, 1f), new Vector2(130f, -88f), new Vector2(240f, 156f));
        Image(info.Transform, "Panel", Vector2.Zero, new Vector2(240f, 156f), Panel);
        Label(info.Transform, "POS", "POS", new Vector2(-64f, 62f), new Vector2(90f, 20f), 15f, Dim, TextAnchor.MiddleLeft);
        hud.PositionText = Label(info.Transform, "Position", "-", new Vector2(-40f, 34f), new Vector2(140f, 50f), 44f, Ink, TextAnchor.MiddleLeft);
        hud.LapText = Label(info.Transform, "Lap", "LAP", new Vector2(62f, 34f), new Vector2(110f, 26f), 20f, Accent, TextAnchor.MiddleRight);
        hud.LapTimeText = Label(info.Transform, "Lap time", "0:00.0", new Vector2(0f, -6f), new Vector2(220f, 36f), 32f, Ink);
        hud.LastLapText = Label(info.Transform, "Last", "LAST -:--.---", new Vector2(0f, -42f), new Vector2(220f, 22f), 18f, Dim);
        hud.BestLapText = Label(info.Transform, "Best", "BEST -:--.---", new Vector2(0f, -64f), new Vector2(220f, 22f), 18f, Dim);

        // Running order, top right.
        float height = rows * RowHeight + 16f;
        var board = Element(root.Transform, "Standings", new Vector2(1f, 1f), new Vector2(-130f, -10f - height * 0.5f), new Vector2(240f, height));
        Image(board.Transform, "Panel", Vector2.Zero, new Vector2(240f, height), Panel);
        hud.StandingPositions = new Text[rows];
        hud.StandingNames = new Text[rows];
        hud.StandingGaps = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = height * 0.5f - 8f - RowHeight * (i + 0.5f);
            hud.StandingPositions[i] = Label(board.Transform, "Place " + i, "", new Vector2(-100f, y), new Vector2(26f, RowHeight), 17f, Ink, TextAnchor.MiddleRight);
            hud.StandingNames[i] = Label(board.Transform, "Name " + i, "", new Vector2(-18f, y), new Vector2(128f, RowHeight), 17f, Ink, TextAnchor.MiddleLeft);
            hud.StandingGaps[i] = Label(board.Transform, "Gap " + i, "", new Vector2(80f, y), new Vector2(66f, RowHeight), 16f, Ink, TextAnchor.MiddleRight);
        }

        hud.CountdownText = Label(root.Transform, "Countdown", "", new Vector2(0f, 80f), new Vector2(400f, 160f), 130f, Accent);
        hud.CountdownText.SceneObject.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 0.5f));
        hud.MessageText = Label(root.Transform, "Message", "", new Vector2(0f, -120f), new Vector2(600f, 60f), 44f, Accent);
        hud.MessageText.SceneObject.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 1f));

        Results(root, race, rows);
        return root;
    }

    // The results table: place, driver, car, time, best lap; restart and menu under it.
    private static void Results(SceneObject root, RaceController race, int rows)
    {
        var results = root.AddComponent<RaceResultsUI>();
        results.Race = race;
        float width = 720f, height = 130f + rows * 30f + 70f;
        var panel = Element(root.Transform, "Results", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        results.Panel = panel;
        var background = panel.AddComponent<Image>();
        background.Color = new Vector4(0.04f, 0.05f, 0.07f, 0.95f);
        background.RaycastTarget = true;

        float top = height * 0.5f;
        Label(panel.Transform, "Title", "RESULTS", new Vector2(0f, top - 36f), new Vector2(width, 44f), 36f, Accent);
        float[] columns = [-322f, -160f, 30f, 175f, 292f];
        float[] widths = [36f, 240f, 120f, 130f, 110f];
        string[] headers = ["", "DRIVER", "CAR", "TIME", "BEST LAP"];
        for (int c = 0; c < columns.Length; c++)
            Label(panel.Transform, "Header " + c, headers[c], new Vector2(columns[c], top - 84f), new Vector2(widths[c], 24f), 16f, Dim, Align(c));

        results.RowPositions = new Text[rows];
        results.RowNames = new Text[rows];
        results.RowCars = new Text[rows];
        results.RowTimes = new Text[rows];
        results.RowBestLaps = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = top - 116f - i * 30f;
            results.RowPositions[i] = Label(panel.Transform, "Place " + i, "", new Vector2(columns[0], y), new Vector2(widths[0], 28f), 20f, Ink, Align(0));
            results.RowNames[i] = Label(panel.Transform, "Name " + i, "", new Vector2(columns[1], y), new Vector2(widths[1], 28f), 20f, Ink, Align(1));
            results.RowCars[i] = Label(panel.Transform, "Car " + i, "", new Vector2(columns[2], y), new Vector2(widths[2], 28f), 18f, Dim, Align(2));
            results.RowTimes[i] = Label(panel.Transform, "Time " + i, "", new Vector2(columns[3], y), new Vector2(widths[3], 28f), 20f, Ink, Align(3));
            results.RowBestLaps[i] = Label(panel.Transform, "Best " + i, "", new Vector2(columns[4], y), new Vector2(widths[4], 28f), 18f, Dim, Align(4));
        }

        results.RestartButton = Button(panel.Transform, "Restart", "RESTART", new Vector2(-110f, -top + 40f));
        results.MenuButton = Button(panel.Transform, "Menu", "MENU", new Vector2(110f, -top + 40f));
        panel.SetActive(false);
    }

    private static TextAnchor Align(int column) => column switch
    {
        0 => TextAnchor.MiddleRight,
        1 or 2 => TextAnchor.MiddleLeft,
        _ => TextAnchor.MiddleRight,
    };

    private static Button Button(Transform parent, string name, string caption, Vector2 position)
    {
        var size = new Vector2(180f, 46f);
        var o = Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var image = o.AddComponent<Image>();
        image.Color = Face;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(o.Transform, "Caption", caption, Vector2.Zero, size, 22f, Ink);
        return button;
    }
}
