using System.Globalization;
using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Fx;

/// <summary>
/// A vehicle's sounds other than the engine: tyres rolling or skidding on each ground type, suspension thumps,
/// impacts and scraping. Sits on the vehicle or a child of it. Three sources come from the template; one more
/// per ground type and per scraping clip is made the first time it is needed and reused from then on.
/// </summary>
public partial class VehicleSFX : Component
{
    /// <summary>Suspension value (see the thumps) for the low thump.</summary>
    public float LowSuspensionForce = 0.2f;
    public AudioClip? LowSuspensionClip;
    public float MediumSuspensionForce = 0.4f;
    public AudioClip? MediumSuspensionClip;
    public float HighSuspensionForce = 0.6f;
    public AudioClip? HighSuspensionClip;

    /// <summary>Seconds before the same thump may play again.</summary>
    public float MinTimeBetweenSuspensionSounds = 0.2f;

    /// <summary>Template for the per-ground wheel sources; they are added to its object.</summary>
    public AudioSource? WheelsEffectSourceRef;

    /// <summary>Seconds between two impact sounds.</summary>
    public float MinTimeBetweenCollisions = 0.1f;

    /// <summary>Impact speed (m/s) that gives full volume when no collision event sets one.</summary>
    public float DefaultMagnitudeDivider = 20f;

    public AudioClip? DefaultCollisionClip;

    /// <summary>Impact clips by layer and impact speed; the first match wins.</summary>
    public List<ColissionEvent> CollisionEvents = new();

    /// <summary>First scraping source; further ones are added to its object.</summary>
    public AudioSource? FrictionEffectSourceRef;

    /// <summary>Seconds a scrape keeps sounding (fading) after its last contact.</summary>
    public float PlayFrictionTime = 0.5f;

    public AudioClip? DefaultFrictionClip;

    /// <summary>Scraping clips by layer and speed; the first match wins.</summary>
    public List<ColissionEvent> FrictionEvents = new();

    /// <summary>Plays the one-shots: thumps, impacts (and the engine's blow-offs and backfires).</summary>
    public AudioSource? OtherEffectsSource;

    /// <summary>One source per ground type the wheels have touched.</summary>
    [NonSerialized] public readonly Dictionary<GroundConfig, WheelSoundData> WheelSounds = new();

    /// <summary>One source per scraping clip used so far.</summary>
    [NonSerialized] public readonly Dictionary<AudioClip, FrictionSoundData> FrictionSounds = new();

    /// <summary>When each thump clip last played, in seconds since the scene loaded.</summary>
    [NonSerialized] public readonly Dictionary<AudioClip, float> LastPlaySoundTime = new();

    [NonSerialized] private Action<VehicleController, Collision>? collisionHandler, stayHandler;

    /// <summary>The vehicle found among this object's parents at start-up.</summary>
    protected VehicleController? Vehicle { get; private set; }

    /// <summary>Clip of the latest scraping contact.</summary>
    public AudioClip? CurrentFrictionClip { get; private set; }

    /// <summary>Game time of the last impact sound.</summary>
    public float LastCollisionTime { get; private set; }

