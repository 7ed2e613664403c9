namespace Crumple.Engine.Scenes;

/// <summary>
/// Shared data (meshes, materials, clips, textures, settings assets). Cloning a scene object tree shares
/// references to assets instead of copying them.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Marks the asset destroyed; references to it then read as absent.</summary>
    public void Destroy() => IsDestroyed = true;
}
