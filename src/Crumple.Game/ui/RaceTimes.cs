using System.Globalization;

namespace Crumple.Game.UI;

/// <summary>
/// Race clock texts. The running clocks change every frame, so their texts are made once, at a tenth of a second,
/// and looked up; lap times to the thousandth are made when a lap ends.
/// </summary>
public static class RaceTimes
{
    // Ten minutes at a tenth of a second, and gaps up to 100 s.
    private const int ClockTenths = 6000;
    private const int GapTenths = 1000;

    private static string[]? clocks;
    private static string[]? gaps;

    /// <summary>"m:ss.t" for a running clock.</summary>
    public static string Clock(float seconds)
    {
        clocks ??= Make(ClockTenths, static t => FormatTenths(t));
        int tenths = (int)(MathF.Max(seconds, 0f) * 10f);
        return tenths < clocks.Length ? clocks[tenths] : FormatTenths(tenths);
    }

    /// <summary>"+s.t" behind the leader; the leader's own gap is an empty text.</summary>
    public static string Gap(float seconds)
    {
        gaps ??= Make(GapTenths, static t => "+" + (t / 10f).ToString("0.0", CultureInfo.InvariantCulture));
        if (seconds <= 0f) return string.Empty;
        int tenths = (int)(seconds * 10f);
        return tenths < gaps.Length ? gaps[tenths] : "+99.9";
    }

    /// <summary>"m:ss.fff", or "--:--.---" for no time yet.</summary>
    public static string Lap(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return "-:--.---";
        int ms = (int)MathF.Round(seconds * 1000f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:000}", ms / 60000, ms / 1000 % 60, ms % 1000);
    }

    /// <summary>"+s.fff" behind, or "+m:ss.fff" from a minute on.</summary>
    public static string Behind(float seconds)
    {
        int ms = (int)MathF.Round(MathF.Max(seconds, 0f) * 1000f);
        return ms < 60000
            ? string.Format(CultureInfo.InvariantCulture, "+{0}.{1:000}", ms / 1000, ms % 1000)
            : string.Format(CultureInfo.InvariantCulture, "+{0}:{1:00}.{2:000}", ms / 60000, ms / 1000 % 60, ms % 1000);
    }

    private static string FormatTenths(int tenths) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);

    private static string[] Make(int count, Func<int, string> format)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = format(i);
        return table;
    }
}
