namespace Crumple.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for the log file (native libraries' own chatter, for instance); the console leaves it out.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
