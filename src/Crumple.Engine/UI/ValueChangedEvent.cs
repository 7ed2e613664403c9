/*
 * Holds the listeners in one multicast delegate and calls each inside its own try block, so one
 * that throws is logged and the rest still run.
 */
namespace Crumple.Engine.UI;

/// <summary>A UI callback list with the new value (toggles, sliders). Like <see cref="UIEvent"/>, not cloned.</summary>
public sealed class ValueChangedEvent<T>
{
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke(T value)
    {
        // Delegates are immutable, so adding or removing listeners during the call affects only
        // later ones.
        var l = listeners;
        if (l is null) return;
        // Skips the array GetInvocationList would allocate.
        if (l.HasSingleTarget)
        {
            Run(l, value);
            return;
        }
        foreach (var d in l.GetInvocationList()) Run((Action<T>)d, value);
    }

    private static void Run(Action<T> a, T value)
    {
        try
        {
            a(value);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error("UI listener failed", e);
        }
    }
}
