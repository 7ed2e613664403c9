using Crumple.Engine.Scenes;

namespace Crumple.Game.Config;

/// <summary>The root settings asset, loaded by name ("Settings") from the resource store.</summary>
public sealed class Settings : Asset
{
    public GameSettings? GameSettings;
    public ResourcesSettings? ResourcesSettings;
}
