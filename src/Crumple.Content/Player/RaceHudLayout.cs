/*
 * Builds the object tree of the race overlay and hands its labels and buttons to the two
 * components that drive it. Create puts a canvas and RaceHUD on one root, then fills RaceHUD's
 * text fields through Full on the desktop or Compact on touch. Results adds RaceResultsUI to the
 * same root, with a separate panel that starts inactive. Both components receive the same
 * RaceController; the layout itself reads nothing from the race and writes only captions and
 * placeholder text. Offsets are in layout units, with y growing upwards.
 */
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

    /// <summary>
    /// Both the pitch and the label height of a running-order line, so neighbouring lines touch
    /// without overlapping.
    /// </summary>
    private const float RowHeight = 22f;

    /// <summary>
    /// Builds the overlay for <paramref name="race"/> in the HUD grid's race region: place, lap and lap times, and
    /// on the desktop the running order beside them (up to <paramref name="rows"/> lines; touch screens leave the
    /// order to the results). The countdown stands in the middle of the screen, lap messages in the notice region.
    /// </summary>
    public static SceneObject Create(RaceController race, int rows)
    {
        var root = new SceneObject("Race HUD");
        var canvas = root.AddComponent<Canvas>();
        // One above the soundtrack strip's canvas and level with the touch controls.
        canvas.SortingOrder = 2;
        var hud = root.AddComponent<RaceHUD>();
        hud.Race = race;
        // The row labels are also created in Ink, so a row put back to RowColor looks as it did at
        // the start.
        hud.HighlightColor = Accent;
        hud.RowColor = Ink;

        // Read once, so that the race region, the notice region and the choice of layout below
        // agree.
        bool touch = HudGrid.TouchLayout;
        var region = HudGrid.Place(root.Transform, HudRegion.Race, touch);
        var panel = new SceneObject("Panel", region.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        var background = panel.AddComponent<Image>();
        background.Color = Panel;
        background.RaycastTarget = false;
        // Compact sets neither LastLapText nor the three standing arrays, so RaceHUD has to work
        // without them on touch. Full gets the row count cut to MaxRows: 12 asked for gives 10
        // lines.
        if (touch) Compact(hud, region.Transform);
        else Full(hud, region.Transform, Math.Min(rows, MaxRows));

        // Parented to the root and not to a grid region, so it stays near the middle of the
        // screen, 80 units up, in both layouts.
        hud.CountdownText = Label(root.Transform, "Countdown", "", new Vector2(0f, 80f), new Vector2(400f, 160f), 130f, Accent);
        var notice = HudGrid.Place(root.Transform, HudRegion.Notice, touch);
        hud.MessageText = Label(notice.Transform, "Message", "", Vector2.Zero, new Vector2(600f, 56f), 40f, Accent);

        // The uncut row count goes in here, so a field of 12 gets 12 result lines although the
        // running order stops at 10.
        Results(root, race, rows);
        return root;
    }

    /// <summary>Lines of running order the desktop region holds.</summary>
    public const int MaxRows = 10;

    // Desktop, 360 × 240: timing on the left, the running order on the right.
    private static void Full(RaceHUD hud, Transform region, int rows)
    {
        Label(region, "POS", "POS", new Vector2(-146f, 100f), new Vector2(50f, 18f), 14f, Dim, TextAnchor.MiddleLeft);
        hud.PositionText = Label(region, "Position", "-", new Vector2(-112f, 74f), new Vector2(124f, 44f), 40f, Ink);
        hud.LapText = Label(region, "Lap", "LAP", new Vector2(-112f, 38f), new Vector2(124f, 24f), 18f, Accent);
        hud.LapTimeText = Label(region, "Lap time", "0:00.0", new Vector2(-112f, 8f), new Vector2(124f, 32f), 26f, Ink);
        hud.LastLapText = Label(region, "Last", "LAST -:--.---", new Vector2(-112f, -26f), new Vector2(124f, 20f), 14f, Dim);
        hud.BestLapText = Label(region, "Best", "BEST -:--.---", new Vector2(-112f, -46f), new Vector2(124f, 20f), 14f, Dim);

        // Index i in the three arrays is one line of the order, so they must keep the same length.
        // Zero rows gives empty arrays; a negative count throws here.
        hud.StandingPositions = new Text[rows];
        hud.StandingNames = new Text[rows];
        hud.StandingGaps = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = 120f - 10f - RowHeight * (i + 0.5f) + 2f;
            hud.StandingPositions[i] = Label(region, "Place " + i, "", new Vector2(-30f, y), new Vector2(24f, RowHeight), 15f, Ink, TextAnchor.MiddleRight);
            hud.StandingNames[i] = Label(region, "Name " + i, "", new Vector2(52f, y), new Vector2(128f, RowHeight), 15f, Ink, TextAnchor.MiddleLeft);
            hud.StandingGaps[i] = Label(region, "Gap " + i, "", new Vector2(142f, y), new Vector2(64f, RowHeight), 14f, Ink, TextAnchor.MiddleRight);
        }
    }

    // Touch, 300 wide and short: place and lap on one line, the lap clock and best lap under them.
    private static void Compact(RaceHUD hud, Transform region)
    {
        // Anchor and pivot are both top centre, so the block hangs 4 units below the region's top
        // edge whatever the region's height. The labels are placed inside this block, not the
        // region.
        var top = Element(region, "Top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(300f, 76f)).Transform;
        hud.PositionText = Label(top, "Position", "-", new Vector2(-80f, 16f), new Vector2(130f, 40f), 34f, Ink, TextAnchor.MiddleLeft);
        hud.LapText = Label(top, "Lap", "LAP", new Vector2(80f, 16f), new Vector2(130f, 30f), 20f, Accent, TextAnchor.MiddleRight);
        hud.LapTimeText = Label(top, "Lap time", "0:00.0", new Vector2(-70f, -20f), new Vector2(150f, 28f), 22f, Ink, TextAnchor.MiddleLeft);
        hud.BestLapText = Label(top, "Best", "BEST -:--.---", new Vector2(75f, -20f), new Vector2(140f, 24f), 14f, Dim, TextAnchor.MiddleRight);
    }

    // The results table: place, driver, car, time, best lap; restart and menu under it.
    private static void Results(SceneObject root, RaceController race, int rows)
    {
        // The component sits on the root, outside the panel it is given, so its own object stays
        // active while the panel is hidden.
        var results = root.AddComponent<RaceResultsUI>();
        results.Race = race;
        // 130 for title and headers, 30 for each row and 70 for the buttons: 8 rows give 440.
        float width = 720f, height = 130f + rows * 30f + 70f;
        var panel = Element(root.Transform, "Results", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        results.Panel = panel;
        var background = panel.AddComponent<Image>();
        background.Color = new Vector4(0.04f, 0.05f, 0.07f, 0.95f);
        // Unlike the timing panel, this one takes pointer hits, so clicks on it stop at the table.
        background.RaycastTarget = true;

        float top = height * 0.5f;
        Label(panel.Transform, "Title", "RESULTS", new Vector2(0f, top - 36f), new Vector2(width, 44f), 36f, Accent);
        // Column centres and widths share an index with the headers and with Align. Driver, for
        // example, is centred at -160 and 240 wide, so it runs from -280 to -40. Change the arrays
        // together and keep the outer edges within the panel's ±360.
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
            // With 8 rows top is 220, so the first row is centred at 104 and the last at -106. The
            // buttons then sit at -180; that distance of 74 below the last row is the same for
            // other row counts, because the height grows by the same 30 per row.
            float y = top - 116f - i * 30f;
            results.RowPositions[i] = Label(panel.Transform, "Place " + i, "", new Vector2(columns[0], y), new Vector2(widths[0], 28f), 20f, Ink, Align(0));
            results.RowNames[i] = Label(panel.Transform, "Name " + i, "", new Vector2(columns[1], y), new Vector2(widths[1], 28f), 20f, Ink, Align(1));
            results.RowCars[i] = Label(panel.Transform, "Car " + i, "", new Vector2(columns[2], y), new Vector2(widths[2], 28f), 18f, Dim, Align(2));
            results.RowTimes[i] = Label(panel.Transform, "Time " + i, "", new Vector2(columns[3], y), new Vector2(widths[3], 28f), 20f, Ink, Align(3));
            results.RowBestLaps[i] = Label(panel.Transform, "Best " + i, "", new Vector2(columns[4], y), new Vector2(widths[4], 28f), 18f, Dim, Align(4));
        }

        // Continue spans -90 to 90 and lies across Restart (-200 to -20) and Menu (20 to 200), so
        // the line has room for Continue alone or for the other two.
        results.ContinueButton = Button(panel.Transform, "Continue", "CONTINUE", new Vector2(0f, -top + 40f));
        results.RestartButton = Button(panel.Transform, "Restart", "RESTART", new Vector2(-110f, -top + 40f));
        results.MenuButton = Button(panel.Transform, "Menu", "MENU", new Vector2(110f, -top + 40f));
        // Done last, once the table is complete; RaceResultsUI holds the panel through its Panel
        // field.
        panel.SetActive(false);
    }

    /// <summary>
    /// Used for headers and cells alike, so a heading keeps to the same edge as its column: places
    /// and times to the right, names and cars to the left.
    /// </summary>
    private static TextAnchor Align(int column) => column switch
    {
        0 => TextAnchor.MiddleRight,
        1 or 2 => TextAnchor.MiddleLeft,
        _ => TextAnchor.MiddleRight,
    };

    /// <summary>
    /// The image is both the visible face and the button's target graphic. The caption gets the
    /// full button size, which centres it on the face.
    /// </summary>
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
