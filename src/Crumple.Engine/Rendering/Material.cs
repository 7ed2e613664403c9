using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>Surface look shared by the renderers that use it.</summary>
public sealed class Material : Asset
{
    public Material()
    {
    }

    public Material(string name, Vector4 color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>Base colour (RGBA, 0…1); alpha below 1 draws the surface see-through.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Light the surface gives off by itself ("_EmissionColor"), RGB 0…n.</summary>
    public Vector4 EmissionColor = Vector4.Zero;

    public Texture? MainTexture;

    public Texture? NormalMap;

    /// <summary>0 matte … 1 mirror-like highlight.</summary>
    public float Smoothness = 0.3f;

    /// <summary>Drawn without lighting (sky, glows, UI-like surfaces).</summary>
    public bool Unlit;

    public bool Transparent => Color.W < 0.999f;

    public Material Copy() => (Material)MemberwiseClone();
}
