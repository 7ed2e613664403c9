using Crumple.Engine.UI;

namespace Crumple.Game.Scenes;

/// <summary>
/// One of the game's own adverts: a scene or a car of the game, with a picture and a line. Clicking a car's advert
/// makes it the chosen car (<see cref="UI.CarSelector.carIndex"/>) for the next drive.
/// </summary>
public sealed record HousePromo(string Title, string Body, Sprite? Picture)
{
    /// <summary>The scene promoted, or null.</summary>
    public string? Scene { get; init; }

    /// <summary>The car promoted (an index of the menu's car list), or −1.</summary>
    public int CarIndex { get; init; } = -1;
}
