using System.Diagnostics.CodeAnalysis;

namespace Crumple.Engine.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one test for "is this reference still there".</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The same test for a transform: false for null and for the transform of a destroyed object.</summary>
    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
