using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with other filters unless replaced by a copy.</summary>
    public Mesh? Mesh;
}
