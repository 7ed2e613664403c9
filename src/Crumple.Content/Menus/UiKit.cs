using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Menus;

/// <summary>
/// The menus' look and their building blocks: rounded panels, buttons that light up in the accent colour under the
/// pointer, labels, sliders, check boxes and steppers. Positions are layout units from the anchor (y up).
/// </summary>
internal static class UiKit
{
    public static readonly Vector4 Accent = new(1f, 0.56f, 0.14f, 1f);
    public static readonly Vector4 AccentBright = new(1f, 0.7f, 0.32f, 1f);
    public static readonly Vector4 Panel = new(0.055f, 0.062f, 0.08f, 0.9f);
    public static readonly Vector4 PanelLight = new(0.12f, 0.13f, 0.16f, 0.95f);
    public static readonly Vector4 ButtonFace = new(0.15f, 0.16f, 0.2f, 0.95f);
    public static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Vector4 Dim = new(0.62f, 0.66f, 0.72f, 1f);
    public static readonly Vector4 Backdrop = new(0.01f, 0.012f, 0.02f, 0.72f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Dictionary<(int W, int H, int R), Sprite> Rounded = [];
    private static Sprite? arrowRight;
    private static Sprite? arrowLeft;
    private static Sprite? disc;

    /// <summary>A screen canvas root (with the event system that turns the mouse into clicks, when asked).</summary>
    public static SceneObject Canvas(string name, int sortingOrder, bool eventSystem)
    {
        var root = new SceneObject(name);
        root.AddComponent<Engine.UI.Canvas>().SortingOrder = sortingOrder;
        if (eventSystem) new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
        return root;
    }

    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A full-screen shade that also catches clicks meant for what lies under it.</summary>
    public static Image Shade(Transform parent, string name, Vector4 color)
    {
        var image = Fill(parent, name).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, int radius = 14, bool raycast = true)
    {
        var image = Element(parent, name, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.Sprite = RoundedRect(size, radius);
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Vector4 color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(parent, name, anchor, position, size).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>How a button looks at rest.</summary>
    public enum Style
    {
        /// <summary>Dark at rest, accent under the pointer.</summary>
        Normal = 0,

        /// <summary>Accent at rest, brighter under the pointer (the one action the screen is for).</summary>
        Primary = 1,

        /// <summary>Barely there at rest (arrows, table cells).</summary>
        Quiet = 2,
    }

    /// <summary>A labelled button; returns the button (its label is the child "Label").</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Style style = Style.Normal, float fontSize = 22f)
    {
        var face = Box(parent, name, anchor, position, size, Vector4.One, radius: (int)MathF.Min(12f, size.Y * 0.3f));
        var button = face.SceneObject.AddComponent<Button>();
        Dress(button, face, style);
        var label = Label(face.Transform, "Label", text, Centre, Vector2.Zero, size - new Vector2(16f, 4f), fontSize, Ink);
        label.RectTransform.Stretch(6f);
        return button;
    }

    /// <summary>A square button with an arrow (pointing right, or left when <paramref name="left"/>).</summary>
    public static Button Arrow(Transform parent, string name, bool left, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var face = Box(parent, name, anchor, position, size, Vector4.One, radius: 10);
        var button = face.SceneObject.AddComponent<Button>();
        Dress(button, face, Style.Quiet);
        float s = MathF.Min(size.X, size.Y) * 0.42f;
        var glyph = Element(face.Transform, "Arrow", Centre, Vector2.Zero, new Vector2(s, s)).AddComponent<Image>();
        glyph.Sprite = left ? ArrowLeftSprite : ArrowSprite;
        glyph.Color = Ink;
        glyph.RaycastTarget = false;
        return button;
    }

    /// <summary>The button's label text.</summary>
    public static Text LabelOf(Button button) => button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;

    // Tints multiply the face colour: a white face takes each state's colour exactly.
    private static void Dress(Button button, Image face, Style style)
    {
        face.Color = Vector4.One;
        button.TargetGraphic = face;
        switch (style)
        {
            case Style.Primary:
                button.NormalColor = Accent;
                button.HighlightedColor = AccentBright;
                button.PressedColor = Accent * new Vector4(0.8f, 0.8f, 0.8f, 1f);
                break;
            case Style.Quiet:
                button.NormalColor = new Vector4(1f, 1f, 1f, 0.08f);
                button.HighlightedColor = Accent;
                button.PressedColor = Accent * new Vector4(0.8f, 0.8f, 0.8f, 1f);
                break;
            default:
                button.NormalColor = ButtonFace;
                button.HighlightedColor = Accent;
                button.PressedColor = Accent * new Vector4(0.8f, 0.8f, 0.8f, 1f);
                break;
        }
        button.DisabledColor = new Vector4(0.3f, 0.3f, 0.32f, 0.5f);
    }

    /// <summary>A horizontal slider with a lit fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, bool whole)
    {
        var track = Box(parent, name, anchor, position, new Vector2(size.X, size.Y), new Vector4(1f, 1f, 1f, 0.14f), radius: (int)(size.Y * 0.5f));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.NormalColor = Vector4.One;
        slider.HighlightedColor = new Vector4(1.4f, 1.4f, 1.4f, 1.6f);
        slider.PressedColor = new Vector4(1.6f, 1.6f, 1.6f, 1.8f);
        var fillArea = Fill(track.Transform, "Fill");
        var fill = fillArea.AddComponent<Image>();
        fill.Color = Accent;
        fill.RaycastTarget = false;
        var handle = Element(track.Transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(size.Y + 10f, 10f));
        var knob = handle.AddComponent<Image>();
        knob.Sprite = Disc;
        knob.Color = Ink;
        knob.RaycastTarget = false;
        slider.FillRect = fillArea.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    /// <summary>A check box.</summary>
    public static Toggle CheckBox(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var box = Box(parent, name, anchor, position, new Vector2(40f, 40f), Vector4.One, radius: 8);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.NormalColor = ButtonFace;
        toggle.HighlightedColor = PanelLight * new Vector4(1.6f, 1.6f, 1.6f, 1f);
        toggle.PressedColor = PanelLight;
        var mark = Box(box.Transform, "Check", Centre, Vector2.Zero, new Vector2(24f, 24f), Accent, radius: 5, raycast: false);
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>Arrows either side of a value: returns the two buttons and the value label.</summary>
    public static (Button Previous, Button Next, Text Value) Stepper(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var root = Element(parent, name, anchor, position, new Vector2(width, 44f));
        var previous = Arrow(root.Transform, "Previous", left: true, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(44f, 44f));
        var next = Arrow(root.Transform, "Next", left: false, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(44f, 44f));
        var value = Label(root.Transform, "Value", "", Centre, Vector2.Zero, new Vector2(width - 100f, 40f), 21f, Ink);
        return (previous, next, value);
    }

    /// <summary>A white rounded rectangle of exactly <paramref name="size"/> texels, so its corners stay round.</summary>
    public static Sprite RoundedRect(Vector2 size, int radius)
    {
        int w = Math.Clamp((int)MathF.Round(size.X), 2, 2048), h = Math.Clamp((int)MathF.Round(size.Y), 2, 2048);
        int r = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        if (Rounded.TryGetValue((w, h, r), out var sprite)) return sprite;
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = r == 0 ? 1f : Math.Clamp(r - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f));
            }
        }
        t.MarkChanged();
        sprite = new Sprite($"Rounded {w}x{h} r{r}", t);
        Rounded[(w, h, r)] = sprite;
        return sprite;
    }

    /// <summary>A white rounded outline <paramref name="thickness"/> texels wide, of exactly <paramref name="size"/> texels.</summary>
    public static Sprite RoundedRing(Vector2 size, int radius, float thickness)
    {
        int w = Math.Clamp((int)MathF.Round(size.X), 4, 2048), h = Math.Clamp((int)MathF.Round(size.Y), 4, 2048);
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Distance inward from the rounded edge; the ring is the outer band of it.
                float inward = radius - d;
                float a = Math.Clamp(inward + 0.5f, 0f, 1f) * Math.Clamp(thickness - inward + 0.5f, 0f, 1f);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f));
            }
        }
        t.MarkChanged();
        return new Sprite($"Ring {w}x{h}", t);
    }

    /// <summary>A mark that a <see cref="Game.UI.MenuFocus"/> lays over the chosen button of a column of buttons <paramref name="size"/> big.</summary>
    public static RectTransform FocusMarker(Transform parent, Vector2 size)
    {
        var marker = Element(parent, "Focus", Centre, Vector2.Zero, size + new Vector2(8f, 8f)).AddComponent<Image>();
        marker.Sprite = RoundedRing(size + new Vector2(8f, 8f), 14, 3f);
        marker.Color = Ink;
        marker.RaycastTarget = false;
        return marker.RectTransform;
    }

    /// <summary>A filled triangle pointing right.</summary>
    public static Sprite ArrowSprite => arrowRight ??= MakeArrow(64, left: false);

    /// <summary>A filled triangle pointing left.</summary>
    public static Sprite ArrowLeftSprite => arrowLeft ??= MakeArrow(64, left: true);

    public static Sprite Disc => disc ??= new Sprite("Disc", RoundedRect(new Vector2(64f, 64f), 32).Texture);

    private static Sprite MakeArrow(int n, bool left)
    {
        var t = new Texture(n, n);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Inside the triangle (0.2, 0.1)-(0.2, 0.9)-(0.85, 0.5), with a one-texel soft edge.
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float edge = MathF.Min(u - 0.2f, MathF.Min(Side(u, v, 0.2f, 0.1f, 0.85f, 0.5f), Side(u, v, 0.85f, 0.5f, 0.2f, 0.9f)));
                byte a = (byte)(Math.Clamp(edge * n + 0.5f, 0f, 1f) * 255f);
                t.SetPixel(left ? n - 1 - x : x, y, 255, 255, 255, a);
            }
        }
        t.MarkChanged();
        return new Sprite(left ? "Arrow left" : "Arrow", t);
    }

    // Signed distance of (u, v) from the line a→b, positive on the inner side.
    private static float Side(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        return ((u - ax) * dy - (v - ay) * dx) / len * -1f;
    }
}
