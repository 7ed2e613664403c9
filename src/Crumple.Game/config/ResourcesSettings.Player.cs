using Crumple.Game.Control;

namespace Crumple.Game.Config;

public sealed partial class ResourcesSettings
{
    /// <summary>Player controller spawned on desktop.</summary>
    public PlayerController? PlayerControllerPrefab;

    /// <summary>Player controller spawned on touch platforms.</summary>
    public PlayerController? PlayerControllerPrefab_ForMobile;
}
