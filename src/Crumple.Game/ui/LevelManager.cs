using Crumple.Engine.Scenes;

namespace Crumple.Game.UI;

/// <summary>For a button: loads the scene named in <see cref="gidilecekLevel"/> ("the level to go to").</summary>
public class LevelManager : Component
{
    public string gidilecekLevel = string.Empty;

    public void LevelGit() => SceneManager.LoadScene(gidilecekLevel);
}
