using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Fx;

public partial class VehicleSFX
{
    /// <summary>On the vehicle's first contact with something: an impact clip by the other's layer and the impact speed.</summary>
    public void PlayCollisionSound(VehicleController vehicle, Collision collision)
    {
        if (collision is null || !Vehicle.Exists() || !Vehicle.VehicleIsVisible) return;
        var other = collision.RigidBody;
        int layer = (other.Exists() ? other.SceneObject : collision.SceneObject).Layer;
        float now = GameTime.Time;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;

        float speed = other.Exists() ? (Vehicle.RB.Velocity - other.Velocity).Length() : collision.RelativeVelocity.Length();
        var clip = DefaultCollisionClip;
        float divider = DefaultMagnitudeDivider;
        foreach (var e in CollisionEvents)
        {
            if (!e.Matches(layer, speed)) continue;
            clip = e.AudioClip;
            if (!float.IsPositiveInfinity(e.MaxMagnitudeCollision)) divider = e.MaxMagnitudeCollision;
            break;
        }
        divider = divider.Clamp(0f, 40f);
        // A zero divider means full volume at any speed (not a division by zero).
        float volume = divider > 0f ? (speed / divider).Clamp() : speed > 0f ? 1f : 0f;
        if (OtherEffectsSource.Exists()) OtherEffectsSource.PlayOneShot(clip, volume);
    }

    /// <summary>Each step a contact lasts: keeps the scraping sound of the contact going.</summary>
    public void PlayCollisionStayAction(VehicleController vehicle, Collision collision)
    {
        if (collision is null || !Vehicle.Exists() || Vehicle.CurrentSpeed < 1f) return;
        var other = collision.RigidBody;
        // Riding along with another body (pushing a car, resting on a crate) is no scrape.
        if (other.Exists() && (Vehicle.RB.Velocity - other.Velocity).LengthSquared() <= 25f) return;
        PlayFrictionSound(collision, collision.RelativeVelocity.Length());
    }

    private void PlayFrictionSound(Collision collision, float speed)
    {
        if (Vehicle!.CurrentSpeed < 1f) return;
        int layer = collision.SceneObject.Layer;
        var clip = DefaultFrictionClip;
        foreach (var e in FrictionEvents)
        {
            if (!e.Matches(layer, speed)) continue;
            clip = e.AudioClip;
            break;
        }
        CurrentFrictionClip = clip;
        if (clip is null) return;
        if (!FrictionSounds.TryGetValue(clip, out var data))
        {
            data = new FrictionSoundData { Source = AddSource(FrictionEffectSourceRef, clip) };
            FrictionSounds[clip] = data;
        }
        if (!data.Source.Exists()) return;
        if (!data.Source.IsPlaying) data.Source.Play();
        data.LastFrictionTime = GameTime.Time;
    }
}
