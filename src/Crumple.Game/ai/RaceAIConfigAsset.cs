namespace Crumple.Game.AI;

/// <summary>Settings asset of a race driver: the shared settings and its own.</summary>
public class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();
}
