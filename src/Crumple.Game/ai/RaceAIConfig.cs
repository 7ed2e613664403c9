namespace Crumple.Game.AI;

/// <summary>How a race driver treats the cars around it: rays, overtaking moves and their timing.</summary>
public class RaceAIConfig
{
    /// <summary>0…1: how little the driver slows for a car ahead (0 matches its speed, 1 ignores it).</summary>
    public float Aggressiveness = 0.5f;

    /// <summary>Length of the front side rays (the centre ray is half as long); also scales slowing and moving aside.</summary>
    public float ObstacleHitDistance = 15f;

    /// <summary>Height of every ray origin in the car's frame.</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Layers the rays hit.</summary>
    public int ObstacleHitMask = 1 << 8;

    /// <summary>Base speed (m/s) at which the sideways offset changes.</summary>
    public float ChangeHorizontalOffsetSpeed = 3f;

    /// <summary>Extra sideways distance of the front side ray origins beyond half the car's width.</summary>
    public float OffsetForMainHitPoints = 0.7f;

    /// <summary>Inward lean of the front side rays.</summary>
    public float OffsetForMainHitDirections = 0.8f;

    /// <summary>Extra sideways distance of the rear side ray origins beyond half the car's width.</summary>
    public float OffsetForAdditionalHitPoints = 1.2f;

    /// <summary>Seconds between front casts.</summary>
    public float MainHitDellayTime = 0.4f;

    /// <summary>Seconds between rear side casts.</summary>
    public float AdditionalHitDellayTime = 0.6f;
}
