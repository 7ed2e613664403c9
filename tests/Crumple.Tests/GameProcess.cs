/*
 * Runs the built game in a child process, directly through dotnet or through a wrapper command,
 * and returns its exit code and both output streams once it ends. A run longer than two minutes is
 * killed and fails the test.
 */
using System.Diagnostics;

namespace Crumple.Tests;

/// <summary>Runs the built game as a player would start it from a shell, and collects what it said.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Error)
    {
        public string All => Out + Error;

        /// <summary>The non-empty lines the game wrote to standard error.</summary>
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? prefix = null)
    {
        var psi = new ProcessStartInfo(prefix ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each list item stays one argument, so the screen setting reaches the wrapper whole,
        // spaces included, as the value after -s.
        if (prefix is not null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Game.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                // A null value removes a variable the child would otherwise inherit.
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Ending the whole tree also stops a game started by the wrapper, which closes the
            // pipes so the reads in the message can finish.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}\n{stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
