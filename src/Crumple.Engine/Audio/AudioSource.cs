using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Audio;

/// <summary>
/// Plays a clip (and one-shots) through the engine's <see cref="Mixer"/>. A source is heard only while it is
/// enabled on an active object; disabling it stops it. Playback state is runtime-only: a cloned source starts
/// stopped (and plays at once when <see cref="PlayOnAwake"/> is set and it has a clip).
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source can hold at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>Distance (m) within which a <see cref="PlayClipAtPoint"/> sound is at full level: the size of a car and the camera behind it.</summary>
    public const float PointMinDistance = 6f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float panStereo;

    [NonSerialized] internal double position;
    [NonSerialized] internal bool playing;
    [NonSerialized] internal bool paused;
    [NonSerialized] internal OneShot[]? oneShots;
    [NonSerialized] internal int oneShotCount;
    [NonSerialized] internal float lastGainL = -1f;
    [NonSerialized] internal float lastGainR = -1f;
    [NonSerialized] internal bool inMixer;

    // What was playing when the source was stopped, paused or given a new clip: the mixer fades it out over a
    // few milliseconds instead of cutting it (a cut clicks).
    [NonSerialized] internal AudioClip? tailClip;
    [NonSerialized] internal double tailPosition;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            KeepTail();
            clip = value;
            playing = false;
            paused = false;
            position = 0;
        }
    }

    /// <summary>Gain 0…1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed (and so pitch) factor, 0…3; 0 holds the sound still and silent.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>Start over at the end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>The volume group the source plays in (effects unless said otherwise).</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Silent, but time still runs.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: plain 2D (no distance, no listener pan); 1: fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Within this distance (m) a 3D source is at full gain.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0.01f, value);
    }

    /// <summary>Distance (m) at which the fade ends.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0.02f, value);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Left/right balance of the 2D part, −1 (left) … +1 (right).</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>The clip is playing (false while paused or stopped; one-shots do not count).</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed or stopped.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>Playback position of the clip, in seconds.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(position / clip.Frequency);
        set
        {
            if (clip is null) return;
            position = Math.Clamp(value * (double)clip.Frequency, 0, Math.Max(0, clip.FrameCount - 1));
        }
    }

    /// <summary>Plays the clip from its start (restarting it when already playing).</summary>
    public void Play()
    {
        if (clip is null) return;
        KeepTail();
        clip.LoadAudioData();
        position = 0;
        playing = true;
        paused = false;
        EnsureRegistered();
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        KeepTail();
        playing = false;
        paused = false;
        position = 0;
        oneShotCount = 0;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> continues it.</summary>
    public void Pause()
    {
        KeepTail();
        if (playing) paused = true;
    }

    public void UnPause()
    {
        paused = false;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever the source plays, at this source's pitch and place.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!oneShotClip.Exists() || !IsActiveAndEnabled) return;
        oneShotClip.LoadAudioData();
        oneShots ??= new OneShot[MaxOneShots];
        if (oneShotCount == MaxOneShots)
        {
            Array.Copy(oneShots, 1, oneShots, 0, MaxOneShots - 1);
            oneShotCount--;
        }
        oneShots[oneShotCount++] = new OneShot { Clip = oneShotClip, Position = 0, Volume = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f) };
        EnsureRegistered();
    }

    /// <summary>
    /// Plays a clip once at a world position on a temporary fully-3D source of its own (not attached to
    /// anything), removed when the clip ends. Heard at full level within <see cref="PointMinDistance"/>.
    /// Needs an active scene.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (!clip.Exists() || SceneManager.ActiveScene is null) return null;
        var o = SceneObject.Create("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.MinDistance = PointMinDistance;
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        Destroy(o, clip.Length + 0.05f);
        return s;
    }

    public override void OnEnable()
    {
        EnsureRegistered();
        if (PlayOnAwake && clip.Exists()) Play();
    }

    public override void OnDisable()
    {
        Stop();
        if (inMixer) EngineSystems.Get<Mixer>().Unregister(this);
    }

    private void KeepTail()
    {
        if (!playing || paused || clip is null) return;
        tailClip = clip;
        tailPosition = position;
    }

    private void EnsureRegistered()
    {
        if (!inMixer && IsActiveAndEnabled && SceneObject.Scene is not null) EngineSystems.Get<Mixer>().Register(this);
    }
}
