using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>For a button: loads the active scene again.</summary>
public class ResetScene : Component
{
    public void ResetCurrentScene()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is not null) SceneManager.LoadScene(scene.Name);
    }
}