    public override void Start()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] VehicleSFX without VehicleController in parent", SceneObject.Name));
            Enabled = false;
            return;
        }
        collisionHandler = PlayCollisionSound;
        stayHandler = PlayCollisionStayAction;
        Vehicle.CollisionAction += collisionHandler;
        Vehicle.CollisionStayAction += stayHandler;

        if (WheelsEffectSourceRef.Exists()) WheelsEffectSourceRef.Volume = 0f;
        if (FrictionEffectSourceRef.Exists())
        {
            FrictionEffectSourceRef.Volume = 0f;
            if (FrictionEffectSourceRef.Clip is { } clip)
                FrictionSounds[clip] = new FrictionSoundData { Source = FrictionEffectSourceRef, LastFrictionTime = GameTime.Time };
            FrictionEffectSourceRef.Stop();
        }
    }

    public override void Update()
    {
        if (!Vehicle.Exists()) return;
        UpdateWheels();
        UpdateFrictions();
        UpdateSuspension();
    }

    public override void OnDestroy()
    {
        if (Vehicle.Exists())
        {
            if (collisionHandler is not null) Vehicle.CollisionAction -= collisionHandler;
            if (stayHandler is not null) Vehicle.CollisionStayAction -= stayHandler;
        }
        foreach (var data in WheelSounds.Values)
            if (data.Source.Exists()) data.Source.Stop();
        foreach (var data in FrictionSounds.Values)
            if (data.Source.Exists()) data.Source.Stop();
    }

    private void UpdateWheels()
    {
        var wheels = Vehicle!.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            // A wheel in the air rolls on nothing (it only reports the default ground): it makes no tyre noise.
            if (!wheel.IsGrounded || wheel.CurrentGroundConfig is not { } ground) continue;
            if (!WheelSounds.TryGetValue(ground, out var data))
            {
                data = new WheelSoundData { Source = AddSource(WheelsEffectSourceRef, ground.IdleAudioClip) };
                WheelSounds[ground] = data;
            }
            data.WheelsCount++;
            if (wheel.SlipNormalized > data.Slip) data.Slip = wheel.SlipNormalized;
        }

        float v = (Vehicle.CurrentSpeed / 30f).Clamp();
        float blend = (GameTime.DeltaTime * 10f).Clamp();
        foreach (var (ground, data) in WheelSounds)
        {
            var source = data.Source;
            AudioClip? clip;
            float target;
            if (data.Slip >= 0.9f)
            {
                clip = ground.SlipAudioClip;
                target = (data.Slip - 0.5f).Clamp();
            }
            else
            {
                clip = ground.IdleAudioClip;
                target = v;
            }
            if (!ReferenceEquals(source.Clip, clip) && clip is not null) source.Clip = clip;
            if (v == 0f || data.WheelsCount == 0 || clip is null) target = 0f;
            source.Volume += (target - source.Volume) * blend;
            source.Pitch = 0.7f + 0.5f * source.Volume.Clamp();
            data.Slip = 0f;
            data.WheelsCount = 0;
            if (Silent(source.Volume))
            {
                if (source.IsPlaying) source.Stop();
            }
            else if (!source.IsPlaying)
            {
                source.Play();
            }
        }
    }

    private void UpdateFrictions()
    {
        float v = (Vehicle!.CurrentSpeed / 30f).Clamp();
        float pitch = 0.4f + 0.8f * v;
        float now = GameTime.Time;
        foreach (var data in FrictionSounds.Values)
        {
            var source = data.Source;
            if (!source.Exists() || !source.IsPlaying) continue;
            float since = now - data.LastFrictionTime;
            if (since > PlayFrictionTime)
            {
                source.Pitch = 0f;
                source.Volume = 0f;
                source.Stop();
            }
            else
            {
                source.Pitch = pitch;
                source.Volume = v * (1f - since / PlayFrictionTime);
            }
        }
    }

    private void UpdateSuspension()
    {
        float sinceLoad = SceneObject.Scene?.TimeSinceLoad ?? GameTime.Time;
        if (sinceLoad < 0.5f) return;
        if (LowSuspensionClip is null && MediumSuspensionClip is null && HighSuspensionClip is null) return;

        var wheels = Vehicle!.Wheels;
        Wheel? hardest = null;
        for (int i = 0; i < wheels.Length; i++)
            if (hardest is null || wheels[i].SuspensionPosDiff > hardest.SuspensionPosDiff) hardest = wheels[i];
        if (hardest is null) return;
        float s = hardest.SuspensionPosDiff * hardest.WheelCollider.SuspensionDistance * 10f;

        AudioClip? clip = null;
        if (s >= HighSuspensionForce && HighSuspensionClip is not null) clip = HighSuspensionClip;
        else if (s >= MediumSuspensionForce && MediumSuspensionClip is not null) clip = MediumSuspensionClip;
        else if (s >= LowSuspensionForce && LowSuspensionClip is not null) clip = LowSuspensionClip;
        if (clip is null) return;
        // A clip still cooling down holds this frame; a lower thump does not stand in for it.
        if (LastPlaySoundTime.TryGetValue(clip, out float last) && sinceLoad - last < MinTimeBetweenSuspensionSounds) return;

        if (OtherEffectsSource.Exists()) OtherEffectsSource.PlayOneShot(clip, (s + 0.4f).Clamp());
        LastPlaySoundTime[clip] = sinceLoad;
    }

    /// <summary>
    /// A new source on the template's object, set up like the template (looping, 3D placement, distances, group)
    /// so every ground and scrape plays as the template was authored; silent and stopped until wanted.
    /// </summary>
    private AudioSource AddSource(AudioSource? template, AudioClip? clip)
    {
        var owner = template.Exists() ? template.SceneObject : SceneObject;
        var source = owner.AddComponent<AudioSource>();
        if (template.Exists())
        {
            source.PlayOnAwake = template.PlayOnAwake;
            source.SpatialBlend = template.SpatialBlend;
            source.Loop = template.Loop;
            source.MinDistance = template.MinDistance;
            source.MaxDistance = template.MaxDistance;
            source.RolloffMode = template.RolloffMode;
            source.Group = template.Group;
        }
        else
        {
            source.Loop = true;
        }
        source.Clip = clip;
        source.Stop();
        source.Volume = 0f;
        return source;
    }

    /// <summary>Equal within float rounding.</summary>
    protected static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    /// <summary>
    /// A volume that counts as off: below −60 dB. A parked car still trembles on its springs, so its speed (and
    /// the fading volume that follows it) never reaches exactly zero; inaudible has to be enough to stop.
    /// </summary>
    protected static bool Silent(float volume) => volume < SilentVolume;

    /// <summary>Volume below which a fading source is stopped (−60 dB).</summary>
    public const float SilentVolume = 0.001f;
}
