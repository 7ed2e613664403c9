using Crumple.Content.Ground;
using Crumple.Game.Core;

namespace Crumple.Content;

/// <summary>Builds the "Settings" asset: game options and the templates the code instantiates.</summary>
public static class SettingsAsset
{
    public static Settings Create()
    {
        var game = new GameSettings { Name = "GameSettings", EnumMeasurementSystem = MeasurementSystem.KM };
        var resources = new ResourcesSettings { Name = "ResourcesSettings", DefaultGroundDetection = GroundDetectionTemplate.Create() };
        return new Settings { Name = "Settings", GameSettings = game, ResourcesSettings = resources };
    }
}
