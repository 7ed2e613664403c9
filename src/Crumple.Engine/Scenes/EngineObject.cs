namespace Crumple.Engine.Scenes;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A destroyed object stays a valid C# reference but reads as absent through <see cref="EngineObjectExtensions.Exists(EngineObject)"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>Display and lookup name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>True once the object was destroyed (or scheduled for destruction at the end of this frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => Name;
}
