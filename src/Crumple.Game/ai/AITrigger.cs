using Crumple.Engine.Scenes;

namespace Crumple.Game.AI;

/// <summary>A boost zone on a trigger volume along a route: a computer driver inside it may boost.</summary>
public class AITrigger : Component
{
    /// <summary>0…1: chance that a driver entering the zone boosts while inside it.</summary>
    public float BoostProbability;

    public bool Boost => BoostProbability > 0f;
}
