/*
 * Tests the static Log class and its sinks: the memory sink that tests read back, the file sink,
 * and the console output that ResetSinks brings back. Messages go in through Log's level methods,
 * which pass them to each registered sink, or straight to a sink's Write where only the file
 * matters. Sinks, console writers and environment variables are shared by the whole process, so
 * tests put back what they change, in Dispose or in a finally block. File contents are read only
 * after the sink's using scope has closed it.
 */
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, so log files from one cannot be found by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crumple-log-").FullName;

    public void Dispose()
    {
        // Restores the default sinks before the folder goes, so that Log no longer holds a sink
        // writing into it.
        Log.ResetSinks();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Memory_sink_keeps_plain_messages_with_levels()
    {
        var mem = new MemoryLogSink();
        Log.AddSink(mem);
        Log.AddSink(mem); // added once only
        Log.Info("GroundDetection has been created");
        Log.Warning("Speed {0} over {1}", 12.5f, 10);
        Log.Error("x={0}, y={1}, z={2}", 1, 2, 3);

        // Three messages give three lines although the sink was added twice; a second registration
        // would have made six.
        Assert.Equal(3, mem.Lines.Count);
        Assert.Equal(new LogLine(LogLevel.Info, "GroundDetection has been created"), mem.Lines[0]);
        Assert.True(mem.Contains("GroundDetection has been created"));
        // Contains wants the whole message, ContainsText just a part of it. With a level given,
        // that has to match too.
        Assert.False(mem.Contains("GroundDetection"));
        Assert.True(mem.ContainsText("GroundDetection"));
        Assert.True(mem.Contains(LogLevel.Warning, "Speed 12.5 over 10"));
        Assert.False(mem.Contains(LogLevel.Info, "Speed 12.5 over 10"));
        Assert.Equal(1, mem.Count(LogLevel.Error));
        Assert.Equal("x=1, y=2, z=3", mem.Lines[2].Text);

        Log.RemoveSink(mem);
        Log.Info("after removal");
        // The message sent after removal must not arrive, while the earlier lines stay until
        // Clear.
        Assert.Equal(3, mem.Lines.Count);
        mem.Clear();
        Assert.Empty(mem.Lines);
    }

    /// <summary>
    /// Fails on each write, to show that Log keeps a sink's exception to itself.
    /// </summary>
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }

    [Fact]
    public void A_throwing_sink_does_not_stop_the_others()
    {
        Log.ClearSinks();
        var mem = new MemoryLogSink();
        // Added first on purpose: an exception that got out of it would keep the message from
        // reaching the memory sink behind it.
        Log.AddSink(new ThrowingSink());
        Log.AddSink(mem);
        Log.Error("still logged");
        Assert.True(mem.Contains("still logged"));
    }

    [Fact]
    public void File_sink_starts_a_new_file_and_prefixes_levels()
    {
        // The "nested" folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(_dir, "nested", "crumple.log");
        using (var first = new FileLogSink(path))
        {
            Assert.True(first.IsOpen);
            first.Write(LogLevel.Info, "old run");
        }
        // Opening the same path again drops the "old run" line, as the final comparison of the
        // whole file shows.
        using (var sink = new FileLogSink(path))
        {
            Log.ClearSinks();
            Log.AddSink(sink);
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("bad");
        }
        Assert.Equal(["[info] hello", "[warning] careful", "[error] bad"], File.ReadAllLines(path));
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        var path = Path.Combine(_dir, "crumple.log");
        // Each sink is closed at the end of its turn, so the next one can move the finished file
        // to ".1". The third run replaces the first one's log there, which leaves the text "first
        // run" in neither file.
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = new FileLogSink(path, keepPrevious: true);
            sink.Write(LogLevel.Error, run + " run");
        }
        Assert.Equal(["[error] third run"], File.ReadAllLines(path));
        Assert.Equal(["[error] second run"], File.ReadAllLines(path + ".1"));
    }

    [Fact]
    public void Debug_lines_go_to_the_file_and_not_to_the_console()
    {
        var path = Path.Combine(_dir, "debug.log");
        var output = new StringWriter();
        var oldOut = Console.Out;
        // Redirected before ResetSinks puts the console output back, so the info line ends up in
        // the StringWriter.
        Console.SetOut(output);
        try
        {
            using var sink = new FileLogSink(path);
            Log.ResetSinks();
            Log.AddSink(sink);
            Log.Debug("native chatter");
            Log.Info("our line");
        }
        finally
        {
            // Put back even when logging throws, or later tests would print into this writer.
            Console.SetOut(oldOut);
        }
        Assert.Equal("[info] our line", output.ToString().Trim());
        Assert.Equal(["[debug] native chatter", "[info] our line"], File.ReadAllLines(path));
    }

    [Fact]
    public void File_sink_that_cannot_open_goes_quiet_after_one_console_warning()
    {
        // A regular file where the folder should be.
        var blocker = Path.Combine(_dir, "blocker");
        // A path below a regular file cannot be opened whatever the user's rights, so the failure
        // does not depend on who runs the test.
        File.WriteAllText(blocker, "");
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        try
        {
            using var sink = new FileLogSink(Path.Combine(blocker, "crumple.log"));
            // The constructor must not throw: a program has to run on without its log.
            Assert.False(sink.IsOpen);
            sink.Write(LogLevel.Error, "dropped");
            sink.Write(LogLevel.Error, "dropped again");
        }
        finally
        {
            Console.SetError(oldErr);
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One failed open and two dropped writes together give a single warning on the error
        // stream.
        Assert.Single(lines);
        Assert.StartsWith("[warning] Log file", lines[0]);
    }

    [Fact]
    public void Default_log_path_follows_xdg_state_home()
    {
        var old = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            // DefaultPath has to look at the variable on each read, since both cases are checked
            // in one process.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "crumple", "crumple.log"), FileLogSink.DefaultPath);
            // Null removes the variable, which leads to the fallback under the home folder.
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "state", "crumple", "crumple.log"), FileLogSink.DefaultPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", old);
        }
    }
}
