using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>
/// The music player of the driving scenes: plays the tracks one after another in a loop, with a mute toggle
/// (red while muted, green while playing), next and previous buttons and a volume slider. Music starts muted;
/// nothing plays until the mute button is pressed once, and the other controls are hidden while muted.
/// </summary>
public sealed class SoundtrackManager : Component
{
    private static readonly Vector4 mutedColor = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 unmutedColor = new(0f, 1f, 0f, 1f);

    /// <summary>The tracks, in playing order.</summary>
    public List<AudioClip> audioClips = new();

    private AudioSource? audioSource;
    private int currentClipIndex;

    /// <summary>Volume control (optional).</summary>
    public Slider? volumeSlider;

    /// <summary>Mute toggle; its image's colour shows the state.</summary>
    public Button? muteButton;

    public Button? nextButton;
    public Button? previousButton;

    /// <summary>Shows the playing track's name (optional); hidden with the other controls while muted.</summary>
    public Text? trackLabel;

    private bool isMuted = true;

    [NonSerialized] private Action<float>? volumeHandler;
    [NonSerialized] private Action? muteHandler, nextHandler, previousHandler;

    public bool IsMuted => isMuted;

    /// <summary>Index into <see cref="audioClips"/> of the current track.</summary>
    public int CurrentClipIndex => currentClipIndex;

    /// <summary>The source the tracks play on (after start-up).</summary>
    public AudioSource? AudioSource => audioSource;

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        // Music has its own volume under the master volume.
        audioSource.Group = AudioGroup.Music;
        if (volumeSlider.Exists())
        {
            volumeHandler = SetVolume;
            volumeSlider.OnValueChanged.AddListener(volumeHandler);
            volumeSlider.Value = 0.5f;
        }
        audioSource.Volume = 0.5f;
        if (muteButton.Exists())
        {
            muteHandler = ToggleMute;
            muteButton.OnClick.AddListener(muteHandler);
        }
        if (nextButton.Exists())
        {
            nextHandler = PlayNextClip;
            nextButton.OnClick.AddListener(nextHandler);
        }
        if (previousButton.Exists())
        {
            previousHandler = PlayPreviousClip;
            previousButton.OnClick.AddListener(previousHandler);
        }
        UpdateButtonColor();
        UpdateControls();
    }

    public override void Update()
    {
        // A finished track moves on to the next.
        if (audioSource is not null && !audioSource.IsPlaying && !isMuted) PlayNextClip();
    }

    public override void OnDestroy()
    {
        if (volumeHandler is not null && volumeSlider.Exists()) volumeSlider.OnValueChanged.RemoveListener(volumeHandler);
        if (muteHandler is not null && muteButton.Exists()) muteButton.OnClick.RemoveListener(muteHandler);
        if (nextHandler is not null && nextButton.Exists()) nextButton.OnClick.RemoveListener(nextHandler);
        if (previousHandler is not null && previousButton.Exists()) previousButton.OnClick.RemoveListener(previousHandler);
    }

    public void PlayNextClip()
    {
        if (audioClips.Count == 0) return;
        currentClipIndex = (currentClipIndex + 1) % audioClips.Count;
        PlayCurrent();
    }

    public void PlayPreviousClip()
    {
        if (audioClips.Count == 0) return;
        currentClipIndex = (audioClips.Count + currentClipIndex - 1) % audioClips.Count;
        PlayCurrent();
    }

    /// <summary>Sets the music volume, unless muted (then the change is ignored).</summary>
    public void SetVolume(float volume)
    {
        if (!isMuted && audioSource is not null) audioSource.Volume = volume;
    }

    public void ToggleMute()
    {
        if (audioSource is null) return;
        isMuted = !isMuted;
        audioSource.Mute = isMuted;
        if (!isMuted)
        {
            // Unmuting after a pause starts the next track rather than resuming.
            if (!audioSource.IsPlaying) PlayNextClip();
        }
        else if (audioSource.IsPlaying)
        {
            audioSource.Pause();
        }
        UpdateButtonColor();
        UpdateControls();
    }

    private void PlayCurrent()
    {
        if (audioSource is null) return;
        audioSource.Clip = audioClips[currentClipIndex];
        audioSource.Play();
        if (trackLabel.Exists()) trackLabel.Value = audioSource.Clip?.Name ?? string.Empty;
        // Start the following track's synthesis now, so it is ready when this one ends.
        audioClips[(currentClipIndex + 1) % audioClips.Count]?.LoadAudioData();
    }

    private void UpdateButtonColor()
    {
        var image = muteButton.Exists() ? muteButton.GetComponent<Image>() : null;
        if (image is not null) image.Color = isMuted ? mutedColor : unmutedColor;
    }

    private void UpdateControls()
    {
        if (volumeSlider.Exists()) volumeSlider.SceneObject.SetActive(!isMuted);
        if (nextButton.Exists()) nextButton.SceneObject.SetActive(!isMuted);
        if (previousButton.Exists()) previousButton.SceneObject.SetActive(!isMuted);
        if (trackLabel.Exists()) trackLabel.SceneObject.SetActive(!isMuted);
    }
}
