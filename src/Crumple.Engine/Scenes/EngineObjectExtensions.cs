using System.Diagnostics.CodeAnalysis;

namespace Crumple.Engine.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one test for "is this reference still there".</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
