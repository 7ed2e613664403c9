using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>
/// The scene picker: one preview picture per scene, named like its scene; steps through them and loads the scene
/// of the picture shown. Optional labels show a title and a line about each (parallel to the pictures).
/// </summary>
public class SceneSelector : Component
{
    /// <summary>Preview pictures; each picture's name is the name of its scene.</summary>
    public Sprite[] sceneSprites = [];

    public Image? displayImage;

    /// <summary>Shown names, parallel to <see cref="sceneSprites"/> (the scene name when missing).</summary>
    public string[] sceneTitles = [];

    /// <summary>A line about each scene, parallel to <see cref="sceneSprites"/>.</summary>
    public string[] sceneDescriptions = [];

    public Text? TitleText;
    public Text? DescriptionText;

    /// <summary>"2 / 4".</summary>
    public Text? CountText;

    [NonSerialized] private int sceneIndex;

    /// <summary>The entry shown.</summary>
    public int SceneIndex => sceneIndex;

    /// <summary>Name of the scene shown, or null with no pictures.</summary>
    public string? SelectedScene => sceneIndex >= 0 && sceneIndex < sceneSprites.Length ? sceneSprites[sceneIndex]?.Name : null;

    public event Action<int>? OnSceneShownAction;

    public override void Start() => Show();

    public void NextScene()
    {
        if (sceneSprites.Length == 0) return;
        sceneIndex = (sceneIndex + 1).Repeat(0, sceneSprites.Length - 1);
        Show();
    }

    public void PreviousScene()
    {
        if (sceneSprites.Length == 0) return;
        sceneIndex = sceneIndex - 1 < 0 ? sceneSprites.Length - 1 : sceneIndex - 1;
        Show();
    }

    /// <summary>Loads the scene named like the picture shown; nothing when the index lies outside the pictures.</summary>
    public void LoadSelectedScene()
    {
        if (sceneIndex < 0 || sceneIndex >= sceneSprites.Length) return;
        var sprite = sceneSprites[sceneIndex];
        if (sprite is null) return;
        SceneManager.LoadScene(sprite.Name);
    }

    /// <summary>Jumps to an entry (a picker strip); outside the list it does nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= sceneSprites.Length) return;
        sceneIndex = index;
        Show();
    }

    private void Show()
    {
        if (sceneIndex < 0 || sceneIndex >= sceneSprites.Length) return;
        var sprite = sceneSprites[sceneIndex];
        if (displayImage is not null) displayImage.Sprite = sprite;
        if (TitleText is not null) TitleText.Value = At(sceneTitles, sceneIndex) ?? sprite?.Name ?? string.Empty;
        if (DescriptionText is not null) DescriptionText.Value = At(sceneDescriptions, sceneIndex) ?? string.Empty;
        if (CountText is not null) CountText.Value = $"{sceneIndex + 1} / {sceneSprites.Length}";
        OnSceneShownAction.SafeInvoke(sceneIndex);
    }

    private static string? At(string[] list, int i) => i < list.Length ? list[i] : null;
}
