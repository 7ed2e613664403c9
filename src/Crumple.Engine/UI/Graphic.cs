using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside the object's <see cref="RectTransform"/>. Disabled graphics are not
/// drawn and not hit by pointer casts; <see cref="RaycastTarget"/> off leaves them drawn but not hit.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized] private RectTransform? rect;

    /// <summary>RGBA 0…1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Takes part in pointer ray casts (and so in pointer events).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplier set by a <see cref="Selectable"/> that uses this graphic (hover and pressed tints).</summary>
    [NonSerialized] internal Vector4 tint = Vector4.One;

    /// <summary>The colour drawn: <see cref="Color"/> times the tint of a selectable using this graphic.</summary>
    public Vector4 DrawColor => Color * tint;

    /// <summary>Colour with a new alpha, the rest kept.</summary>
    public void SetAlpha(float alpha) => Color = new Vector4(Color.X, Color.Y, Color.Z, alpha);

    /// <summary>The object's layout rectangle (added on first use when the object has none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rect.Exists()) return rect;
            rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rect;
        }
    }
}
