using System.Globalization;
using Crumple.Engine.Audio;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Fx;

/// <summary>
/// A car's sounds with its engine: up to three engine loops (low, medium, high revs) cross-faded by engine speed
/// at one shared pitch, the turbo's whine and blow-off, the boost rush and backfire pops, over everything
/// <see cref="VehicleSFX"/> plays.
/// </summary>
public class CarSFX : VehicleSFX
{
    /// <summary>Template engine source; copied once per engine clip.</summary>
    public AudioSource? EngineSourceRef;
    public AudioClip? LowEngineClip;
    public AudioClip? MediumEngineClip;
    public AudioClip? HighEngineClip;

    /// <summary>Engine pitch at idle (<c>MinRPM</c>).</summary>
    public float MinEnginePitch = 0.5f;

    /// <summary>Engine pitch at <c>MaxRPM</c>.</summary>
    public float MaxEnginePitch = 1.5f;

    /// <summary>Looping turbo whine.</summary>
    public AudioSource? TurboSource;
    public AudioClip? TurboBlowOffClip;

    /// <summary>Blow-off volume at full turbo pressure.</summary>
    public float MaxBlowOffVolume = 0.5f;

    /// <summary>Real seconds (slow motion does not stretch them) between two blow-offs.</summary>
    public float MinTimeBetweenBlowOffSounds = 1f;

    /// <summary>Whine volume at full turbo pressure.</summary>
    public float MaxTurboVolume = 0.5f;
    public float MinTurboPith = 0.5f;
    public float MaxTurboPith = 1.5f;

    /// <summary>Looping boost sound.</summary>
    public AudioSource? BoostSource;

    /// <summary>Backfire pops; one is picked at random for each backfire.</summary>
    public List<AudioClip> BackFireClips = new();

    [NonSerialized] private Action? backFireHandler;

    // Which pop to play is the sound's own business: drawing it from the game's shared sequence would change
    // every later backfire roll (and so the simulation) with the sounds fitted to a car.
    private static int instances;
    [NonSerialized] private readonly RandomStream popChoice = new(Interlocked.Increment(ref instances));
    [NonSerialized] private readonly List<AudioClip> engineClips = new(3);

    /// <summary>The car found at start-up.</summary>
    public CarController? Car { get; private set; }

    /// <summary>Real time of the last blow-off.</summary>
    public float LastBlowOffTime { get; private set; }

    /// <summary>Normalised engine speed at which each engine loop is at its fullest, by the number of loops.</summary>
    [NonSerialized] public float[] EngineSourcesRanges = [1f];

    /// <summary>The sources playing the engine loops, low to high.</summary>
    [NonSerialized] public readonly List<AudioSource> EngineSources = new();

    public override void Start()
    {
        base.Start();
        Car = Vehicle as CarController;
        if (Car is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] CarSFX without CarController in parent", SceneObject.Name));
            Enabled = false;
            return;
        }
        if (!Car.Engine.EnableBoost && BoostSource.Exists()) BoostSource.Stop();
        if (!Car.Engine.EnableTurbo && TurboSource.Exists()) TurboSource.Stop();
        backFireHandler = OnBackFire;
        Car.BackFireAction += backFireHandler;

        engineClips.Clear();
        if (LowEngineClip is not null) engineClips.Add(LowEngineClip);
        if (MediumEngineClip is not null) engineClips.Add(MediumEngineClip);
        if (HighEngineClip is not null) engineClips.Add(HighEngineClip);
        EngineSourcesRanges = engineClips.Count switch
        {
            3 => [0.3f, 0.6f, 1f],
            2 => [0.3f, 1f],
            _ => [1f],
        };
        if (engineClips.Count == 0) return;
        if (!EngineSourceRef.Exists())
        {
            Log.Error("Engine source is NULL");
            return;
        }

