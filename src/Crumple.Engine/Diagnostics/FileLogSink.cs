namespace Crumple.Engine.Diagnostics;

/// <summary>
/// Appends "[level] message" lines to a log file that is started anew when the sink is created
/// (once per program start); the default log keeps the previous run's file beside it, so the log of a
/// run that went wrong survives the next start. If the file cannot be opened or written, one console
/// warning is printed and the sink goes quiet; it never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    /// <summary>
    /// Opens (truncating) the file at <paramref name="path"/>, creating its folder. With
    /// <paramref name="keepPrevious"/> an existing file is first renamed to <see cref="PreviousPath"/>.
    /// </summary>
    public FileLogSink(string path, bool keepPrevious = false)
    {
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (keepPrevious && File.Exists(path)) File.Move(path, PreviousPath, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e);
        }
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>Where the previous run's log is kept: the path with ".1" appended.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>False once the file could not be opened or written.</summary>
    public bool IsOpen => _writer is not null;

    /// <summary>
    /// $XDG_STATE_HOME/crumple/crumple.log, or ~/.local/state/crumple/crumple.log when the variable
    /// is unset, empty or not an absolute path.
    /// </summary>
    public static string DefaultPath
    {
        get
        {
            var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
                state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return System.IO.Path.Combine(state, "crumple", "crumple.log");
        }
    }

    /// <summary>
    /// Opens the default log file, keeping the previous run's as crumple.log.1. When that is impossible the
    /// console gets one warning and the returned sink is inert (<see cref="IsOpen"/> false, lines are dropped),
    /// so callers can add it unconditionally.
    /// </summary>
    public static FileLogSink OpenDefault() => new(DefaultPath, keepPrevious: true);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.Write(Log.Prefix(level));
                _writer.Write(' ');
                _writer.WriteLine(message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private void Fail(Exception e)
    {
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); } catch (IOException) { }
        // Straight to the console: going through Log could loop back into this sink.
        ConsoleLogSink.Shared.Write(LogLevel.Warning, $"Log file \"{Path}\" cannot be written, file logging is off: {e.Message}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); } catch (IOException) { }
            _writer = null;
        }
    }
}
