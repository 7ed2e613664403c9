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

    // The values the renderer reads per draw, without dictionary lookups.
    internal bool HasEmission;
    internal Vector4 Emission;
    internal bool HasColor;
    internal Vector4 Color;
    internal bool HasMainTexture;
    internal Texture? MainTexture;
}
