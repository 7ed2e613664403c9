using Crumple.Engine.Scenes;

namespace Crumple.Game.Config;

/// <summary>Templates the code instantiates (player controllers, the default ground detection).</summary>
public sealed partial class ResourcesSettings : Asset
{
}
