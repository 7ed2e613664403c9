using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Particles drawn as camera-facing billboards. The system emits at <see cref="RateOverTime"/> and its
/// <see cref="Bursts"/> while playing, or on demand with <see cref="Emit(int)"/>; particles fly with their
/// velocity under gravity and drag, shrink or grow and fade by the over-lifetime values, and die after their
/// lifetime. Simulated once per frame in game time (slow motion slows them) while the object is active.
/// Play, Stop and Clear reach the particle systems on child objects too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> familyScratch = new();
    private static uint seedCounter = 0x9E3779B9u;

    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 1f;
    public float StartSpeed = 5f;
    public float StartSize = 0.3f;
    public Vector4 StartColor = Vector4.One;

    /// <summary>Random spread of start lifetime, speed and size: each is scaled by 1 ± this (0…1).</summary>
    public float Randomness = 0.2f;

    /// <summary>Multiplier of world gravity (−9.81 m/s² on y).</summary>
    public float GravityModifier;

    /// <summary>Velocity lost per second, as a fraction (0 none).</summary>
    public float Drag;

    public int MaxParticles = 1000;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.World;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ShapeAngle = 25f;

    public float ShapeRadius = 0.1f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier = 1f;

    /// <summary>Colour multiplier at the end of life (blended from white over the life); alpha 0 fades out.</summary>
    public Vector4 EndColor = Vector4.One;

    /// <summary>Optional particle picture; without one a soft round spot is drawn.</summary>
    public Texture? Texture;

    /// <summary>Add light instead of covering (fire, sparks).</summary>
    public bool Additive;

    [NonSerialized] internal Particle[]? particles;
    [NonSerialized] internal int count;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool emitting;
    [NonSerialized] private float time;
    [NonSerialized] private float emitDebt;
    [NonSerialized] private int nextBurst;
    [NonSerialized] private uint rng;

    /// <summary>One live particle, as simulated (positions in the system's <see cref="SimulationSpace"/>).</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Size;
        public float Lifetime;
        public float Age;
        public Vector4 Color;
    }

    /// <summary>Playing: emitting or (after <see cref="Stop"/> or a finished cycle) with live particles left.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>
    /// The live particles, in no particular order, for drawing. Valid until the system next simulates, emits or
    /// clears (the next frame's effects step at the latest).
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>True while the system (or, with children, any child system) plays or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return playing || count > 0;
        Family(true);
        bool alive = false;
        foreach (var p in familyScratch) alive |= p.playing || p.count > 0;
        familyScratch.Clear();
        return alive;
    }

    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        Family(true);
        foreach (var p in familyScratch) p.PlaySelf();
        familyScratch.Clear();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(behavior);
            return;
        }
        Family(true);
        foreach (var p in familyScratch) p.StopSelf(behavior);
        familyScratch.Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }
        Family(true);
        foreach (var p in familyScratch) p.count = 0;
        familyScratch.Clear();
    }

    /// <summary>Emits <paramref name="n"/> particles now from the shape with the start values, playing or not.</summary>
    public void Emit(int n)
    {
        var none = default(EmitParams);
        Emit(none, n);
    }

    /// <summary>Emits <paramref name="n"/> particles now with the given overrides (no allocation).</summary>
    public void Emit(in EmitParams p, int n)
    {
        if (n <= 0 || MaxParticles <= 0) return;
        if (particles is null || particles.Length < MaxParticles) Grow();
        if (rng == 0) rng = seedCounter += 0x6D2B79F5u;
        var m = Transform.LocalToWorld;
        bool world = SimulationSpace == ParticleSystemSimulationSpace.World;
        for (int i = 0; i < n; i++)
        {
            if (count >= MaxParticles) return;
            ShapeSample(out var localPos, out var localDir);
            float spread = Math.Clamp(Randomness, 0f, 1f);
            ref var q = ref particles![count++];
            Vector3 pos = world ? Vector3.Transform(localPos, m) : localPos;
            Vector3 dir = world ? Vector3.Normalize(Vector3.TransformNormal(localDir, m)) : localDir;
            q.Position = p.HasPosition ? p.Position : pos;
            q.Velocity = p.HasVelocity ? p.Velocity : dir * (StartSpeed * Vary(spread));
            q.Size = p.HasStartSize ? p.StartSize : StartSize * Vary(spread);
            q.Lifetime = p.HasStartLifetime ? p.StartLifetime : StartLifetime * Vary(spread);
            q.Color = p.HasStartColor ? p.StartColor : StartColor;
            q.Age = 0f;
            if (q.Lifetime <= 0f) count--;
        }
    }

    public override void OnEnable()
    {
        EngineSystems.Get<RenderSystem>();
        RenderRegistry.Add(RenderRegistry.particleSystems, this);
        if (PlayOnAwake) PlaySelf();
    }

    public override void OnDisable() => RenderRegistry.particleSystems.Remove(this);

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> game seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (count > 0) Age(dt);
        if (!playing) return;
        if (emitting)
        {
            time += dt;
            if (RateOverTime > 0f)
            {
                emitDebt += RateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) Emit(n);
            }
            while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= time)
            {
                Emit(Bursts[nextBurst++].Count);
            }
            if (time >= Duration)
            {
                if (Looping)
                {
                    time -= Duration > 0 ? Duration : time;
                    nextBurst = 0;
                    while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= time) Emit(Bursts[nextBurst++].Count);
                }
                else
                {
                    emitting = false;
                }
            }
        }
        if (!emitting && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var ps = particles!;
        for (int i = 0; i < count;)
        {
            ref var q = ref ps[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                ps[i] = ps[--count];
                continue;
            }
            q.Velocity = (q.Velocity + g) * keep;
            q.Position += q.Velocity * dt;
            i++;
        }
    }

    private void PlaySelf()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        // A burst at time 0 fires at once.
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= 0f) Emit(Bursts[nextBurst++].Count);
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        playing = count > 0;
    }

    private void Family(bool includeInactive)
    {
        familyScratch.Clear();
        SceneObject.GetComponentsInChildren(familyScratch, includeInactive);
    }

    private void Grow()
    {
        var a = new Particle[Math.Max(MaxParticles, 1)];
        if (particles is not null) Array.Copy(particles, a, Math.Min(count, a.Length));
        particles = a;
        count = Math.Min(count, a.Length);
    }

    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            pos = dir * (ShapeRadius * MathF.Cbrt(Next01()));
            return;
        }
        float a = Next01() * MathF.Tau;
        float r = ShapeRadius * MathF.Sqrt(Next01());
        pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        float half = Math.Clamp(ShapeAngle, 0f, 90f) * MathF.PI / 180f;
        float cosT = 1 - Next01() * (1 - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
        float b = Next01() * MathF.Tau;
        dir = new Vector3(MathF.Cos(b) * sinT, MathF.Sin(b) * sinT, cosT);
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2 - 1;
        float a = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    private float Vary(float spread) => spread <= 0 ? 1f : 1f + (Next01() * 2 - 1) * spread;

    private float Next01()
    {
        // xorshift32: particles need variety, not quality, and must not touch the game's random stream.
        uint x = rng == 0 ? 1u : rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted in the world.</summary>
    World = 1,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with live particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting = 0,

    /// <summary>Stop emitting and remove every live particle.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along the object's forward, spread by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone = 0,

    /// <summary>From a ball of <see cref="ParticleSystem.ShapeRadius"/>, in every direction.</summary>
    Sphere = 1,
}
