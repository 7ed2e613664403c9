namespace Crumple.Game.AI;

/// <summary>Settings asset of a pursuer: the shared settings and its own.</summary>
public class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();
}
