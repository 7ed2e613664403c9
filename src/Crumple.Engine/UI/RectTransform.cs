using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle (or the canvas). Anchors are fractions of the parent
/// rectangle; the element's size is the anchor span plus <see cref="SizeDelta"/>; its pivot sits at the
/// anchor point (blended by the pivot between the anchors) plus <see cref="AnchoredPosition"/>.
/// <para>The anchored position is the object's <see cref="Transform.LocalPosition"/> x and y (z is carried
/// along), so moving the transform moves the element; the transform's rotation about z and its scale turn and
/// scale the element about its pivot. Layout units are canvas units with y up.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>Point of the element (fractions of its size, from its lower-left corner) that is placed and turned about.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchor span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Offset of the pivot from its anchor point, in the parent's layout units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>The element's rectangle in its own frame (origin at the pivot), as of the last layout pass.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Local-to-screen-pixels transform of the last layout pass (pixels, y down).</summary>
    public Matrix3x2 ToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Frame in which the layout last placed this element; −1 before the first pass.</summary>
    [NonSerialized] internal long laidOutFrame = -1;

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 point) => AnchorMin = AnchorMax = point;

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in screen pixels (lower-left, upper-left, upper-right, lower-right of the element).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = ToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>True when the screen point (pixels, y down) lies inside the element as last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screen, inv));
    }
}
