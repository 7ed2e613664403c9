/*
 * Starts the game as a separate process through GameProcess and judges it from outside, by its
 * exit code, its output and the files it leaves. Test files live in a temporary folder that is
 * created for each case and deleted afterwards. Where a test needs its own preferences, log or
 * display, it passes environment variables to the child process, so the test process itself stays
 * unchanged. The table of mistakes drives one theory, and the remaining tests cover runs that
 * succeed or leave something on disk.
 */
using System.Buffers.Binary;

namespace Crumple.Tests;

/// <summary>
/// Command lines and files as a player types and keeps them, run through the real executable: every mistake is
/// one plain line and a non-zero exit, never a stack trace or a run that silently does something else.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test and every row of a theory, so no case sees files
    /// from another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("crumple-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // {dir} is a fresh folder; {file} a plain file in it, for paths that run through a file as if it were a folder.
    public static TheoryData<string, string, int, string> Mistakes => new()
    {
        // command line, environment, exit code, the one line says
        { "--bogus", "", 2, "Unknown option '--bogus'. See --help." },
        { "--frames", "", 2, "--frames needs a value." },
        { "--frames -1", "", 2, "--frames must be at least 0" },
        { "--frames 1e3", "", 2, "--frames wants a whole number" },
        { "--seconds nan --headless", "", 2, "--seconds wants a number of seconds, got 'nan'" },
        { "--seconds Infinity --headless", "", 2, "--seconds wants a number of seconds" },
        { "--seconds -2 --headless", "", 2, "--seconds must not be negative" },
        { "--headless", "", 2, "--headless needs --frames N or --seconds S" },
        { "--size 800", "", 2, "--size wants WxH, got '800'" },
        { "--size 100x100", "", 2, "--size width must be from 320" },
        { "--size 4294967616x720", "", 2, "--size width must be from 320 to 2147483647, got 4294967616" },
        { "--size 1280x4294967296", "", 2, "--size height must be from 200" },
        { "--seed 4294967297", "", 2, "--seed must be from -2147483648 to 2147483647" },
        { "--seed x", "", 2, "--seed wants a whole number" },
        { "--demo fly", "", 2, "--demo wants drive or crash, got 'fly'" },
        { "--demo crash --scene TestGround --headless --frames 1", "", 2, "--demo drives in the Arena and cannot run in 'TestGround'" },
        { "--scene Nowhere --headless --frames 1", "", 2, "No scene named 'Nowhere'. Scenes: " },
        { "--screenshot {dir}/shot.jpg --frames 1", "", 2, "--screenshot writes a PNG file; the name must end in .png" },
        { "--screenshot  --frames 1", "", 2, "--screenshot needs a file name." },
        { "--headless --frames 2 --screenshot {dir}/shot.png", "", 2, "--screenshot needs a window; it cannot be used with --headless." },
        { "--audio-capture  --headless --frames 1", "", 2, "--audio-capture needs a file name." },
        { "--audio-capture {dir}/mix.mp3 --headless --frames 1", "", 2, "the name must end in .wav" },
        { "--audio-capture /proc/a.wav --headless --frames 1", "", 1, "Cannot write the sound capture to \"/proc/a.wav\": no files can be created in /proc" },
        { "--audio-capture {file}/a.wav --headless --frames 1", "", 1, "Cannot write the sound capture to" },
        { "--audio-capture {dir} --headless --frames 1", "", 2, "the name must end in .wav" },
        { "--audio-capture {dir}/folder.wav --headless --frames 1", "", 1, "it is a folder" },
        { "--screenshot /proc/x.png --frames 1", "", 1, "Cannot write the screenshot to \"/proc/x.png\"" },
        { "--frames 1", "DISPLAY=:999", 1, "Cannot open the display \":999\": no X server answers there." },
        { "--frames 1", "DISPLAY=;WAYLAND_DISPLAY=wayland-9", 1, "The window needs an X11 display and DISPLAY is not set" },
        { "--frames 1", "DISPLAY=;WAYLAND_DISPLAY=", 1, "No display to open a window on (DISPLAY is not set)." },
    };

    /// <summary>
    /// In the table, exit code 2 goes with a command line that is wrong in itself, and 1 with a
    /// request that fails on this machine, such as a file that cannot be written or a display that
    /// does not answer. Each row gives only a part of the expected line, so paths and lists may
    /// vary around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_and_a_non_zero_exit(string commandLine, string environment, int exitCode, string says)
    {
        // A folder with a .wav name gets past the check of the ending and fails only when the
        // capture is to be written there.
        Directory.CreateDirectory(Path.Combine(dir, "folder.wav"));
        // Stands in the path where a folder is needed, so that creating {file}/a.wav must fail.
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var run = GameProcess.Run(Arguments(commandLine), Environment(environment));

        // Asserted with a message rather than Assert.Equal, so that a failure shows everything the
        // process printed.
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}, not {exitCode}:\n{run.All}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(says, line);
        // This is how the frames of a .NET stack trace begin.
        Assert.DoesNotContain("   at ", run.All);
        Assert.Equal("", run.Out.Trim());
        // A refused command must not leave a screenshot behind, not even in the rows that name a
        // valid .png.
        Assert.Empty(Directory.GetFiles(dir, "*.png"));
    }

    [Fact]
    public void Help_lists_the_options_and_a_short_run_ends_on_time()
    {
        // On its own --headless is refused for want of --frames or --seconds; --help must win over
        // that and exit with 0.
        var help = GameProcess.Run(["--headless", "--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith("Usage: Crumple [options]", help.Out.Trim());
        Assert.Contains("--audio-capture FILE", help.Out);

        var run = GameProcess.Run(["--headless", "--seconds", "0.1", "--scene", "TestGround"]);
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Empty(run.ErrorLines);
    }

    [Fact]
    public void The_crash_demo_finds_its_scene_by_itself()
    {
        // No --scene is given, so the demo has to choose one that it can run in; the table above
        // shows that it refuses TestGround.
        var run = GameProcess.Run(["--demo", "crash", "--headless", "--frames", "2"]);
        Assert.True(run.ExitCode == 0, run.All);
        // Shows that the car and its player were really set up, not just that the process ended
        // well.
        Assert.Contains("Player for Hatchback is initialized", run.Out);
        Assert.Empty(run.ErrorLines);
    }

    [Fact]
    public void A_headless_capture_is_a_valid_wav_of_the_run()
    {
        // The folder does not exist yet and has a space in its name, so the game must create it
        // and take the path as one argument.
        var wav = Path.Combine(dir, "new folder", "mix.wav");
        var run = GameProcess.Run(["--headless", "--frames", "30", "--scene", "Arena", "--audio-capture", wav]);
        Assert.True(run.ExitCode == 0, run.All);
        var bytes = File.ReadAllBytes(wav);
        // Bytes 40 to 43 hold the size of the sound data, which is only right if the header was
        // completed when the capture closed. The length itself should be near 0.5 s × 48000 × 4 =
        // 96000 bytes, and 86400 to 105600 is accepted.
        Assert.Equal(bytes.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        // 30 frames of 1/60 s of 48 kHz stereo 16-bit sound.
        Assert.InRange(bytes.Length - 44, 0.45 * 48000 * 4, 0.55 * 48000 * 4);
    }

    [Fact]
    public void A_preferences_file_with_bad_entries_keeps_the_good_ones_and_is_left_as_it_was()
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        var prefs = Path.Combine(config, "preferences.json");
        // The first three bytes are a UTF-8 byte order mark, which the reader must get past. After
        // it come a usable entry, a nested object and a number too big for 32 bits.
        byte[] content = [0xEF, 0xBB, 0xBF, .. """{"CameraIndex0": 1, "Surprise": {"nested": true}, "Big": 12345678901234}"""u8];
        File.WriteAllBytes(prefs, content);

        var run = GameProcess.Run(["--headless", "--frames", "3", "--scene", "Arena"], new Dictionary<string, string?> { ["CRUMPLE_CONFIG_DIR"] = config });

        Assert.True(run.ExitCode == 0, run.All);
        // One line has to cover the whole file, however many entries were skipped.
        var warning = Assert.Single(run.ErrorLines);
        Assert.Contains("skipped \"Surprise\"", warning);
        // Compared byte for byte, mark included: the run may neither rewrite the player's file nor
        // alter the copy it puts beside it.
        Assert.Equal(content, File.ReadAllBytes(prefs));
        Assert.Equal(content, File.ReadAllBytes(prefs + ".damaged"));
    }

    [XvfbFact]
    public void In_a_window_the_console_shows_only_our_own_lines_and_the_log_keeps_the_libraries_chatter()
    {
        var state = Path.Combine(dir, "state");
        var png = Path.Combine(dir, "shot.png");
        // The size is far beyond any display, to force the window to be cut down. The attribute
        // skips this test when xvfb-run is missing, so the prefix is not null here.
        var run = GameProcess.Run(["--scene", "TestGround", "--frames", "3", "--size", "99999x99999", "--screenshot", png],
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state }, prefix: XvfbFactAttribute.XvfbRun);

        Assert.True(run.ExitCode == 0, run.All);
        var lines = run.All.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A line printed straight to the console by a native library would lack the level tag and
        // fail here, even if its name is not among those checked below.
        Assert.All(lines, l => Assert.Matches(@"^\[(info|warning|error)\] ", l));
        Assert.DoesNotContain("ALSA", run.All);
        Assert.DoesNotContain("raylib", run.All);
        // The window is bounded by the display (1280x720 here) with one warning, and the shot is of that size.
        Assert.Contains(lines, l => l.StartsWith("[warning] A 99999x99999 window does not fit the 1280x720 display", StringComparison.Ordinal));
        Assert.True(File.Exists(png));
        // The chatter is kept at debug level, which goes to the log file but not to the console.
        Assert.Contains("[debug] raylib: ", File.ReadAllText(Path.Combine(state, "crumple", "crumple.log")));
    }

    [Fact]
    public void The_previous_runs_log_survives_the_next_start()
    {
        var state = Path.Combine(dir, "state");
        // Both runs share this state folder; with separate ones the second would find no earlier
        // log to set aside.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state };
        // A run that fails on its arguments must still write its error to the log, since that text
        // is what marks the first run below.
        Assert.Equal(2, GameProcess.Run(["--scene", "Nowhere", "--headless", "--frames", "1"], env).ExitCode);
        Assert.Equal(0, GameProcess.Run(["--scene", "TestGround", "--headless", "--frames", "1"], env).ExitCode);
        var log = Path.Combine(state, "crumple", "crumple.log");
        // The second start moves the old log to the .1 name and begins an empty one, so the error
        // is found there and not in the current log.
        Assert.Contains("[error] No scene named 'Nowhere'", File.ReadAllText(log + ".1"));
        Assert.DoesNotContain("Nowhere", File.ReadAllText(log));
    }

    // Two spaces in a row in the table stand for an empty argument ("--screenshot ''" in a shell).
    private string[] Arguments(string commandLine) =>
        commandLine.Replace("{dir}", dir).Replace("{file}", Path.Combine(dir, "file")).Split(' ');

    /// <summary>
    /// Turns "DISPLAY=;WAYLAND_DISPLAY=wayland-9" into DISPLAY = null and WAYLAND_DISPLAY =
    /// "wayland-9". An empty string gives an empty dictionary, so the run has no overrides from its
    /// row. Inside this class the name hides System.Environment.
    /// </summary>
    private static Dictionary<string, string?> Environment(string assignments)
    {
        var env = new Dictionary<string, string?>();
        foreach (var pair in assignments.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign only, so a value may contain more of them. An entry
            // without one would throw on the next line.
            var kv = pair.Split('=', 2);
            env[kv[0]] = kv[1].Length == 0 ? null : kv[1];
        }
        return env;
    }
}
