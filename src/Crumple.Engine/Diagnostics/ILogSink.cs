namespace Crumple.Engine.Diagnostics;

/// <summary>Receives every line written through <see cref="Log"/>.</summary>
public interface ILogSink
{
    /// <summary>Called synchronously for each line, on the thread that logged it. Must not throw.</summary>
    void Write(LogLevel level, string message);
}
