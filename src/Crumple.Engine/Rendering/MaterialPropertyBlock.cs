using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material values ("_Color", "_EmissionColor", textures) that leave the shared
/// material untouched. Set it on a renderer with <see cref="MeshRenderer.SetPropertyBlock"/>; the renderer
/// reads it every frame, so later edits show without setting it again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, Vector4> colors = new();
    private readonly Dictionary<int, Texture?> textures = new();

    public void SetColor(string name, Vector4 value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Vector4 value)
    {
        colors[id] = value;
        if (id == ShaderProperty.EmissionColor) { HasEmission = true; Emission = value; }
        else if (id == ShaderProperty.Color) { HasColor = true; Color = value; }
    }

    public bool TryGetColor(string name, out Vector4 value) => colors.TryGetValue(ShaderProperty.ToId(name), out value);

    public bool TryGetColor(int id, out Vector4 value) => colors.TryGetValue(id, out value);

    public Vector4 GetColor(int id) => colors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        textures[id] = value;
        if (id == ShaderProperty.MainTex) { HasMainTexture = true; MainTexture = value; }
    }

    public void Clear()
    {
        colors.Clear();
        textures.Clear();
        HasEmission = HasColor = HasMainTexture = false;
    }

    public bool IsEmpty => colors.Count == 0 && textures.Count == 0;

    // The values a renderer reads per draw, kept beside the dictionaries so a draw needs no lookup.

    /// <summary>True once "_EmissionColor" is set (until <see cref="Clear"/>).</summary>
    public bool HasEmission { get; private set; }

    /// <summary>The "_EmissionColor" override; meaningful while <see cref="HasEmission"/>.</summary>
    public Vector4 Emission { get; private set; }

    /// <summary>True once "_Color" is set (until <see cref="Clear"/>).</summary>
    public bool HasColor { get; private set; }

    /// <summary>The "_Color" override; meaningful while <see cref="HasColor"/>.</summary>
    public Vector4 Color { get; private set; }

    /// <summary>True once "_MainTex" is set, even to null (until <see cref="Clear"/>).</summary>
    public bool HasMainTexture { get; private set; }

    /// <summary>The "_MainTex" override; meaningful while <see cref="HasMainTexture"/>.</summary>
    public Texture? MainTexture { get; private set; }
}
