namespace Crumple.Game.UI;

/// <summary>
/// The named places of the driving HUD (see <see cref="HudGrid"/>). Each feature draws inside its own region, so
/// features never cover each other at any screen size the grid is made for.
/// </summary>
public enum HudRegion
{
    /// <summary>Speed, gear, tachometer, turbo, boost and the ABS/TCS/handbrake lamps.</summary>
    Dashboard,

    /// <summary>The damage diagram of wheels and engine.</summary>
    Damage,

    /// <summary>Short messages across the top: the game speed, notices.</summary>
    Notice,

    /// <summary>Frame-rate readout and the pause button.</summary>
    Status,

    /// <summary>Race positions and lap times.</summary>
    Race,

    /// <summary>The soundtrack strip: track name and its buttons.</summary>
    Music,

    /// <summary>Touch layout: the drawer of secondary buttons with its MENU tab (open or closed).</summary>
    Drawer,

    /// <summary>Touch layout: the steering buttons.</summary>
    Steering,

    /// <summary>Touch layout: brake, gas, handbrake and boost.</summary>
    Pedals,
}
