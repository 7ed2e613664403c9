using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>Colour overrides for one renderer without touching the shared material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Vector4> colors = new();

    public void SetColor(string name, Vector4 value) => colors[name] = value;

    public bool TryGetColor(string name, out Vector4 value) => colors.TryGetValue(name, out value);

    public void Clear() => colors.Clear();

    public bool IsEmpty => colors.Count == 0;
}
