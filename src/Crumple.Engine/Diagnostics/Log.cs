using System.Globalization;

namespace Crumple.Engine.Diagnostics;

/// <summary>
/// The game's log. Lines go to every registered sink; by default only the console sink is
/// registered, the host adds the file sink at start-up. Formatted overloads use the invariant culture.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Copy-on-write so a sink may add or remove sinks while a line is being written.
    private static ILogSink[] _sinks = [ConsoleLogSink.Shared];

    /// <summary>The sinks currently receiving lines (a snapshot).</summary>
    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0) return;
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            var next = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, next, 0, i);
            Array.Copy(_sinks, i + 1, next, i, _sinks.Length - i - 1);
            _sinks = next;
        }
    }

    /// <summary>Removes every sink, the console included.</summary>
    public static void ClearSinks()
    {
        lock (Gate) _sinks = [];
    }

    /// <summary>Back to the start-up state: the console sink only.</summary>
    public static void ResetSinks()
    {
        lock (Gate) _sinks = [ConsoleLogSink.Shared];
    }

    /// <summary>Writes one line to all sinks. A sink that throws is skipped for that line.</summary>
    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (Exception)
            {
                // Logging must never take the game down.
            }
        }
    }

    /// <summary>A detail for the log file only.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, prefixed by what was being done.</summary>
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    public static void Info(string format, object? arg0) => Write(LogLevel.Info, Format(format, arg0));

    public static void Info(string format, object? arg0, object? arg1) => Write(LogLevel.Info, Format(format, arg0, arg1));

    public static void Info(string format, object? arg0, object? arg1, object? arg2) => Write(LogLevel.Info, Format(format, arg0, arg1, arg2));

    public static void Warning(string format, object? arg0) => Write(LogLevel.Warning, Format(format, arg0));

    public static void Warning(string format, object? arg0, object? arg1) => Write(LogLevel.Warning, Format(format, arg0, arg1));

    public static void Warning(string format, object? arg0, object? arg1, object? arg2) => Write(LogLevel.Warning, Format(format, arg0, arg1, arg2));

    public static void Error(string format, object? arg0) => Write(LogLevel.Error, Format(format, arg0));

    public static void Error(string format, object? arg0, object? arg1) => Write(LogLevel.Error, Format(format, arg0, arg1));

    public static void Error(string format, object? arg0, object? arg1, object? arg2) => Write(LogLevel.Error, Format(format, arg0, arg1, arg2));

    /// <summary>The prefix used by text sinks: "[debug]", "[info]", "[warning]" or "[error]".</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug]",
        LogLevel.Warning => "[warning]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };

    private static string Format(string format, object? arg0) => string.Format(CultureInfo.InvariantCulture, format, arg0);

    private static string Format(string format, object? arg0, object? arg1) => string.Format(CultureInfo.InvariantCulture, format, arg0, arg1);

    private static string Format(string format, object? arg0, object? arg1, object? arg2) =>
        string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2);
}
