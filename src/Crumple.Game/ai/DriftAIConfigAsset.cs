namespace Crumple.Game.AI;

/// <summary>Settings asset of a drift driver: the shared settings and its own.</summary>
public class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();
}
