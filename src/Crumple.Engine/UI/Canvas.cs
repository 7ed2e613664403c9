using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Root of a UI drawn over the 3D view. Layout units are scaled from <see cref="ReferenceResolution"/> to the
/// window: the scale blends the width and height ratios (in log space) by <see cref="MatchWidthOrHeight"/>.
/// Children with a <see cref="RectTransform"/> are laid out inside the canvas rectangle; later siblings draw
/// on top, canvases with a higher <see cref="SortingOrder"/> over lower ones.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> enabledCanvases = new();

    /// <summary>Layout size the UI is authored for.</summary>
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales by width, 1 by height, between blends.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public int SortingOrder;

    /// <summary>
    /// Placed in the world instead of over the view (signs): the canvas is a <see cref="ReferenceResolution"/>
    /// rectangle centred on the object in its local x–y plane, readable from its −z side, at
    /// <see cref="UnitsPerMeter"/> layout units per metre. World canvases are drawn with the scene and take no
    /// pointer events.
    /// </summary>
    public bool WorldSpace;

    /// <summary>Layout units per metre of a world-space canvas.</summary>
    public float UnitsPerMeter = 100f;

    /// <summary>Window pixels per layout unit, as of the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas size in layout units, as of the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> All => enabledCanvases;

    /// <summary>Window size in pixels that the UI lays out for (1280×720 when there is no window).</summary>
    public static Vector2 ScreenSize => Rendering.Screen.Size;

    /// <summary>The scale for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Gives the canvas object its own rectangle (the whole canvas), so graphics on it draw.</summary>
    public override void Awake()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    public override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
    }

    public override void OnDisable() => enabledCanvases.Remove(this);
}
