/*
 * Drives particle systems and trails frame by frame and checks their counts, positions, play state
 * and memory use. Particles builds a system at rest with no emission and no randomness, so each
 * test adds just the emission it needs and can predict exact counts. Time passes only through
 * Frames, at 1/60 s a frame, so 30 frames are half a second. Calls such as Play, Emit, Stop and
 * Clear take effect at once and are checked without a frame in between.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Rendering;

public class EffectsTests : EngineTest
{
    private static ParticleSystem Particles(string name, Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        var o = parent is null ? SceneObject.Create(name) : new SceneObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Randomness = 0;
        ps.StartLifetime = 0.5f;
        // Runs after the defaults, so a test can override them, and before the stop, so nothing
        // emitted during setup survives.
        setup?.Invoke(ps);
        // AddComponent already enabled it (and so started it): begin from rest.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        SceneManager.CreateEmpty();
        var ps = Particles("Sparks", setup: p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 25));
            p.Bursts.Add(new ParticleBurst(0.2f, 10));
            p.Looping = false;
            p.Duration = 0.3f;
        });

        ps.Play();
        // The burst at time 0 comes out inside Play itself, before a frame has run.
        Assert.Equal(25, ps.ParticleCount);
        Frames(15);
        // After 0.25 s the second burst (at 0.2 s) is out and the first 25 are still within their
        // 0.5 s, so 25 + 10 live. The 0.3 s duration has not ended either.
        Assert.Equal(35, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Frames(30);
        // At 0.75 s the last particles, born at 0.2 s, are past their end at 0.7 s, and a system
        // that does not loop then stops playing.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emit_with_parameters_places_each_particle_and_moves_it()
    {
        SceneManager.CreateEmpty();
        var ps = Particles("Wheel dust", setup: p => p.MaxParticles = 3);
        var e = new EmitParams { Position = new Vector3(1, 2, 3), Velocity = new Vector3(6, 0, 0), StartLifetime = 1f, StartSize = 0.5f };

        // Five are asked for but MaxParticles is 3, so the surplus is dropped.
        ps.Emit(e, 5);
        Assert.Equal(3, ps.ParticleCount);
        // Half a second passes. The 1 s lifetime in the parameters replaces the system's 0.5 s,
        // which would end just here.
        Frames(30);

        var p = ps.particles![0];
        Assert.Equal(0.5f, p.Size);
        Assert.Equal(1f + 6f * 0.5f, p.Position.X, 1);
        Assert.Equal(2f, p.Position.Y, 3);

        // Zero lifetime: nothing lives.
        ps.Clear();
        ps.Emit(new EmitParams { StartLifetime = 0f }, 4);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_and_clear_reach_child_systems_even_when_hidden()
    {
        SceneManager.CreateEmpty();
        var parent = Particles("Smoke", setup: p => p.RateOverTime = 100);
        var child = Particles("Smoke puff", parent.Transform, p => p.RateOverTime = 100);
        // Only the parent is played; the child has to start through it.
        parent.Play();
        Frames(10);
        Assert.True(parent.ParticleCount > 0 && child.ParticleCount > 0);
        child.SceneObject.SetActive(false);

        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, parent.ParticleCount + child.ParticleCount);
        Assert.False(parent.IsAlive());
        // Play marks the hidden child as playing too, but an inactive object is not stepped, so it
        // emits nothing in the five frames while the parent does.
        parent.Play();
        Assert.True(child.IsPlaying);
        Frames(5);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(parent.ParticleCount > 0);
    }

    [Fact]
    public void A_trail_records_movement_and_forgets_old_points()
    {
        SceneManager.CreateEmpty();
        var o = SceneObject.Create("Skid");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        // Each step of 0.2 exceeds the 0.1 minimum, so each frame leaves one point. The loop takes
        // 0.33 s, less than the fade time, so none is lost.
        for (int i = 0; i < 20; i++)
        {
            o.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            Frames(1);
        }
        Assert.Equal(20, trail.PositionCount);
        Assert.Equal(new Vector3(3.8f, 0, 0), trail.GetPosition(19));
        // Standing still adds nothing; after the fade time every point is gone.
        Frames(10);
        // Thirty frames after the start the oldest point is only just inside its 0.5 s.
        Assert.Equal(20, trail.PositionCount);
        Frames(30);
        // While emitting, a trail at rest still counts one point; only Clear brings it to 0.
        Assert.Equal(1, trail.PositionCount);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = false;
        o.Transform.Position = new Vector3(10, 0, 0);
        Frames(3);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Effects_allocate_nothing_once_running()
    {
        SceneManager.CreateEmpty();
        var ps = Particles("Exhaust", setup: p => { p.RateOverTime = 200; p.StartLifetime = 1f; });
        ps.Play();
        var o = SceneObject.Create("Trail");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        var e = new EmitParams { Position = Vector3.One, StartLifetime = 0.5f };
        // Two seconds of warm-up outlast both the 1 s particles and the 0.5 s trail, so buffers
        // reach their steady size before measuring starts.
        for (int i = 0; i < 120; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            ps.Emit(e, 1);
            Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counting on from 120 keeps the trail moving at the same pace. Whatever this loop calls,
        // Frames included, must not allocate on this thread.
        for (int i = 120; i < 240; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            ps.Emit(e, 1);
            Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
