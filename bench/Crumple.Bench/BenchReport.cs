using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Crumple.Bench;

/// <summary>Collects a scenario's figures, prints them as a table and, last, as one JSON object.</summary>
public sealed class BenchReport
{
    private readonly List<(string Key, object Value, string Unit)> rows = new();

    public BenchReport(string scenario) => Add("scenario", scenario);

    public BenchReport Add(string key, object value, string unit = "")
    {
        rows.Add((key, value, unit));
        return this;
    }

    public void Print()
    {
        int w = rows.Max(r => r.Key.Length);
        foreach (var (k, v, u) in rows)
            Console.WriteLine($"{k.PadRight(w)}  {Format(v)} {u}".TrimEnd());
        var json = new StringBuilder("{");
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0) json.Append(", ");
            json.Append('"').Append(rows[i].Key).Append("\": ").Append(Json(rows[i].Value));
        }
        Console.WriteLine(json.Append('}'));
    }

    private static string Format(object v) => v switch
    {
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        int[] a => string.Join(", ", a),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    private static string Json(object v) => v switch
    {
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        bool b => b ? "true" : "false",
        double d => double.IsFinite(d) ? d.ToString("0.######", CultureInfo.InvariantCulture) : "null",
        float f => float.IsFinite(f) ? f.ToString("0.######", CultureInfo.InvariantCulture) : "null",
        int[] a => "[" + string.Join(", ", a) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null",
    };

    /// <summary>
    /// Keeps stepping until <paramref name="seconds"/> of wall time have passed since <paramref name="started"/>:
    /// the runtime compiles hot code again, optimised, only after it has run for a while, and a short run would time
    /// that start-up rather than the steady step.
    /// </summary>
    public static void WarmUp(Action step, Stopwatch started, double seconds)
    {
        while (started.Elapsed.TotalSeconds < seconds) step();
    }

    /// <summary>"--warmup-seconds S" (default 2): wall time to keep stepping before timing; 0 times from the first steps.</summary>
    public static double WarmUpSeconds(string[] args) => DoubleOption(args, "--warmup-seconds", 2.0);

    /// <summary>Reads "--name value" from the options, or the default.</summary>
    public static double DoubleOption(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>Reads "--name value" from the options, or the default.</summary>
    public static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
