using Crumple.Engine.Scenes;

namespace Crumple.Game.AI;

/// <summary>Settings asset of a computer driver (or of a path, for drivers that bring none).</summary>
public class BaseAIConfigAsset : Asset
{
    public BaseAIConfig AIConfig = new();
}
