using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;

namespace Crumple.Game.Config;

/// <summary>Static access to the settings assets, loaded on first use from the asset named "Settings".</summary>
public static class B
{
    private static Settings? _Settings;
    private static Settings? fallback;

    public static GameSettings GameSettings => Settings.GameSettings ?? Fallback.GameSettings!;

    public static ResourcesSettings ResourcesSettings => Settings.ResourcesSettings ?? Fallback.ResourcesSettings!;

    private static Settings Settings
    {
        get
        {
            // A failed load leaves the slot empty, so the next access tries again.
            if (!_Settings.Exists()) _Settings = Resources.Load<Settings>("Settings");
            return _Settings ?? Fallback;
        }
    }

    // Without the asset the game still runs on constructor defaults instead of failing at every caller.
    private static Settings Fallback
    {
        get
        {
            if (fallback is null)
            {
                Log.Error("Settings asset \"Settings\" could not be loaded; using defaults.");
                fallback = new Settings { GameSettings = new GameSettings(), ResourcesSettings = new ResourcesSettings() };
            }
            return fallback;
        }
    }

    /// <summary>Forgets the cached asset (tests swap settings between cases).</summary>
    internal static void ClearCache()
    {
        _Settings = null;
        fallback = null;
    }
}
