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

    /// <summary>0 a dielectric (paint, plastic, rubber) … 1 a metal: reflections take its colour and nothing is diffuse.</summary>
    public float Metallic;

    /// <summary>A clear lacquer over the surface (car paint), 0 none … 1 full: a sharp glint and the sky mirrored at grazing angles.</summary>
    public float ClearCoat;

    /// <summary>Colour of faces seen from behind on a double-sided surface (the inside of a body shell); alpha 0 uses the front.</summary>
    public Vector4 BackColor;

    /// <summary>How strongly the surface is darkened and lightened in patches metres across (0 none … 1 strong): breaks the tiling of ground textures.</summary>
    public float WorldVariation;

    /// <summary>The mesh's vertex alpha says how far the paint is worn through to bare metal (0 none … 1 all), not opacity.</summary>
    public bool VertexAlphaIsWear;

    /// <summary>Drawn without lighting (sky, glows, UI-like surfaces).</summary>
    public bool Unlit;

    /// <summary>Draw both faces (thin panels, glass).</summary>
    public bool DoubleSided;

    public bool Transparent => Color.W < 0.999f;

    /// <summary>Sets a colour by shader property name: "_Color" or "_EmissionColor"; other names are ignored.</summary>
    public void SetColor(string name, Vector4 value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Vector4 value)
    {
        if (id == ShaderProperty.Color) Color = value;
        else if (id == ShaderProperty.EmissionColor) EmissionColor = value;
    }

    /// <summary>"_Color" or "_EmissionColor"; zero for other names.</summary>
    public Vector4 GetColor(string name)
    {
        int id = ShaderProperty.ToId(name);
        return id == ShaderProperty.Color ? Color : id == ShaderProperty.EmissionColor ? EmissionColor : Vector4.Zero;
    }

    /// <summary>Sets a texture by shader property name: "_MainTex" or "_BumpMap" (the normal map); other names are ignored.</summary>
    public void SetTexture(string name, Texture? value)
    {
        int id = ShaderProperty.ToId(name);
        if (id == ShaderProperty.MainTex) MainTexture = value;
        else if (id == ShaderProperty.BumpMap) NormalMap = value;
    }

    public Texture? GetTexture(string name)
    {
        int id = ShaderProperty.ToId(name);
        return id == ShaderProperty.MainTex ? MainTexture : id == ShaderProperty.BumpMap ? NormalMap : null;
    }

    /// <summary>True for the property names this material has.</summary>
    public static bool HasProperty(string name) => name is "_Color" or "_EmissionColor" or "_MainTex" or "_BumpMap";

    public Material Copy() => (Material)MemberwiseClone();
}
