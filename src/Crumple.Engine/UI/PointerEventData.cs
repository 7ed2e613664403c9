using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// One pointer (the mouse, id −1, or a finger) as the <see cref="EventSystem"/> tracks it. Handlers get the
/// event system's own instance: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public PointerEventData()
    {
    }

    public PointerEventData(Vector2 position) => Position = position;

    /// <summary>−1 for the mouse, else the finger id.</summary>
    public int PointerId { get; set; } = MousePointerId;

    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object the pointer is over (the topmost hit), or null.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press, or null.</summary>
    public SceneObject? PointerPress { get; set; }

    public bool IsPressed { get; set; }
}
