namespace Crumple.Game.AI;

/// <summary>How a pursuer notices its target: a free radius and a sight ray.</summary>
public class PursuitAIConfig
{
    /// <summary>Layers the sight ray hits (0, 8, 10, 11, 12, 13, 15 and 17).</summary>
    public int ObstacleHitMask = 179457;

    /// <summary>Height added to the sight ray's origin (world up).</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Length of the sight ray.</summary>
    public float VisibilityArea = 150f;

    /// <summary>Radius within which the target is noticed without looking.</summary>
    public float VisibilityAreaIgnoreObstacle = 30f;

    /// <summary>Seconds between sight checks.</summary>
    public float HitDellayTime = 5f;
}
