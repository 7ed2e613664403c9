using System.Collections;

namespace Crumple.Engine.Scenes;

/// <summary>Handle of a running timed routine; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    // Nested iterators run as a stack: yielding an IEnumerator runs it to completion first.
    internal readonly List<IEnumerator> stack = new(2);
    internal Wait.WaitKind waitKind;
    internal double resumeAt;
    internal long resumeFrame;
    internal Routine? waitFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    public Component Owner { get; }

    /// <summary>False once the routine finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it does not resume again.</summary>
    public void Stop() => IsRunning = false;
}
