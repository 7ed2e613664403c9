namespace Crumple.Engine.Rendering;

/// <summary>What one graphics quality level asks of the renderer. The levels live in <see cref="QualitySettings"/>.</summary>
public sealed class QualityLevel
{
    public QualityLevel(string name) => Name = name;

    /// <summary>Shown to the player ("Low", "High", …).</summary>
    public string Name { get; }

    /// <summary>Sun shadow maps: 0 none, 1 one map over the near part of the view, 2 a near and a far map.</summary>
    public int ShadowCascades { get; init; } = 2;

    /// <summary>Texels across one shadow map.</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>How shadow edges are filtered.</summary>
    public ShadowFilter ShadowFilter { get; init; } = ShadowFilter.Smooth;

    /// <summary>Share of the scene's shadow distance that gets shadows (1 all of it).</summary>
    public float ShadowDistanceScale { get; init; } = 1f;

    /// <summary>Edge smoothing of the finished picture.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Fxaa;

    /// <summary>Metres beyond which nothing is drawn (large things such as the ground reach into it from nearer).</summary>
    public float DrawDistance { get; init; } = 800f;

    /// <summary>Things whose bounding sphere would cover fewer pixels across than this are not drawn.</summary>
    public float MinPixelSize { get; init; } = 1.5f;

    /// <summary>Scales the screen size at which <see cref="LodGroup"/>s switch to simpler meshes: above 1 keeps detail farther.</summary>
    public float LodBias { get; init; } = 1f;

    /// <summary>Most particles the effects keep alive at once, all systems together.</summary>
    public int ParticleBudget { get; init; } = 1500;

    /// <summary>Normal maps on surfaces that have one (off: the plain surface normal).</summary>
    public bool NormalMaps { get; init; } = true;
}

/// <summary>Filtering of sun shadow edges.</summary>
public enum ShadowFilter
{
    /// <summary>One comparison per pixel: hard, stepped edges.</summary>
    Hard = 0,

    /// <summary>Four comparisons blended by position in the texel: soft edges without steps.</summary>
    Bilinear = 1,

    /// <summary>Nine comparisons over a two-texel box: wider, smoother edges.</summary>
    Smooth = 2,
}

/// <summary>Edge smoothing of the finished picture.</summary>
public enum AntiAliasing
{
    None = 0,

    /// <summary>A cheap pass over the finished picture that blends along the edges it finds.</summary>
    Fxaa = 1,
}
