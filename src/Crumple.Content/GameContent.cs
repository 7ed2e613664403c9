using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;

namespace Crumple.Content;

/// <summary>Registers every asset and scene the game ships with. Call once at start-up.</summary>
public static class GameContent
{
    private static bool registered;

    /// <summary>The scripted drive the Arena runs ("drive" or "crash"), or null for none; set from the command line.</summary>
    public static string? Demo { get; set; }

    /// <summary>Laps of a race, or null for the scene's own count; set from the command line.</summary>
    public static int? RaceLaps { get; set; }

    /// <summary>Race and drift scenes run computer drivers only (no player car); the view follows one of them.</summary>
    public static bool AIOnly { get; set; }

    /// <summary>Scenes with computer drivers draw their routes.</summary>
    public static bool ShowRoute { get; set; }

    /// <summary>The one scene the scripted drives run in: they follow its walls and its crash wall.</summary>
    public const string DemoScene = Scenes.ArenaScene.Name;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register("Settings", SettingsAsset.Create);
        Input.Map = Player.InputBindings.Create();
        // The player's own bindings and settings over the shipped ones.
        Crumple.Game.Control.KeyBindings.Load(Input.Map);
        Crumple.Game.UI.GameOptions.RestoreSettings();
        ContentScenes.Register();
        // The player's volumes, from the preferences.
        Crumple.Game.Fx.SoundSettings.Load();
    }

    /// <summary>The scene the game opens with: the menu once it exists, else the first game scene.</summary>
    public static string StartScene
    {
        get
        {
            foreach (var name in new[] { "m", "Arena", "TestGround", "Showcase" })
                if (SceneManager.IsRegistered(name)) return name;
            return SceneManager.SceneNames.FirstOrDefault() ?? "Empty";
        }
    }
}
