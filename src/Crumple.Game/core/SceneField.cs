namespace Crumple.Game.Core;

/// <summary>A scene reference as authored: the scene's name, loaded by name at run time.</summary>
public struct SceneField
{
    /// <summary>Path of the scene source the author picked; editor-only, never read at run time.</summary>
    public string? SceneAsset;

    /// <summary>Name the scene is registered under.</summary>
    public string? SceneName;

    public SceneField(string sceneName)
    {
        SceneAsset = null;
        SceneName = sceneName;
    }

    public static implicit operator string(SceneField field) => field.SceneName ?? string.Empty;

    public override readonly string ToString() => SceneName ?? string.Empty;
}
