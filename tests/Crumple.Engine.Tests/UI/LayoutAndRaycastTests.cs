/*
 * Checks where UI rectangles end up on a canvas and which of them a pointer position hits. Most
 * tests build a canvas with UiFixture, add boxes placed by their centre from the lower-left
 * corner, and query the event system through Screen, which flips y because screen pixels count
 * downwards. Layout checks read the corners from the RectTransform itself. The hits list is reused
 * between casts, and the expected results hold only if each cast replaces what the last one left
 * there.
 */
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using static Crumple.Engine.Tests.UI.UiFixture;

namespace Crumple.Engine.Tests.UI;

public class LayoutAndRaycastTests : EngineTest
{
    private readonly List<RaycastResult> hits = new();

    [Fact]
    public void The_pointer_cast_lists_the_topmost_element_first()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var below = Box(root.Transform, "Below", new Vector2(300, 300), new Vector2(200, 200));
        var above = Box(root.Transform, "Above", new Vector2(350, 300), new Vector2(200, 200));
        var child = Box(below.Transform, "Child of below", new Vector2(50, 50), new Vector2(40, 40));

        // Below spans x 200 to 400 and Above 250 to 450, so this point lies in both, while the
        // child ends at x 270 and is missed.
        events.RaycastAll(Screen(330, 300), hits);
        Assert.Equal(["Above", "Below"], hits.Select(h => h.SceneObject.Name));

        // A later sibling draws over the children of an earlier one.
        events.RaycastAll(Screen(250, 250), hits);
        // The child's centre is measured from Below's lower-left corner (200, 200), which puts it
        // at (250, 250). That x is also the exact left edge of Above, so an edge counts as a hit.
        Assert.Equal(["Above", "Child of below", "Below"], hits.Select(h => h.SceneObject.Name));

        // Switching RaycastTarget off takes the image out of the cast while its object stays
        // active.
        above.GetComponent<Crumple.Engine.UI.Image>()!.RaycastTarget = false;
        events.RaycastAll(Screen(330, 300), hits);
        Assert.Equal(["Below"], hits.Select(h => h.SceneObject.Name));

        Assert.False(events.IsPointerOverUI(Screen(1000, 600)));
        Assert.True(events.IsPointerOverUI(Screen(210, 210)));
        Assert.NotNull(child);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top()
    {
        SceneManager.CreateEmpty();
        // The front canvas is created first, so its place on top comes from the sorting order and
        // not from creation order. Its event system casts against both canvases.
        var (front, events) = Canvas(sortingOrder: 5);
        Box(front.Transform, "Front", new Vector2(300, 300), new Vector2(100, 100));
        var back = SceneObject.Create("Back canvas");
        back.AddComponent<Canvas>();
        Box(back.Transform, "Back", new Vector2(300, 300), new Vector2(100, 100));

        events.RaycastAll(Screen(300, 300), hits);

        Assert.Equal(["Front", "Back"], hits.Select(h => h.SceneObject.Name));
    }

    /// <summary>
    /// In the fourth row the anchors span the whole screen, so the size is added to it: 1280 − 20 =
    /// 1260 wide, with 10 left on each side. In the last row the screen is twice the default, so
    /// the scale is 2: the left edge is 10 · 2 = 20 and the top is 1440 − (20 + 50) · 2 = 1300.
    /// </summary>
    [Theory]
    // screen size, anchors, pivot, size, position → expected rectangle in screen pixels (left, top, width, height)
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 10f, 650f, 100f, 50f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -20f, 1170f, 20f, 100f, 50f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 540f, 310f, 200f, 100f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -20f, 0f, 0f, 10f, 10f, 1260f, 700f)]
    [InlineData(2560, 1440, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 20f, 1300f, 200f, 100f)]
    public void Rectangles_follow_anchors_pivot_size_and_the_canvas_scale(int sw, int sh,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float w, float h, float x, float y,
        float left, float top, float width, float height)
    {
        SceneManager.CreateEmpty();
        // The screen size arrives through the platform feed, so a frame has to run before the
        // canvas can be laid out for it.
        Platform.Feed = s => { s.ScreenWidth = sw; s.ScreenHeight = sh; };
        Frames(1);
        var (root, events) = Canvas();
        var o = new SceneObject("Box", root.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Crumple.Engine.UI.Image>();

        events.RaycastAll(Vector2.Zero, hits);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);

        // Corners run lower-left, upper-left, upper-right. As y points down, the height is the
        // lower y minus the upper one.
        Assert.Equal(left, corners[1].X, 2);
        Assert.Equal(top, corners[1].Y, 2);
        Assert.Equal(width, corners[2].X - corners[1].X, 2);
        Assert.Equal(height, corners[0].Y - corners[1].Y, 2);
    }

    [Fact]
    public void A_turned_element_is_hit_inside_its_turned_shape()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var bar = Box(root.Transform, "Bar", new Vector2(640, 360), new Vector2(200, 20));
        // A quarter turn makes the 200 by 20 bar cover x 630 to 650 and y 260 to 460. The first
        // point below is inside only because of the turn, and the second would be inside only
        // without it.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        Assert.True(events.IsPointerOverUI(Screen(640, 440)));
        Assert.False(events.IsPointerOverUI(Screen(720, 360)));
    }

    [Fact]
    public void A_world_space_canvas_is_laid_out_in_its_own_plane_and_takes_no_pointer()
    {
        SceneManager.CreateEmpty();
        var (_, events) = Canvas();
        var sign = SceneObject.Create("Sign");
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.ReferenceResolution = new Vector2(200, 100);
        var label = Box(sign.Transform, "Label", new Vector2(50, 25), new Vector2(20, 10));

        // The other canvas holds no boxes, so a hit here could only come from the label.
        Assert.False(events.IsPointerOverUI(Screen(50, 25)));
        // The label's centre is (50, 25) from the lower-left of a 200 by 100 sheet, which becomes
        // (50 − 100, 50 − 25) = (−50, 25) in the centred frame. Half its size, 10 by 5, is then
        // added or taken off for each corner.
        Span<Vector2> corners = stackalloc Vector2[4];
        label.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // The sign's local frame: centred on the object, y down, one unit per layout unit.
        Assert.Equal(new Vector2(-60, 30), corners[0]);
        Assert.Equal(new Vector2(-40, 20), corners[2]);
        // The reference resolution differs from the screen size, but a world space canvas is not
        // scaled to the screen.
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void Hidden_and_disabled_elements_are_not_hit()
    {
        SceneManager.CreateEmpty();
        var (root, events) = Canvas();
        var a = Box(root.Transform, "A", new Vector2(100, 100), new Vector2(50, 50));
        var b = Box(root.Transform, "B", new Vector2(300, 100), new Vector2(50, 50));
        a.SetActive(false);
        b.GetComponent<Crumple.Engine.UI.Image>()!.Enabled = false;

        Assert.False(events.IsPointerOverUI(Screen(100, 100)));
        Assert.False(events.IsPointerOverUI(Screen(300, 100)));
        // A is made active again below, so the disabled canvas is the one thing left that keeps it
        // from being hit.
        root.GetComponent<Canvas>()!.Enabled = false;
        a.SetActive(true);
        Assert.False(events.IsPointerOverUI(Screen(100, 100)));
    }
}
