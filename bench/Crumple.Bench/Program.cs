using System.Reflection;
using Crumple.Bench;

// Scenarios are the classes named "<Name>Scenario" with a static Run(string[] args); the first argument picks one.
var scenarios = typeof(BenchReport).Assembly.GetTypes()
    .Where(t => t.Name.EndsWith("Scenario", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]) is not null)
    .ToDictionary(t => t.Name[..^"Scenario".Length].ToLowerInvariant(), t => t.GetMethod("Run", [typeof(string[])])!);

if (args.Length == 0 || !scenarios.TryGetValue(args[0].ToLowerInvariant(), out var run))
{
    Console.Error.WriteLine($"Usage: Crumple.Bench <scenario> [options]; scenarios: {string.Join(", ", scenarios.Keys.Order())}");
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; measure with -c Release.");
#endif
run.Invoke(null, [args[1..]]);
return 0;
