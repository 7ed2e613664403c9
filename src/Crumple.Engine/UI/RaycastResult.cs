using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>One UI element under a point; <see cref="EventSystem.RaycastAll(System.Numerics.Vector2, List{RaycastResult})"/> lists them topmost first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
