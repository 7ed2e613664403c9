using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>
/// Where each part of the driving HUD goes: a grid of named regions (<see cref="HudRegion"/>) pinned to the
/// screen's edges and corners, one set for the desktop and one for touch screens. Corner regions have a fixed
/// size in layout units; regions between them stretch with the screen. No two regions of a layout overlap on
/// any canvas of at least <see cref="SmallestCanvas"/> layout units (16:9 screens are 1280×720 units, a
/// 19.5:9 phone about 1413×652, with the default <see cref="Canvas"/> settings).
/// <para>To place a feature: give it a screen canvas (default settings), call <see cref="Place"/> with the
/// canvas object's transform and the region, and lay the feature's elements out inside the returned
/// rectangle (anchor them to its edges; keep inside it).</para>
/// </summary>
public static class HudGrid
{
    /// <summary>Space between the screen's edge and the regions along it, in layout units.</summary>
    public const float Margin = 16f;

    /// <summary>Space between neighbouring regions.</summary>
    public const float Gap = 12f;

    /// <summary>The smallest canvas the layouts are made for (layout units).</summary>
    public static readonly Vector2 SmallestCanvas = new(1100f, 640f);

    // A region: anchors on the canvas (fractions) and the offsets of its corners from them (layout units, y up).
    private readonly record struct Cell(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax);

    private const float M = Margin, G = Gap;

    // Desktop: race standings top left, notices top centre, status top right; damage bottom left, music bottom
    // centre, the dashboard bottom right. The middle of the screen stays clear for the car.
    private const float RaceW = 360f, RaceH = 240f, StatusW = 240f, TopH = 64f;
    private const float DamageW = 150f, DamageH = 190f, DashW = 560f, DashH = 290f, MusicH = 80f;

    // Touch: the drawer top left (it opens downward from the top edge), status and notices top centre, the
    // dashboard top right; damage and race standings down the sides; steering, music and pedals along the bottom.
    private const float DrawerW = 448f, DrawerH = 208f, TouchDashW = 460f, TouchDashH = 250f, NoticeH = 56f;
    private const float SteerW = 280f, SteerH = 130f, PedalW = 280f, PedalH = 250f, TouchRaceW = 300f, TouchMusicH = 72f;

    private static readonly Dictionary<HudRegion, Cell> DesktopCells = new()
    {
        [HudRegion.Race] = new(new(0, 1), new(0, 1), new(M, -M - RaceH), new(M + RaceW, -M)),
        [HudRegion.Notice] = new(new(0, 1), new(1, 1), new(M + RaceW + G, -M - TopH), new(-M - StatusW - G, -M)),
        [HudRegion.Status] = new(new(1, 1), new(1, 1), new(-M - StatusW, -M - TopH), new(-M, -M)),
        [HudRegion.Damage] = new(new(0, 0), new(0, 0), new(M, M), new(M + DamageW, M + DamageH)),
        [HudRegion.Music] = new(new(0, 0), new(1, 0), new(M + DamageW + G, M), new(-M - DashW - G, M + MusicH)),
        [HudRegion.Dashboard] = new(new(1, 0), new(1, 0), new(-M - DashW, M), new(-M, M + DashH)),
    };

    private static readonly Dictionary<HudRegion, Cell> TouchCells = new()
    {
        [HudRegion.Drawer] = new(new(0, 1), new(0, 1), new(M, -DrawerH), new(M + DrawerW, 0)),
        [HudRegion.Status] = new(new(0, 1), new(1, 1), new(M + DrawerW + G, -M - TopH), new(-M - TouchDashW - G, -M)),
        [HudRegion.Notice] = new(new(0, 1), new(1, 1), new(M + DrawerW + G, -M - TopH - G - NoticeH), new(-M - TouchDashW - G, -M - TopH - G)),
        [HudRegion.Dashboard] = new(new(1, 1), new(1, 1), new(-M - TouchDashW, -M - TouchDashH), new(-M, -M)),
        [HudRegion.Damage] = new(new(0, 0), new(0, 1), new(M, M + SteerH + G), new(M + DamageW, -DrawerH - G)),
        [HudRegion.Race] = new(new(1, 0), new(1, 1), new(-M - TouchRaceW, M + PedalH + G), new(-M, -M - TouchDashH - G)),
        [HudRegion.Steering] = new(new(0, 0), new(0, 0), new(M, M), new(M + SteerW, M + SteerH)),
        [HudRegion.Music] = new(new(0, 0), new(1, 0), new(M + SteerW + G, M), new(-M - PedalW - G, M + TouchMusicH)),
        [HudRegion.Pedals] = new(new(1, 0), new(1, 0), new(-M - PedalW, M), new(-M, M + PedalH)),
    };

    /// <summary>True when the touch layout is in use (touch platforms, or the desktop with --mobile).</summary>
    public static bool TouchLayout => GameTime.IsMobilePlatform;

    /// <summary>The regions a layout has (the touch-only ones are absent from the desktop layout).</summary>
    public static IReadOnlyCollection<HudRegion> Regions(bool touch) => (touch ? TouchCells : DesktopCells).Keys;

    /// <summary>True when the layout has the region.</summary>
    public static bool Has(HudRegion region, bool touch) => (touch ? TouchCells : DesktopCells).ContainsKey(region);

    /// <summary>The region's rectangle on a canvas of <paramref name="canvasSize"/> layout units (origin bottom left, y up).</summary>
    public static Rect Bounds(HudRegion region, bool touch, Vector2 canvasSize)
    {
        var c = CellOf(region, touch);
        var min = canvasSize * c.AnchorMin + c.OffsetMin;
        var max = canvasSize * c.AnchorMax + c.OffsetMax;
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// A new element named after the region under <paramref name="canvas"/> (a canvas object, or anything that
    /// fills the screen), covering the region of the layout at every screen size.
    /// </summary>
    public static RectTransform Place(Transform canvas, HudRegion region, bool touch)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var c = CellOf(region, touch);
        var rt = new SceneObject(region.ToString(), canvas).AddComponent<RectTransform>();
        rt.AnchorMin = c.AnchorMin;
        rt.AnchorMax = c.AnchorMax;
        rt.SizeDelta = c.OffsetMax - c.OffsetMin;
        rt.AnchoredPosition = (c.OffsetMin + c.OffsetMax) * 0.5f;
        return rt;
    }

    private static Cell CellOf(HudRegion region, bool touch) =>
        (touch ? TouchCells : DesktopCells).TryGetValue(region, out var c)
            ? c
            : throw new ArgumentException($"The {(touch ? "touch" : "desktop")} HUD has no {region} region.", nameof(region));
}
