using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Player;

/// <summary>Small builders for HUD and touch-control trees, and the procedural round sprites they use.</summary>
internal static class HudKit
{
    private static Sprite? disc;
    private static Sprite? thinRing;
    private static Sprite? band;

    /// <summary>A filled circle with a soft edge.</summary>
    public static Sprite Disc => disc ??= new Sprite("Disc", Circle(128, 0f));

    /// <summary>A thin annulus (gear circle, dial rims).</summary>
    public static Sprite ThinRing => thinRing ??= new Sprite("ThinRing", Circle(128, 0.88f));

    /// <summary>A wider annulus for arcs drawn as radial fills (the tachometer's scale).</summary>
    public static Sprite Band => band ??= new Sprite("Band", Circle(256, 0.86f));

    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => Element(parent, name, anchor, anchor, position, size);

    /// <summary>An element whose pivot is <paramref name="pivot"/> (0…1 of its size), placed at that anchor point of its parent.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(anchor);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>
    /// An arc of <see cref="Band"/>: <paramref name="turns"/> of a circle clockwise from <paramref name="startAngle"/>
    /// degrees counter-clockwise from straight up (a radial fill turned to start there).
    /// </summary>
    public static Image Arc(Transform parent, string name, float diameter, float startAngle, float turns, Vector4 color)
    {
        var arc = Image(parent, name, Vector2.Zero, new Vector2(diameter, diameter), color, Band);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillClockwise = true;
        arc.FillAmount = turns;
        arc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, startAngle * MathF.PI / 180f);
        return arc;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Vector4 color, Sprite? sprite = null, bool raycast = false)
    {
        var image = Element(parent, name, new Vector2(0.5f), position, size).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Vector4 color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(parent, name, new Vector2(0.5f), position, size).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A horizontal bar whose fill amount is driven, over a dim track.</summary>
    public static Image Bar(Transform parent, string name, Vector2 position, Vector2 size, Vector4 color, Vector4 track)
    {
        Image(parent, name + " track", position, size, track);
        var image = Image(parent, name, position, size, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        return image;
    }

    /// <summary>A tick mark on a dial: <paramref name="angle"/> degrees counter-clockwise from straight up, at <paramref name="radius"/>.</summary>
    public static void Tick(Transform dial, float angle, float radius, Vector2 size, Vector4 color)
    {
        var pivot = Element(dial, "Tick", new Vector2(0.5f), Vector2.Zero, new Vector2(2f, 2f));
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        Image(pivot.Transform, "Mark", new Vector2(0f, radius), size, color);
    }

    private static Texture Circle(int size, float inner)
    {
        var t = new Texture(size, size);
        float c = (size - 1) * 0.5f;
        float outer = c;
        float innerRadius = inner * c;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(outer - d, 0f, 1f);
                if (inner > 0f) a = MathF.Min(a, Math.Clamp(d - innerRadius, 0f, 1f));
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f));
            }
        }
        t.MarkChanged();
        return t;
    }
}
