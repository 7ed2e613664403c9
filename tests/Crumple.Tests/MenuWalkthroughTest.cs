/*
 * Plays the built game in a window on a private virtual display, sending input with xdotool and
 * following progress through the game's log file. StartDisplay has to run before StartGame, which
 * hands the game the display name and points its settings, state and data at a temporary root. A
 * typical step sends input, waits for a log line that shows the game reacted, and on the main
 * screens takes a screenshot and tests pixels in it. Both starts share the root, so the second one
 * runs with the settings the first one saved.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Tests;

/// <summary>
/// A player's first session in the real window on a private virtual display, driven with xdotool: menu, the
/// third car, the scene picker, the Arena, five seconds of throttle, the pause menu, options (quality and a key),
/// quit; then a second start that drives with the rebound key. Screenshots of each screen are checked.
/// </summary>
public sealed partial class MenuWalkthroughTest : IDisposable
{
    // Where the controls sit on the 1280×720 window (layout units are pixels at this size).
    private static readonly (int X, int Y) NextCar = (592, 496);
    private static readonly (int X, int Y) Drive = (1080, 254);
    private static readonly (int X, int Y) PickerDrive = (810, 664);
    private static readonly (int X, int Y) PauseOptions = (440, 345);
    private static readonly (int X, int Y) PauseQuit = (440, 543);
    private static readonly (int X, int Y) QualityNext = (957, 332);
    private static readonly (int X, int Y) ControlsTab = (670, 82);
    private static readonly (int X, int Y) ChangeViewKey = (880, 160);
    private static readonly (int X, int Y) OptionsBack = (1090, 636);

    private readonly string root = Path.Combine(Path.GetTempPath(), "crumple-walkthrough-" + Guid.NewGuid().ToString("N"));
    private Process? xvfb;
    private string display = "";
    private Process? game;
    /// <summary>
    /// Console lines of the current run, added by the process callbacks on other threads under a
    /// lock on this list.
    /// </summary>
    private readonly List<string> output = [];

    /// <summary>
    /// The game goes before the display it draws on, and the folder last, when neither process is
    /// running any more. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
        game?.Dispose();
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowInputFact]
    public void A_first_session_through_the_menu_the_arena_the_pause_menu_and_options_and_a_second_start()
    {
        StartDisplay();
        Directory.CreateDirectory(root);

        StartGame();
        WaitFor("Menu ready", 120);
        Check(Shot("menu"), "menu", img => IsAccent(Pixel(img, (950, 240))), "the DRIVE button");
        Click(NextCar);
        WaitFor("Showroom: Coupe", 30);
        Click(NextCar);
        WaitFor("Showroom: Rally", 30);
        Check(Shot("showroom"), "showroom", img => IsAccent(Pixel(img, (950, 240))), "the DRIVE button");
        Click(Drive);
        WaitFor("Menu: scene picker", 30);
        Pause(0.5);
        // The accent pixel tests the frame; the colour count tests the picture inside it, since a
        // flat panel would give only a few colours among the 40 by 30 samples.
        Check(Shot("picker"), "picker", img => IsAccent(Pixel(img, (640, 132))) && Colours(img, 320, 140, 960, 490) > 40,
            "a framed picture of the scene");
        Click(PickerDrive);
        WaitFor("Player for Rally is initialized", 90);

        // Five seconds of throttle give the car time to pass the 15 km/h that the pause line's top
        // speed must reach below.
        Key("Up", hold: 5.0);
        Check(Shot("driving"), "driving", img => IsSky(Pixel(img, (640, 20))), "sky over the Arena");
        Key("Escape");
        var paused = WaitFor("Paused: ", 30);
        var top = int.Parse(TopSpeedRegex().Match(paused).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(top >= 15, "the car drove: " + paused);
        Check(Shot("paused"), "pause menu", img => IsAccent(Pixel(img, (305, 200))), "the RESUME button");

        Click(PauseOptions);
        WaitFor("Options: open", 30);
        Pause(0.5);
        Check(Shot("options"), "options", img => IsAccent(Pixel(img, (1020, 624))), "the BACK button");
        Click(QualityNext);
        var quality = WaitFor("Quality: ", 30);
        Click(ControlsTab);
        WaitFor("Options: controls page", 30);
        Click(ChangeViewKey);
        // No log line is awaited between the click and the key press, so this pause gives the game
        // time to start listening for the new key.
        Pause(1.0);
        Key("v");
        WaitFor("Control \"Change view\" (ChangeView.PositiveKey): V", 30);
        Pause(0.5);
        Check(Shot("controls"), "controls page", img => IsAccent(Pixel(img, (670, 111))), "the CONTROLS tab's mark");
        Click(OptionsBack);
        WaitFor("Options: closed", 30);
        Click(PauseQuit);
        Assert.True(game!.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit:\n" + Output());
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{Output()}");
        Assert.Contains(output, l => l.Contains("Quit requested", StringComparison.Ordinal));
        Assert.Contains("[info] Quality: ", quality);
        // Preference answers -1 for a missing file or key, so this shows that the quality choice
        // was saved.
        Assert.NotEqual(-1, Preference("Quality"));
        // 86 is the character code of a capital V.
        Assert.Equal(86, Preference("Bind.ChangeView.PositiveKey"));

        // Second start, straight into the Arena: C no longer changes the view, V does.
        StartGame("--scene", "Arena");
        WaitFor("Player for Hatchback is initialized", 90);
        Pause(1.0);
        Key("c");
        Pause(1.0);
        Key("v");
        Pause(1.0);
        Key("Escape");
        WaitFor("Paused: ", 30);
        Click(PauseQuit);
        Assert.True(game!.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit:\n" + Output());
        Assert.Equal(0, game.ExitCode);
        // Two keys were pressed but only V should count, which leaves the view index at 1.
        Assert.Equal(1, Preference("CameraIndex0"));
    }

    [GeneratedRegex(@"Top speed ([0-9]+) km/h")]
    private static partial Regex TopSpeedRegex();

    /// <summary>
    /// Looks for a free display number, starting at a point that depends on the process id so that
    /// parallel runs tend to begin apart. Process 1234 tries 234, 241, 248 and so on, below 500.
    /// </summary>
    private void StartDisplay()
    {
        for (int n = 200 + Environment.ProcessId % 50; n < 500; n += 7)
        {
            // A socket or a lock file means that another server has this number.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            // The socket appears once the server takes connections. A server that has exited,
            // perhaps because another took the number first, is not accepted even if a socket
            // exists.
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                display = $":{n}";
                return;
            }
            xvfb.Kill();
            xvfb.Dispose();
            // Cleared so that Dispose does not query a process object that is already disposed.
            xvfb = null;
        }
        Assert.Fail("could not start a virtual display");
    }

    /// <summary>
    /// Starts the game with a fresh output list and log position. The root folder is kept between
    /// calls, which is how the rebound key reaches the second start.
    /// </summary>
    private void StartGame(params string[] args)
    {
        lock (output) output.Clear();
        logRead = 0;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Game.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // LogFile and Preference build their paths from these same folders, so a change here has
        // to be made there too.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(root, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        psi.Environment["CRUMPLE_CONFIG_DIR"] = Path.Combine(root, "config", "crumple");
        // No pictures folder in a fresh home: screenshots land under XDG_DATA_HOME.
        psi.Environment["HOME"] = Path.Combine(root, "home");
        Directory.CreateDirectory(Path.Combine(root, "home"));
        game = Process.Start(psi)!;
        // A null Data marks the end of the stream, not an empty line.
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    private string Output()
    {
        lock (output) return string.Join('\n', output);
    }

    // The log file of the run (debug lines included), read in order: each wait starts after the line the last
    // one found, so a marker from an earlier step cannot answer a later one.
    private int logRead;

    /// <summary>
    /// Like TryWaitFor, but a timeout fails the test with the log and console output in the
    /// message. The return after Assert.Fail is there for the compiler.
    /// </summary>
    private string WaitFor(string text, double seconds)
    {
        var line = TryWaitFor(text, seconds);
        if (line is not null) return line;
        Assert.Fail($"no \"{text}\" within {seconds} s:\n{string.Join('\n', ReadLog(LogFile))}\n{Output()}");
        return "";
    }

    private string LogFile => Path.Combine(root, "state", "crumple", "crumple.log");

    /// <summary>
    /// Rereads the log every tenth of a second and returns the first line from logRead on that
    /// contains the text, or null when time runs out. A match at index 14 sets logRead to 15; a
    /// timeout leaves it unchanged.
    /// </summary>
    private string? TryWaitFor(string text, double seconds)
    {
        var file = LogFile;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var lines = ReadLog(file);
            for (int i = logRead; i < lines.Length; i++)
            {
                if (!lines[i].Contains(text, StringComparison.Ordinal)) continue;
                logRead = i + 1;
                return lines[i];
            }
            // Checked after the search, so a game that had already ended can still answer with a
            // line it wrote, while a dead one fails at once instead of using up the timeout.
            Assert.False(game!.HasExited, $"the game ended while waiting for \"{text}\":\n{Output()}");
            Thread.Sleep(100);
        }
        return null;
    }

    private static string[] ReadLog(string file)
    {
        try
        {
            // The sharing flags allow reading while the game holds the file open for writing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            // A log or folder that does not exist yet also raises an IOException; it counts as an
            // empty log and the caller polls again.
            return [];
        }
    }

    private static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Runs one xdotool command against the private display and waits for it, up to ten seconds, so
    /// that successive commands arrive in order.
    /// </summary>
    private void XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10000);
    }

    // Held long enough for a frame to see it even when the software renderer runs slowly.
    private void Click((int X, int Y) at)
    {
        XDo("mousemove", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Pause(0.4);
        XDo("mousedown", "1");
        Pause(0.4);
        XDo("mouseup", "1");
    }

    /// <summary>
    /// The key goes down and up in separate commands, so it stays down for at least the hold time.
    /// </summary>
    private void Key(string key, double hold = 0.4)
    {
        XDo("keydown", key);
        Pause(hold);
        XDo("keyup", key);
    }

    /// <summary>
    /// Asks the game for a screenshot (F12) and returns the file it wrote. The window reads F12 itself, unlatched:
    /// a tap shorter than a slow frame can be missed, so it asks again.
    /// </summary>
    private string Shot(string what)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Key("F12", hold: 0.6);
            var line = TryWaitFor("Screenshot saved to ", 12);
            if (line is null) continue;
            // The path is whatever follows the marker on the log line.
            var path = line[(line.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + "Screenshot saved to ".Length)..].Trim();
            Assert.True(File.Exists(path), $"{what}: no file at {path}");
            return path;
        }
        Assert.Fail($"{what}: no screenshot after three presses of F12:\n{Output()}");
        return "";
    }

    /// <summary>
    /// Fails unless the picture is 1280 wide, shows more than 40 colours and passes the probe. The
    /// colour count comes first, so a blank screen is reported as blank and not as a misplaced
    /// control.
    /// </summary>
    private void Check(string png, string what, Func<Image, bool> probe, string expected)
    {
        var image = RL.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            int colours = Colours(image, 0, 0, 1280, 720);
            Assert.True(colours > 40, $"{what}: only {colours} colours, the screen looks blank");
            if (!probe(image))
            {
                // Keep the picture for a look.
                var kept = Path.Combine(Path.GetTempPath(), $"crumple-walkthrough-{what.Replace(' ', '-')}.png");
                File.Copy(png, kept, overwrite: true);
                Assert.Fail($"{what}: {expected} is not where it should be (kept as {kept})");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts distinct colours on a coarse grid, every 16 pixels across and 12 down; the whole
    /// window gives 80 by 60 samples. The right and bottom limits are exclusive.
    /// </summary>
    private static int Colours(Image image, int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<uint>();
        for (int y = y0; y < y1; y += 12)
            for (int x = x0; x < x1; x += 16)
            {
                var c = RL.GetImageColor(image, x, y);
                // Dropping the two low bits of each channel merges near shades: 200 and 203 both
                // become 50, while 204 becomes 51. The channels are then packed eight bits apart
                // into one number.
                set.Add((uint)((c.R >> 2) | (c.G >> 2) << 8 | (c.B >> 2) << 16));
            }
        return set.Count;
    }

    private static Color Pixel(Image image, (int X, int Y) at) => RL.GetImageColor(image, at.X, at.Y);

    /// <summary>
    /// Ranges, not one exact value, so that shading on the orange controls still passes.
    /// </summary>
    private static bool IsAccent(Color c) => c.R > 200 && c.G is > 100 and < 210 && c.B < 110;

    /// <summary>
    /// Blue has to be bright and also lead red by more than 15, so white and grey fail: 120, 170,
    /// 220 passes and 255, 255, 255 does not.
    /// </summary>
    private static bool IsSky(Color c) => c.B > 150 && c.B > c.R + 15;

    /// <summary>
    /// Reads a whole-number setting from the file the game saved, or -1 when the file or the key is
    /// missing.
    /// </summary>
    private int Preference(string key)
    {
        var file = Path.Combine(root, "config", "crumple", "preferences.json");
        if (!File.Exists(file)) return -1;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }
}
