namespace Crumple.Engine.Diagnostics;

/// <summary>Keeps every line in memory with the message exactly as logged (no prefix); for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = [];

    /// <summary>Lines in the order logged. Live view: it grows as more lines arrive.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add(new LogLine(level, message));
    }

    /// <summary>True when some line's message equals <paramref name="message"/> exactly.</summary>
    public bool Contains(string message) => Count(message) > 0;

    /// <summary>True when some line of the given level has exactly this message.</summary>
    public bool Contains(LogLevel level, string message)
    {
        lock (_lines)
        {
            foreach (var l in _lines)
                if (l.Level == level && l.Text == message) return true;
        }
        return false;
    }

    /// <summary>True when some line's message contains <paramref name="text"/> (ordinal).</summary>
    public bool ContainsText(string text)
    {
        lock (_lines)
        {
            foreach (var l in _lines)
                if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Number of lines whose message equals <paramref name="message"/> exactly.</summary>
    public int Count(string message)
    {
        int n = 0;
        lock (_lines)
        {
            foreach (var l in _lines)
                if (l.Text == message) n++;
        }
        return n;
    }

    /// <summary>Number of lines of a level.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        lock (_lines)
        {
            foreach (var l in _lines)
                if (l.Level == level) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
