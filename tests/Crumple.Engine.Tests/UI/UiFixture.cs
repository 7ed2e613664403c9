using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Engine.Tests.UI;

/// <summary>Builds small canvases for UI tests; rectangles are placed by their centre from the canvas's lower-left corner.</summary>
internal static class UiFixture
{
    public static (SceneObject Root, EventSystem Events) Canvas(int sortingOrder = 0, bool readsInput = false)
    {
        var root = SceneObject.Create("Canvas");
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var events = root.AddComponent<EventSystem>();
        events.ReadsInput = readsInput;
        return (root, events);
    }

    public static SceneObject Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>Screen pixels (y down) of a canvas point on the default 1280×720 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(x, 720f - y);
}
