/*
 * Checks that Launcher.ReportCrash writes the whole exception to the log file, prints one short
 * line to the console and returns exit code 70. The log goes into a temporary folder made for the
 * test instance, which Dispose removes.
 */
using Crumple.Engine.Diagnostics;

namespace Crumple.Tests;

[Collection(EngineCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("crumple-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which one merely constructed lacks;
    /// the test looks for this method's name in it.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the wheel fell off");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void An_unexpected_error_goes_to_the_log_file_in_full_and_to_the_console_in_one_line()
    {
        var path = Path.Combine(dir, "crumple.log");
        var console = new StringWriter();
        // Console.Error is process-wide, so the finally block puts it back even when ReportCrash
        // throws.
        var oldError = Console.Error;
        int code;
        Console.SetError(console);
        try
        {
            // Disposed at the end of the try block, before the log is read below.
            using var sink = new FileLogSink(path);
            code = Launcher.ReportCrash(Thrown(), sink);
        }
        finally
        {
            Console.SetError(oldError);
        }

        Assert.Equal(70, code);
        var line = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"[error] Crumple stopped on an unexpected error: InvalidOperationException: the wheel fell off (details in {path})", line.Trim());
        string log = File.ReadAllText(path);
        Assert.StartsWith("[error] Crumple stopped on an unexpected error: System.InvalidOperationException: the wheel fell off", log);
        Assert.Contains(nameof(Thrown), log); // the stack trace
    }
}
