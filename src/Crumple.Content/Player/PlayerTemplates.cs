using Crumple.Engine.Scenes;
using Crumple.Game.Control;

namespace Crumple.Content.Player;

/// <summary>The two player templates the game controller instantiates: desktop and touch.</summary>
public static class PlayerTemplates
{
    /// <summary>Keyboard, mouse and gamepad; dashboard in the bottom right corner.</summary>
    public static PlayerController Desktop() => Build("Player (desktop)", touch: false);

    /// <summary>Touch buttons from the scene's touch layer; dashboard at the top so the pedals fit below.</summary>
    public static PlayerController Mobile() => Build("Player (touch)", touch: true);

    private static PlayerController Build(string name, bool touch)
    {
        var root = new SceneObject(name);
        var player = root.AddComponent<PlayerController>();
        var input = new SceneObject("Input", root.Transform).AddComponent<UserInput>();
        input.HorizontalChangeSpeed = 10f;
        // Fingers travel farther than a mouse for the same intent.
        input.CameraRotateSensitivity = touch ? 0.35f : 0.5f;
        var camera = CameraRig.Create(root.Transform);
        var hud = Dashboard.Create(root.Transform, touch);
        player.InitializeObjects.Add(input);
        player.InitializeObjects.Add(camera);
        player.InitializeObjects.Add(hud);
        return player;
    }
}
