namespace Crumple.Engine.UI;

/// <summary>
/// A UI callback list without arguments (button clicks). Listeners are runtime wiring: a cloned control starts
/// with none. A throwing listener is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        var l = listeners;
        if (l is null) return;
        if (l.HasSingleTarget)
        {
            Run(l);
            return;
        }
        foreach (var d in l.GetInvocationList()) Run((Action)d);
    }

    private static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error("UI listener failed", e);
        }
    }
}
