using Crumple.Engine.Timing;

namespace Crumple.Engine.Rendering;

/// <summary>
/// The graphics quality levels, lowest first, and the one in use (<see cref="GameTime.QualityLevel"/>). The
/// renderer reads <see cref="Current"/> every frame, so a change shows in the next one.
/// </summary>
public static class QualitySettings
{
    private static QualityLevel[] levels = Defaults();

    /// <summary>The levels, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> Levels => levels;

    /// <summary>The level in use.</summary>
    public static QualityLevel Current => levels[Math.Clamp(GameTime.QualityLevel, 0, levels.Length - 1)];

    /// <summary>Index of the level in use.</summary>
    public static int CurrentIndex => Math.Clamp(GameTime.QualityLevel, 0, levels.Length - 1);

    /// <summary>Switches to level <paramref name="index"/> (clamped to the list).</summary>
    public static void SetLevel(int index) => GameTime.QualityLevel = index;

    /// <summary>Replaces the list of levels (their names become <see cref="GameTime.QualityNames"/>).</summary>
    public static void SetLevels(params QualityLevel[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(list));
        levels = list;
        GameTime.SetQualityNames(list.Select(l => l.Name).ToArray());
    }

    /// <summary>Back to the built-in levels.</summary>
    public static void Reset() => SetLevels(Defaults());

    /// <summary>
    /// Low: no shadows and no smoothing, a short draw distance. Medium: one hard-edged shadow map over the
    /// near part of the view. High: two smooth shadow maps, edge smoothing. Ultra: bigger maps and more
    /// detail farther away.
    /// </summary>
    public static QualityLevel[] Defaults() =>
    [
        new("Low")
        {
            ShadowCascades = 0, ShadowMapSize = 1024, ShadowFilter = ShadowFilter.Hard, AntiAliasing = AntiAliasing.None,
            DrawDistance = 350f, MinPixelSize = 3f, LodBias = 0.6f, ParticleBudget = 300, NormalMaps = false,
        },
        new("Medium")
        {
            ShadowCascades = 1, ShadowMapSize = 1024, ShadowFilter = ShadowFilter.Bilinear, ShadowDistanceScale = 0.5f,
            AntiAliasing = AntiAliasing.None, DrawDistance = 500f, MinPixelSize = 2f, LodBias = 0.8f, ParticleBudget = 700,
            NormalMaps = false,
        },
        new("High")
        {
            ShadowCascades = 2, ShadowMapSize = 2048, ShadowFilter = ShadowFilter.Smooth, AntiAliasing = AntiAliasing.Fxaa,
            DrawDistance = 800f, MinPixelSize = 1.5f, LodBias = 1f, ParticleBudget = 1500,
        },
        new("Ultra")
        {
            ShadowCascades = 2, ShadowMapSize = 4096, ShadowFilter = ShadowFilter.Smooth, AntiAliasing = AntiAliasing.Fxaa,
            DrawDistance = 1200f, MinPixelSize = 1f, LodBias = 1.5f, ParticleBudget = 3000,
        },
    ];
}
