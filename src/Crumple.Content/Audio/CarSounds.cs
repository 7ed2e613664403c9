using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Scenes;
using Crumple.Game.Fx;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Audio;

/// <summary>
/// Fits a car template with its sounds: a "Sounds" object carrying <see cref="CarSFX"/> and its sources (engine,
/// tyres, scraping, one-shots, and the turbo and boost when the engine has them), the engine voice of its kind,
/// and the impact and scraping clips by what it hits.
/// </summary>
public static class CarSounds
{
    /// <summary>Within this distance (m) a car is heard at full level; the chase camera sits inside it.</summary>
    public const float FullLevelDistance = 9f;

    /// <summary>Impact speeds (m/s) splitting a tap (up to 25 km/h), a hit and a crash (from 43 km/h).</summary>
    public const float HitSpeed = 7f, CrashSpeed = 12f;

    /// <summary>Adds the sounds to <paramref name="car"/>, voiced by its <see cref="VehicleController.VehicleName"/>.</summary>
    public static CarSFX Fit(CarController car)
    {
        var voice = VoiceFor(car.VehicleName);
        var loops = EngineSounds.For(voice);
        var engine = car.Engine;

        var root = new SceneObject("Sounds", car.Transform);
        var sfx = root.AddComponent<CarSFX>();
        Vector3 bay = car.EngineDamageableObject is { } block ? block.Transform.LocalPosition : new Vector3(0f, 0.5f, 1.3f);

        var engineSource = Source(root, "Engine source", bay, loops.Low, loop: true);
        sfx.EngineSourceRef = engineSource;
        sfx.LowEngineClip = loops.Low;
        sfx.MediumEngineClip = loops.Medium;
        sfx.HighEngineClip = loops.High;
        // Pitch in proportion to engine speed: the loops' firing frequency follows the revs exactly.
        sfx.MinEnginePitch = Math.Min(3f, engine.MinRPM / loops.ReferenceRpm);
        sfx.MaxEnginePitch = Math.Min(3f, engine.MaxRPM / loops.ReferenceRpm);

        sfx.WheelsEffectSourceRef = Source(root, "Tyres", new Vector3(0f, 0.3f, 0f), null, loop: true);
        sfx.FrictionEffectSourceRef = Source(root, "Scrape", new Vector3(0f, 0.5f, 0f), ImpactSounds.ScrapeConcrete, loop: true);
        sfx.OtherEffectsSource = Source(root, "Effects", new Vector3(0f, 0.6f, 0f), null, loop: false);

        sfx.LowSuspensionClip = ImpactSounds.ThumpLow;
        sfx.MediumSuspensionClip = ImpactSounds.ThumpMedium;
        sfx.HighSuspensionClip = ImpactSounds.ThumpHigh;

        int world = 1 << ContentLayers.World, moving = 1 << ContentLayers.Default;
        sfx.DefaultCollisionClip = ImpactSounds.ConcreteMedium;
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.ConcreteLight, world, 0f, HitSpeed));
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.ConcreteMedium, world, HitSpeed, CrashSpeed));
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.ConcreteHeavy, world, CrashSpeed, float.PositiveInfinity));
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.MetalLight, moving, 0f, HitSpeed));
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.MetalMedium, moving, HitSpeed, CrashSpeed));
        sfx.CollisionEvents.Add(new ColissionEvent(ImpactSounds.MetalHeavy, moving, CrashSpeed, float.PositiveInfinity));
        sfx.DefaultFrictionClip = ImpactSounds.ScrapeConcrete;
        sfx.FrictionEvents.Add(new ColissionEvent(ImpactSounds.ScrapeConcrete, world, 0f, float.PositiveInfinity));
        sfx.FrictionEvents.Add(new ColissionEvent(ImpactSounds.ScrapeMetal, moving, 0f, float.PositiveInfinity));

        sfx.BackFireClips.AddRange(TurboSounds.Backfires);
        if (engine.EnableTurbo)
        {
            var turbo = Source(root, "Turbo", bay + new Vector3(0.3f, 0.1f, 0f), TurboSounds.Whine, loop: true);
            turbo.PlayOnAwake = true;
            sfx.MaxTurboVolume = 0.3f;
            turbo.Volume = 0f;
            sfx.TurboSource = turbo;
            sfx.TurboBlowOffClip = TurboSounds.BlowOff;
        }
        if (engine.EnableBoost)
            sfx.BoostSource = Source(root, "Boost", new Vector3(0f, 0.4f, -1.6f), TurboSounds.Boost, loop: true);
        return sfx;
    }

    /// <summary>The engine voice for a car of that name (the hatchback's four for any other car).</summary>
    internal static EngineVoice VoiceFor(string vehicleName) => vehicleName switch
    {
        Vehicles.CarTemplates.CoupeName => EngineSounds.Coupe,
        Vehicles.CarRoster.RallyName => EngineSounds.Rally,
        _ => EngineSounds.Hatchback,
    };

    // Placed in the world and heard from the chase camera at full level; sources made at run time copy these.
    private static AudioSource Source(SceneObject root, string name, Vector3 position, AudioClip? clip, bool loop)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = FullLevelDistance;
        source.MaxDistance = 400f;
        source.Group = AudioGroup.Effects;
        return source;
    }
}
