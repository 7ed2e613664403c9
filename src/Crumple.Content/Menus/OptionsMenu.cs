/*
 * Lays out the options screen in code and hands every control to the component that drives it.
 * Build makes the holder, the panel, the tabs and two pages over the same area; BuildGeneral fills
 * the first and stores its controls in the OptionsScreen, while BuildControls fills the second and
 * stores its rows in a ControlsPage of its own. No listeners are attached here, so a control left
 * unassigned stays unknown to those components. Positions are fixed numbers tuned to PanelSize.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.UI;
using static Crumple.Content.Menus.UiKit;

namespace Crumple.Content.Menus;

/// <summary>Builds the options screen (shared by the menu and the pause menu): a general page and a controls page.</summary>
internal static class OptionsMenu
{
    /// <summary>The actions on the controls page: label, input name, and whether it is the negative side of the input.</summary>
    public static readonly (string Label, string Input, bool Negative)[] Actions =
    [
        ("Throttle", "Vertical", false),
        ("Brake / reverse", "Vertical", true),
        ("Steer left", "Horizontal", true),
        ("Steer right", "Horizontal", false),
        ("Handbrake", "HandBrake", false),
        ("Boost", "Boost", false),
        ("Gear up", "NextGear", false),
        ("Gear down", "PrevGear", false),
        ("Reset car", "ResetCar", false),
        ("Change view", "ChangeView", false),
        ("Headlights", "SwitchLights", false),
        ("Left signal", "LeftTurn", false),
        ("Right signal", "RightTurn", false),
        ("Hazard lights", "AlarmTurn", false),
        ("Trailer", "ConnectTrailer", false),
        ("Lean forward", "Pitch", false),
        ("Lean back", "Pitch", true),
    ];

    /// <summary>
    /// The pages fill this panel, so centre-anchored positions on them run from -560 to 560 across
    /// and -320 to 320 up; the columns and rows below depend on that.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1120f, 640f);

    /// <summary>Builds the screen under <paramref name="canvas"/> (closed); its holder stays active so it hears Escape.</summary>
    public static OptionsScreen Build(Transform canvas)
    {
        var holder = Fill(canvas, "Options");
        var screen = holder.AddComponent<OptionsScreen>();
        // The visible part is a child of its own, so it can be hidden through Root without
        // deactivating the component on the holder.
        var root = Fill(holder.Transform, "Screen");
        screen.Root = root;
        Shade(root.Transform, "Shade", Backdrop);
        // Opaque: the pause menu under it must not show through.
        var panel = Box(root.Transform, "Panel", Centre, Vector2.Zero, PanelSize, Panel with { W = 1f }, radius: 18).Transform;
        Label(panel, "Title", "OPTIONS", new Vector2(0f, 1f), new Vector2(150f, -42f), new Vector2(260f, 50f), 34f, Ink, TextAnchor.MiddleLeft);
        screen.GeneralTab = Button(panel, "General tab", "GENERAL", new Vector2(0f, 1f), new Vector2(420f, -42f), new Vector2(160f, 44f), Style.Quiet, 18f);
        screen.ControlsTab = Button(panel, "Controls tab", "CONTROLS", new Vector2(0f, 1f), new Vector2(590f, -42f), new Vector2(160f, 44f), Style.Quiet, 18f);
        screen.BackButton = Button(panel, "Back", "BACK", new Vector2(1f, 0f), new Vector2(-110f, 44f), new Vector2(170f, 52f), Style.Primary);
        // Each marker is centred under its tab: the tab ends 64 units below the panel's top and
        // the 4-unit bar starts at 68. Move a tab and its marker together.
        screen.GeneralTabMarker = Box(panel, "General marker", new Vector2(0f, 1f), new Vector2(420f, -70f), new Vector2(120f, 4f), Accent, radius: 2, raycast: false).SceneObject;
        screen.ControlsTabMarker = Box(panel, "Controls marker", new Vector2(0f, 1f), new Vector2(590f, -70f), new Vector2(120f, 4f), Accent, radius: 2, raycast: false).SceneObject;

        var general = Fill(panel, "General page");
        screen.GeneralPage = general;
        BuildGeneral(screen, general.Transform);

        var controls = Fill(panel, "Controls page");
        screen.ControlsPage = controls;
        BuildControls(controls);
        return screen;
    }

    private static void BuildGeneral(OptionsScreen s, Transform page)
    {
        // Eight rows 56 apart run from 196 down to -196, so the block is centred on the page. A
        // further row would need a new start value to stay centred.
        float y = 196f;
        const float step = 56f, labelX = -250f, controlX = 170f;
        // Captures y rather than taking it as a parameter, so it must be called before y is
        // lowered, or the label lands a row away from its control.
        void Row(string text)
        {
            Label(page, text, text, Centre, new Vector2(labelX, y), new Vector2(360f, 40f), 21f, Dim, TextAnchor.MiddleLeft);
        }

        Row("Window size");
        (s.ResolutionPrevious, s.ResolutionNext, s.ResolutionText) = Stepper(page, "Resolution", Centre, new Vector2(controlX, y), 340f);
        y -= step;
        Row("Fullscreen");
        // The box is 40 wide and centred at 170 - 150 = 20, so its left edge is at 0, in line with
        // the steppers, which span 0 to 340.
        s.FullscreenToggle = CheckBox(page, "Fullscreen", Centre, new Vector2(controlX - 150f, y));
        y -= step;
        Row("Vertical sync");
        s.VSyncToggle = CheckBox(page, "VSync", Centre, new Vector2(controlX - 150f, y));
        y -= step;
        Row("Graphics quality");
        (s.QualityPrevious, s.QualityNext, s.QualityText) = Stepper(page, "Quality", Centre, new Vector2(controlX, y), 340f);
        y -= step;
        Row("Master volume");
        // Whole numbers from 0 to 100. The track spans 10 to 290 and its value label 300 to 360,
        // so the two do not touch.
        s.MasterVolume = Slider(page, "Master volume", Centre, new Vector2(controlX - 20f, y), new Vector2(280f, 14f), 0f, 100f, true);
        s.MasterVolumeText = Label(page, "Master value", "100", Centre, new Vector2(controlX + 160f, y), new Vector2(60f, 36f), 20f, Ink);
        y -= step;
        Row("Effects volume");
        s.EffectsVolume = Slider(page, "Effects volume", Centre, new Vector2(controlX - 20f, y), new Vector2(280f, 14f), 0f, 100f, true);
        s.EffectsVolumeText = Label(page, "Effects value", "100", Centre, new Vector2(controlX + 160f, y), new Vector2(60f, 36f), 20f, Ink);
        y -= step;
        Row("Music volume");
        s.MusicVolume = Slider(page, "Music volume", Centre, new Vector2(controlX - 20f, y), new Vector2(280f, 14f), 0f, 100f, true);
        s.MusicVolumeText = Label(page, "Music value", "100", Centre, new Vector2(controlX + 160f, y), new Vector2(60f, 36f), 20f, Ink);
        y -= step;
        Row("Speed units");
        (s.UnitsPrevious, s.UnitsNext, s.UnitsText) = Stepper(page, "Units", Centre, new Vector2(controlX, y), 340f);
    }

    private static void BuildControls(SceneObject pageObject)
    {
        var page = pageObject.Transform;
        var controls = pageObject.AddComponent<ControlsPage>();
        const float cell = 118f, label = 150f, rowHeight = 38f, top = 200f;
        // A column is 150 of label plus three 118-wide cells with a 6-unit gap before each, 522 in
        // all. The left one spans -535 to -13 and the right one 25 to 547, just inside the panel's
        // edge at 560.
        float[] columnX = [-535f, 25f];
        for (int c = 0; c < 2; c++)
        {
            float x = columnX[c];
            Label(page, "Head action " + c, "ACTION", Centre, new Vector2(x + label * 0.5f, top + 34f), new Vector2(label, 24f), 14f, Dim, TextAnchor.MiddleLeft);
            Label(page, "Head key " + c, "KEY", Centre, new Vector2(x + label + cell * 0.5f + 6f, top + 34f), new Vector2(cell, 24f), 14f, Dim);
            Label(page, "Head alt " + c, "SECOND KEY", Centre, new Vector2(x + label + cell * 1.5f + 12f, top + 34f), new Vector2(cell, 24f), 14f, Dim);
            Label(page, "Head pad " + c, "PAD", Centre, new Vector2(x + label + cell * 2.5f + 18f, top + 34f), new Vector2(cell, 24f), 14f, Dim);
        }
        for (int i = 0; i < Actions.Length; i++)
        {
            var (text, input, negative) = Actions[i];
            // The first nine actions go left and the rest right, so inserting one early in the
            // array pushes the ninth into the other column. For example, i = 11 (Left signal)
            // lands in column 1 at y = 200 - 2 * 38 = 124.
            int column = i < 9 ? 0 : 1;
            float x = columnX[column], y = top - (column == 0 ? i : i - 9) * rowHeight;
            // Two rows may share an input name: Throttle and Brake / reverse both use Vertical,
            // and only Negative tells them apart.
            var row = new ControlsPage.Row { Label = text, InputName = input, Negative = negative };
            Label(page, text, text, Centre, new Vector2(x + label * 0.5f, y), new Vector2(label, 32f), 17f, Ink, TextAnchor.MiddleLeft);
            row.KeyCell = Cell(page, text + " key", new Vector2(x + label + cell * 0.5f + 6f, y), cell);
            row.AltKeyCell = Cell(page, text + " second key", new Vector2(x + label + cell * 1.5f + 12f, y), cell);
            row.PadCell = Cell(page, text + " pad", new Vector2(x + label + cell * 2.5f + 18f, y), cell);
            // The cells are created with empty text; their labels are kept in the row beside the
            // buttons so both can be reached from it.
            row.KeyText = LabelOf(row.KeyCell);
            row.AltKeyText = LabelOf(row.AltKeyCell);
            row.PadText = LabelOf(row.PadCell);
            controls.Rows.Add(row);
        }
        // From here on the anchors are the page's bottom edge or corners, not its centre: 120
        // above the bottom is y = -200, below the lowest action row at -104.
        Label(page, "Pad label", "Pad for driving", new Vector2(0f, 0f), new Vector2(110f, 120f), new Vector2(180f, 36f), 17f, Dim, TextAnchor.MiddleLeft);
        var (previous, next, value) = Stepper(page, "Pad", new Vector2(0f, 0f), new Vector2(350f, 120f), 240f);
        controls.GamepadPrevious = previous;
        controls.GamepadNext = next;
        controls.GamepadText = value;
        controls.ResetButton = Button(page, "Reset", "RESET TO DEFAULTS", new Vector2(1f, 0f), new Vector2(-190f, 120f), new Vector2(300f, 44f), Style.Normal, 17f);
        // Spans -510 to 270 from the centre, which ends before the BACK button (365 to 535) at the
        // same height.
        controls.HintText = Label(page, "Hint", "", new Vector2(0.5f, 0f), new Vector2(-120f, 44f), new Vector2(780f, 30f), 16f, Dim, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// At 32 high in rows 38 apart, cells keep a 6-unit gap vertically, the same as between
    /// columns.
    /// </summary>
    private static Button Cell(Transform page, string name, Vector2 position, float width) =>
        Button(page, name, "", Centre, position, new Vector2(width, 32f), Style.Quiet, 15f);
}
