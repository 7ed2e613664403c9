namespace Crumple.Engine.Diagnostics;

/// <summary>
/// Writes "[level] message" lines: information to standard output, warnings and errors to standard error;
/// debug details are left to the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The instance registered by default.</summary>
    public static ConsoleLogSink Shared { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug) return;
        // The one place the engine may write to the console: this is where Log's lines go there.
#pragma warning disable RS0030
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
        writer.WriteLine($"{Log.Prefix(level)} {message}");
    }
}
