using Crumple.Content.Ground;
using Crumple.Game.Config;
using Crumple.Game.Core;

namespace Crumple.Content;

/// <summary>Builds the "Settings" asset: game options and the templates the code instantiates.</summary>
public static class SettingsAsset
{
    public static Settings Create()
    {
        var game = new GameSettings { Name = "GameSettings", EnumMeasurementSystem = MeasurementSystem.KM };
        var resources = new ResourcesSettings
        {
            Name = "ResourcesSettings",
            DefaultGroundDetection = GroundDetectionTemplate.Create(),
            PlayerControllerPrefab = Player.PlayerTemplates.Desktop(),
            PlayerControllerPrefab_ForMobile = Player.PlayerTemplates.Mobile(),
        };
        // The templates a repaired car is re-created from, matched by vehicle name.
        foreach (var car in Vehicles.CarRoster.Templates) game.AvailableVehicles.Add(car);
        return new Settings { Name = "Settings", GameSettings = game, ResourcesSettings = resources };
    }
}
