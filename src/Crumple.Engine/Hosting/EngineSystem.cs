namespace Crumple.Engine.Hosting;

/// <summary>
/// A process-wide service the loop drives at fixed points (physics, particles, audio). Systems are made on first
/// use through <see cref="EngineSystems.Get{T}"/> and live across scene loads.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Before the components' FixedUpdate, once per fixed step (physics puts true poses back here).</summary>
    public virtual void BeforeFixedUpdate() { }

    /// <summary>After every component's FixedUpdate, once per fixed step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the frame's fixed steps, before Update (pose interpolation).</summary>
    public virtual void AfterFixedSteps(float alpha) { }

    /// <summary>After LateUpdate, before drawing (particles, trails, the audio mix).</summary>
    public virtual void LateFrame(float dt) { }

    /// <summary>Drops all state (tests and shutdown).</summary>
    public virtual void Reset() { }
}
