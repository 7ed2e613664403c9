/*
 * Turns the argument list into one LaunchOptions object that callers can read but not change.
 * Parse walks the list with a single index: switches set a property, and options with a value take
 * the next word and pass it, where needed, through ParseLong, ParseSeconds or ParseFile. Rules
 * that involve two options are checked after the loop, so the order on the command line does not
 * matter to them. A rejected argument ends parsing with an ArgumentException, which Launcher.Run
 * prints before returning ExitCode.Usage.
 */
using System.Globalization;

namespace Crumple;

/// <summary>The command line, parsed.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero stands for "not given", so --frames 0 does not satisfy the check that --headless has a
    /// limit.
    /// </summary>
    public long Frames { get; private set; }
    public double Seconds { get; private set; }
    /// <summary>
    /// Null lets Launcher.Play pick the demo scene or the start scene. The name is not checked
    /// here, because scenes are registered only after parsing.
    /// </summary>
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    public string? AudioCapture { get; private set; }
    /// <summary>
    /// Host.WindowOptions turns touch on for this or Mobile, but only Mobile also sets
    /// GameTime.IsMobilePlatform.
    /// </summary>
    public bool Touch { get; private set; }
    public bool Mobile { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Null rather than 0 means "not given", so 0 and negative numbers stay usable as seeds;
    /// Launcher.Play then seeds from the tick count.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>The scripted drive asked for ("drive" or "crash"), or null.</summary>
    public string? Demo { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Laps of a race (--laps N), or null for the scene's own count.</summary>
    public int? Laps { get; private set; }
    /// <summary>No player car: computer drivers only, the view follows the leader.</summary>
    public bool AIOnly { get; private set; }
    /// <summary>Draw the computer drivers' routes.</summary>
    public bool ShowRoute { get; private set; }

    /// <summary>The advert provider asked for: "none" (the default) or "house" (the game's own adverts).</summary>
    public string Adverts { get; private set; } = "none";

    /// <summary>True when --size or --fullscreen chose the window, so the stored window settings stay unused.</summary>
    public bool WindowGiven { get; private set; }

    /// <summary>
    /// Printed by Launcher.Run for --help. The text is kept by hand, so a new case, default or
    /// limit in Parse needs its line changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Crumple [options]
          --scene NAME          start in scene NAME instead of the menu
          --headless            run without a window or sound (needs --frames or --seconds to end)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of real time
          --screenshot FILE     save a PNG of the last frame (of --frames or --seconds; else the first) and exit
          --audio-capture FILE  also write the sound mix to a WAV file
          --fullscreen          start fullscreen (F11 toggles)
          --size WxH            window size (default 1280x720; at most what the display shows)
          --mobile              use the phone layout with on-screen touch controls (the mouse acts as a finger)
          --touch               the mouse acts as one finger
          --demo [drive|crash]  a scripted drive in the Arena (the scene it needs); "crash" hits the crash wall at 72 km/h
          --seed N              seed of the game's random numbers
          --laps N              laps of a race (Circuit; default 3)
          --ai-only             no player car: computer drivers only, the view follows the leader
          --show-route          draw the computer drivers' routes, their overtaking room and speed limits
          --adverts none|house  adverts before a restart or a return to the menu: none (default) or the game's own
          --help                show this text
        """;

    /// <summary>Parses the arguments; unknown or malformed ones raise <see cref="ArgumentException"/> with a readable message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the value of the current option and moves the shared index onto it, so the
            // loop's own step lands on the next option. With --frames 60 --headless, i goes from 0
            // to 1 here and the loop continues at 2. A word starting with a dash is taken as well,
            // which is what lets --seed -5 work.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            // Names match exactly, case included. An option given twice keeps its last value,
            // since each case overwrites the property.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseLong(a, Next(), 0, long.MaxValue); break;
                case "--seconds": o.Seconds = ParseSeconds(a, Next()); break;
                case "--scene": o.Scene = Next(); break;
                case "--screenshot": o.Screenshot = ParseFile(a, Next(), ".png"); break;
                case "--audio-capture": o.AudioCapture = ParseFile(a, Next(), ".wav"); break;
                case "--touch": o.Touch = true; break;
                case "--mobile": o.Mobile = true; break;
                // WindowGiven keeps Host.Configure from posting RestoreDisplay, which would
                // otherwise put the stored window settings over this choice.
                case "--fullscreen": o.Fullscreen = o.WindowGiven = true; break;
                case "--adverts":
                    o.Adverts = Next();
                    if (o.Adverts is not ("none" or "house")) throw new ArgumentException($"--adverts wants none or house, got '{o.Adverts}'.");
                    break;
                case "--demo":
                    // The mode is optional: a following word that is not an option names it.
                    o.Demo = i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : "drive";
                    // The word was already consumed as the mode, so --demo fast fails here and not
                    // as an unknown option.
                    if (o.Demo is not ("drive" or "crash")) throw new ArgumentException($"--demo wants drive or crash, got '{o.Demo}'.");
                    break;
                // ParseLong checks the int range on the long value first, so the cast cannot cut
                // off digits.
                case "--seed": o.Seed = (int)ParseLong(a, Next(), int.MinValue, int.MaxValue); break;
                case "--laps": o.Laps = (int)ParseLong(a, Next(), 1, 99); break;
                case "--ai-only": o.AIOnly = true; break;
                case "--show-route": o.ShowRoute = true; break;
                case "--size":
                    {
                        var v = Next();
                        // 1280x720 gives two parts. 1280 gives one and 1x2x3 gives three, both
                        // refused below; x720 gives an empty width, which ParseLong refuses.
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2) throw new ArgumentException($"--size wants WxH, got '{v}'.");
                        o.Width = (int)ParseLong("--size width", parts[0], 320, int.MaxValue);
                        o.Height = (int)ParseLong("--size height", parts[1], 200, int.MaxValue);
                        o.WindowGiven = true;
                        break;
                    }
                case "--help" or "-h": o.Help = true; break;
                // Bare words end up here too, as nothing is accepted by position.
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // Asking for help is never a mistake, whatever else is on the line.
        if (o.Help) return o;
        // Runs after the loop so that --headless may stand before --frames or --seconds.
        if (o.Headless && o.Frames == 0 && o.Seconds == 0)
            throw new ArgumentException("--headless needs --frames N or --seconds S to know when to stop.");
        // Without a window nothing is drawn, so there would be nothing to save.
        if (o.Headless && o.Screenshot is not null) throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless.");
        return o;
    }

    /// <summary>
    /// Parses a whole number with both limits included. Only a leading sign is allowed, so 1.5,
    /// 1,000 and padded values are refused whatever the system's culture. A number too large for
    /// long also fails the parse and gets the "whole number" message.
    /// </summary>
    private static long ParseLong(string name, string v, long min, long max)
    {
        if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var r))
            throw new ArgumentException($"{name} wants a whole number, got '{v}'.");
        // A maximum of long.MaxValue counts as no upper limit and is left out of the message:
        // --frames -1 reports "at least 0", while --laps 100 reports "from 1 to 99".
        if (r < min || r > max)
            throw new ArgumentException(max == long.MaxValue
                ? $"{name} must be at least {min}, got {v}."
                : $"{name} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {v}.");
        return r;
    }

    /// <summary>
    /// Accepts a decimal point and an exponent, so 1.5 and 2e1 (20 seconds) both work; the
    /// invariant culture refuses 1,5 on every system.
    /// </summary>
    private static double ParseSeconds(string name, string v)
    {
        // NaN and infinity parse as numbers but pass every comparison the loop makes, so the run would never end.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !double.IsFinite(r))
            throw new ArgumentException($"{name} wants a number of seconds, got '{v}'.");
        if (r < 0) throw new ArgumentException($"{name} must not be negative, got {v}.");
        return r;
    }

    /// <summary>
    /// Judges the name alone and returns it unchanged. Launcher.Play asks OutputFile.Problem later
    /// whether the file can be written.
    /// </summary>
    private static string ParseFile(string name, string v, string extension)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{name} needs a file name.");
        // Case is ignored, so shot.PNG passes. The slice drops the dot, turning .png into PNG for
        // the message.
        if (!v.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"{name} writes a {extension[1..].ToUpperInvariant()} file; the name must end in {extension}, got '{v}'.");
        return v;
    }
}
