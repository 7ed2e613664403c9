namespace Crumple.Game.AI;

/// <summary>The drift driver's forward ray.</summary>
public class DriftAIConfig
{
    /// <summary>Length of the forward ray; also the gap over which the driver matches a car ahead.</summary>
    public float ObstacleHitDistance = 15f;

    /// <summary>Height of the ray origin in the car's frame.</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Layers the ray hits.</summary>
    public int ObstacleHitMask = 1 << 8;

    /// <summary>Seconds between casts.</summary>
    public float HitDellayTime = 0.5f;
}
