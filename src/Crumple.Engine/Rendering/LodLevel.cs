namespace Crumple.Engine.Rendering;

/// <summary>One level of a <see cref="LodGroup"/>: the renderers drawn while the group covers at least <see cref="ScreenRelativeHeight"/> of the screen.</summary>
public sealed class LodLevel
{
    /// <summary>Share of the screen's height (0…1) the group must cover for this level to be drawn.</summary>
    public float ScreenRelativeHeight;

    /// <summary>The renderers of this level.</summary>
    public MeshRenderer[] Renderers = [];

    public LodLevel()
    {
    }

    public LodLevel(float screenRelativeHeight, params MeshRenderer[] renderers)
    {
        ScreenRelativeHeight = screenRelativeHeight;
        Renderers = renderers;
    }
}