        bool templateServes = false;
        for (int k = 0; k < engineClips.Count; k++)
        {
            var clip = engineClips[k];
            AudioSource serving;
            if (ReferenceEquals(EngineSourceRef.Clip, clip))
            {
                serving = EngineSourceRef;
                templateServes = true;
            }
            else
            {
                var copy = Instantiate(EngineSourceRef.SceneObject, EngineSourceRef.Transform.Parent!);
                serving = copy.GetComponent<AudioSource>()!;
                serving.Clip = clip;
                serving.Play();
            }
            serving.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "Engine source ({0})", k);
            EngineSources.Add(serving);
        }
        if (!templateServes) Destroy(EngineSourceRef.SceneObject);
    }

    public override void Update()
    {
        base.Update();
        if (!Car.Exists()) return;
        UpdateEngine();
        UpdateTurbo();
        UpdateBoost();
    }

    public override void OnDestroy()
    {
        if (Car.Exists() && backFireHandler is not null) Car.BackFireAction -= backFireHandler;
        base.OnDestroy();
    }

    /// <summary>Normalised engine speed 0…1 between idle and <c>MaxRPM</c>.</summary>
    public float EngineSpeed01 => Car is null ? 0f : ((Car.EngineRPM - Car.MinRPM) / (Car.MaxRPM - Car.MinRPM)).Clamp();

    /// <summary>Volume of engine loop <paramref name="k"/> at normalised engine speed <paramref name="r"/>, by <see cref="EngineSourcesRanges"/>.</summary>
    public float EngineVolume(int k, float r)
    {
        var ranges = EngineSourcesRanges;
        if (k > 0 && r < ranges[k - 1]) return ((r - (ranges[k - 1] - 0.2f)) / 0.2f).Clamp();
        if (r > ranges[k]) return ((ranges[k] + 0.3f - r) / 0.3f).Clamp();
        return 1f;
    }

    private void UpdateEngine()
    {
        float r = EngineSpeed01;
        float pitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * r;
        var sources = EngineSources;
        if (sources.Count == 0)
        {
            if (EngineSourceRef.Exists()) EngineSourceRef.Pitch = pitch;
            return;
        }
        if (sources.Count < 2)
        {
            // A lone loop keeps its authored volume, but its pitch still follows the revs.
            if (sources[0].Exists()) sources[0].Pitch = pitch;
            return;
        }
        for (int k = 0; k < sources.Count && k < EngineSourcesRanges.Length; k++)
        {
            var source = sources[k];
            if (!source.Exists()) continue;
            source.Pitch = pitch;
            float volume = EngineVolume(k, r);
            source.Volume = volume;
            if (Approximately(volume, 0f))
            {
                if (source.IsPlaying) source.Stop();
            }
            else if (volume > 0f && !source.IsPlaying)
            {
                source.Play();
            }
        }
    }

    private void UpdateTurbo()
    {
        if (!Car!.Engine.EnableTurbo || !TurboSource.Exists()) return;
        float t = Car.CurrentTurbo.Clamp();
        TurboSource.Volume = t * MaxTurboVolume;
        TurboSource.Pitch = MinTurboPith + t * (MaxTurboPith - MinTurboPith);

        float now = GameTime.RealTime;
        if (Car.CurrentTurbo > 0.2f && (Car.CurrentAcceleration < 0.2f || Car.InChangeGear)
            && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            if (OtherEffectsSource.Exists()) OtherEffectsSource.PlayOneShot(TurboBlowOffClip, MaxBlowOffVolume * Car.CurrentTurbo);
            LastBlowOffTime = now;
        }
    }

    private void UpdateBoost()
    {
        if (!Car!.Engine.EnableBoost || !BoostSource.Exists()) return;
        if (Car.InBoost && !BoostSource.IsPlaying) BoostSource.Play();
        else if (!Car.InBoost && BoostSource.IsPlaying) BoostSource.Stop();
    }

    private void OnBackFire()
    {
        if (BackFireClips.Count == 0 || !OtherEffectsSource.Exists()) return;
        OtherEffectsSource.PlayOneShot(BackFireClips[popChoice.Range(0, BackFireClips.Count)], 1f);
    }
}
