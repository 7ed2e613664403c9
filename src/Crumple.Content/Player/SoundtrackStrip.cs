using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.UI;
using static Crumple.Content.Player.HudKit;
using Image = Crumple.Engine.UI.Image;

namespace Crumple.Content.Player;

/// <summary>
/// The music controls of the driving scenes, in the HUD's music region (bottom centre): the MUSIC toggle (red
/// while muted, green while playing), previous and next track, the music volume and the track's name. Only the
/// toggle shows until the music is turned on.
/// </summary>
public static class SoundtrackStrip
{
    private static readonly Vector4 Face = new(0.1f, 0.12f, 0.16f, 0.7f);
    private static readonly Vector4 Ink = new(0.95f, 0.97f, 1f, 0.95f);

    /// <summary>Width and height of the strip with every control shown, layout units (it fits the music region).</summary>
    public static readonly Vector2 Size = new(480f, 44f);

    public static SceneObject Create(IReadOnlyList<AudioClip> tracks)
    {
        var root = new SceneObject("Soundtrack");
        root.AddComponent<Canvas>().SortingOrder = 1;
        // Clicks on the desktop too (the touch layer's event system is off there).
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();

        var source = root.AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        var manager = root.AddComponent<SoundtrackManager>();
        manager.audioClips.AddRange(tracks);

        var region = HudGrid.Place(root.Transform, HudRegion.Music, HudGrid.TouchLayout);
        var strip = Element(region.Transform, "Strip", new Vector2(0.5f), Vector2.Zero, Size);
        float left = -Size.X * 0.5f;
        manager.muteButton = Button(strip.Transform, "Music", "MUSIC", new Vector2(left + 45f, 0f), new Vector2(90f, Size.Y), 17f);
        manager.previousButton = Button(strip.Transform, "Previous", "<<", new Vector2(left + 122f, 0f), new Vector2(54f, Size.Y), 20f);
        manager.nextButton = Button(strip.Transform, "Next", ">>", new Vector2(left + 182f, 0f), new Vector2(54f, Size.Y), 20f);
        manager.volumeSlider = VolumeSlider(strip.Transform, new Vector2(left + 272f, 0f), new Vector2(108f, 14f));
        manager.trackLabel = Label(strip.Transform, "Track", "", new Vector2(left + 405f, 0f), new Vector2(140f, Size.Y), 16f, Ink, TextAnchor.MiddleLeft);
        return root;
    }

    private static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, float fontSize)
    {
        var o = Element(parent, name, new Vector2(0.5f), position, size);
        var image = o.AddComponent<Image>();
        image.Color = Face;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(o.Transform, "Caption", caption, Vector2.Zero, size, fontSize, Ink);
        label.Color = name == "Music" ? new Vector4(0.05f, 0.05f, 0.05f, 1f) : Ink;
        return button;
    }

    private static Slider VolumeSlider(Transform parent, Vector2 position, Vector2 size)
    {
        // A taller invisible hit area round a thin track, so the slider is easy to grab.
        var o = Element(parent, "Volume", new Vector2(0.5f), position, new Vector2(size.X, Size.Y));
        o.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.001f);
        Image(o.Transform, "Track", Vector2.Zero, size, new Vector4(0.3f, 0.32f, 0.36f, 0.9f));
        var fillArea = Element(o.Transform, "Fill area", new Vector2(0.5f), Vector2.Zero, size);
        var fill = new SceneObject("Fill", fillArea.Transform);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Vector4(0.35f, 0.85f, 0.45f, 1f);
        fillImage.RaycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }
}
