using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Lays out every canvas: places each <see cref="RectTransform"/> and lists the graphics to draw, bottom first.
/// The event system runs a pass before each pointer cast and a backend runs one before drawing; the lists stay
/// valid until the next pass.
/// </summary>
public static class UILayout
{
    private static readonly List<Graphic> drawList = new();
    private static readonly List<Graphic> worldList = new();
    private static readonly List<(Canvas Canvas, int Start, int End)> worldCanvases = new();
    private static readonly List<Canvas> roots = new();

    /// <summary>Screen-space graphics of the last pass in draw order (later on top).</summary>
    public static IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Graphics of world-space canvases; each canvas owns the range [Start, End) of it.</summary>
    public static IReadOnlyList<Graphic> WorldDrawList => worldList;

    /// <summary>The world-space canvases of the last pass and their ranges of <see cref="WorldDrawList"/>.</summary>
    public static IReadOnlyList<(Canvas Canvas, int Start, int End)> WorldCanvases => worldCanvases;

    /// <summary>Places every active canvas's rectangles for the current screen size and rebuilds the draw lists.</summary>
    public static void Update()
    {
        drawList.Clear();
        worldList.Clear();
        worldCanvases.Clear();
        roots.Clear();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Exists() || !c.IsActiveAndEnabled || HasCanvasAbove(c)) continue;
            // Stable insertion by sorting order.
            int at = roots.Count;
            while (at > 0 && roots[at - 1].SortingOrder > c.SortingOrder) at--;
            roots.Insert(at, c);
        }

        var screen = Canvas.ScreenSize;
        long frame = Timing.GameTime.FrameCount;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var target = canvas.WorldSpace ? worldList : drawList;
            int start = target.Count;
            Vector2 size;
            Matrix3x2 toScreen;
            if (canvas.WorldSpace)
            {
                // Local "screen" of the sign: origin at its centre, y down, one unit per layout unit.
                size = canvas.ReferenceResolution;
                canvas.ScaleFactor = 1f;
                toScreen = Matrix3x2.CreateTranslation(-size.X * 0.5f, -size.Y * 0.5f) * Matrix3x2.CreateScale(1f, -1f);
            }
            else
            {
                float scale = canvas.ComputeScale(screen);
                if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
                canvas.ScaleFactor = scale;
                size = screen / scale;
                toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0, screen.Y);
            }
            canvas.Size = size;
            var rect = new Rect(0, 0, size.X, size.Y);
            var rootObject = canvas.SceneObject;
            var rootRect = rootObject.GetComponent<RectTransform>();
            if (rootRect is not null)
            {
                rootRect.Rect = rect;
                rootRect.ToScreen = toScreen;
                rootRect.laidOutFrame = frame;
            }
            AddGraphics(rootObject, target);
            Walk(rootObject.Transform, rect, toScreen, frame, target);
            if (canvas.WorldSpace) worldCanvases.Add((canvas, start, target.Count));
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var other = t.SceneObject.GetComponent<Canvas>();
            if (other is not null && other.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void Walk(Transform parent, Rect parentRect, Matrix3x2 parentToScreen, long frame, List<Graphic> target)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var o = child.SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            var rt = o.GetComponent<RectTransform>();
            Rect rect = parentRect;
            Matrix3x2 toScreen = parentToScreen;
            if (rt is not null)
            {
                Place(rt, parentRect, out rect, out var local);
                toScreen = local * parentToScreen;
                rt.Rect = rect;
                rt.ToScreen = toScreen;
                rt.laidOutFrame = frame;
            }
            AddGraphics(o, target);
            Walk(child, rect, toScreen, frame, target);
        }
    }

    /// <summary>The element's rectangle in its own frame and its local-to-parent-frame transform.</summary>
    internal static void Place(RectTransform rt, Rect parentRect, out Rect rect, out Matrix3x2 local)
    {
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + pSize * rt.AnchorMin;
        var aMax = pMin + pSize * rt.AnchorMax;
        var size = aMax - aMin + rt.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);

        var t = rt.Transform;
        var s = t.LocalScale;
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
    }

    private static void AddGraphics(SceneObject o, List<Graphic> target)
    {
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Graphic g && g.Enabled && !g.IsDestroyed) target.Add(g);
    }
}
