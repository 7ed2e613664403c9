/*
 * Runs a real dotnet build on a temporary solution and compares the diagnostics it prints with the
 * marks in the probe sources. The test copies the repository's build settings, writes the projects
 * and probes, and notes each marked line as path:line. Build then returns the output, Diagnostic
 * picks out the reported positions in the same path:line form, and the two sets must be equal. The
 * scratch folder belongs to one test instance and is removed in Dispose.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Crumple.Engine.Tests.Architecture;

/// <summary>
/// The walls are the build's own: a scratch tree shaped like the repository, with the repository's
/// Directory.Build.props, .editorconfig and banned-symbol lists, holds small probe projects named like the real
/// ones. Every line marked "// banned" must fail the build with RS0030 and nothing else may.
/// </summary>
public sealed partial class BannedSymbolTests : IDisposable
{
    /// <summary>
    /// Matched at the end of a line, so nothing but white space may follow the mark in a probe.
    /// </summary>
    private const string Banned = "// banned";

    /// <summary>
    /// Only a name at this point; the test creates the folder. The GUID keeps runs at the same time
    /// out of each other's files.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "crumple-walls-" + Guid.NewGuid().ToString("N"));

    private static readonly (string Path, string Text)[] Probes =
    [
        ("src/Crumple.Engine/Physics/InsideTheWall.cs", """
            namespace Crumple.Engine.Physics;

            public static class InsideTheWall
            {
                public static float Length() => new Jitter2.LinearMath.JVector(1, 2, 3).Length();
            }
            """),
        ("src/Crumple.Engine/Scenes/OutsideTheWall.cs", """
            namespace Crumple.Engine.Scenes;

            public static class OutsideTheWall
            {
                public static float Length() => new Jitter2.LinearMath.JVector(1, 2, 3).Length(); // banned
            }
            """),
        ("src/Crumple.Engine/Scenes/Ambient.cs", """
            namespace Crumple.Engine.Scenes;

            public static class Ambient
            {
                public static int Roll() => System.Random.Shared.Next(6); // banned
                public static long Clock() => System.DateTime.Now.Ticks; // banned
                public static long UtcClock() => System.DateTime.UtcNow.Ticks; // banned
                public static void Say() => System.Console.WriteLine("hello"); // banned
            }
            """),
        ("src/Crumple.Game/vehicle/Walls.cs", """
            namespace Crumple.Game.Vehicle;

            public static class Walls
            {
                public static float Length() => new Jitter2.LinearMath.JVector(1, 2, 3).Length(); // banned
                public static byte Red() => new Raylib_cs.Color(255, 0, 0, 255).R; // banned
                public static int Roll() => new System.Random(7).Next(6); // banned
            }
            """),
        ("src/Crumple.Engine.Raylib/Backend.cs", """
            namespace Crumple.Engine.Raylib;

            public static class Backend
            {
                public static byte Red() => new Raylib_cs.Color(255, 0, 0, 255).R;
                public static float Length() => new Jitter2.LinearMath.JVector(1, 2, 3).Length(); // banned
            }
            """),
    ];

    [Fact]
    public void Banned_symbols_fail_the_build_outside_their_walls_and_only_there()
    {
        var root = Repository.Root;
        Directory.CreateDirectory(Path.Combine(scratch, "build"));
        // MSBuild searches upward from each project for this file, so at the scratch root it
        // applies to all three probe projects.
        File.Copy(Path.Combine(root, "Directory.Build.props"), Path.Combine(scratch, "Directory.Build.props"));
        File.Copy(Path.Combine(root, ".editorconfig"), Path.Combine(scratch, ".editorconfig"));
        foreach (var list in Directory.GetFiles(Path.Combine(root, "build"), "BannedSymbols.*.txt"))
            File.Copy(list, Path.Combine(scratch, "build", Path.GetFileName(list)));

        // Read from the real projects, so the probes compile against the package versions the
        // repository uses.
        string jitter = PackageVersion(root, "src/Crumple.Engine/Crumple.Engine.csproj", "Jitter2");
        string raylib = PackageVersion(root, "src/Crumple.Engine.Raylib/Crumple.Engine.Raylib.csproj", "Raylib-cs");
        var projects = new[] { "Crumple.Engine", "Crumple.Game", "Crumple.Engine.Raylib" };
        // Each project gets both packages, even where its walls forbid them. Without the reference
        // a banned use would fail as an unknown type, not with RS0030.
        foreach (var name in projects)
        {
            var dir = Path.Combine(scratch, "src", name);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, name + ".csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <ItemGroup>
                    <PackageReference Include="Jitter2" Version="{jitter}" />
                    <PackageReference Include="Raylib-cs" Version="{raylib}" />
                  </ItemGroup>
                </Project>
                """);
        }
        var expected = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, text) in Probes)
        {
            var file = Path.Combine(scratch, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text + "\n");
            var lines = text.Split('\n');
            // Compilers count lines from 1, hence i + 1. TrimEnd also drops the carriage return
            // left by the split when this source has Windows line endings.
            for (int i = 0; i < lines.Length; i++)
                if (lines[i].TrimEnd().EndsWith(Banned, StringComparison.Ordinal)) expected.Add($"{path}:{i + 1}");
        }
        File.WriteAllText(Path.Combine(scratch, "Probe.slnx"),
            "<Solution>\n" + string.Concat(projects.Select(p => $"  <Project Path=\"src/{p}/{p}.csproj\" />\n")) + "</Solution>\n");

        var (exit, output) = Build(scratch);

        // Sets count a position once, even when the build prints it twice or one line breaks the
        // ban with both a constructor and a method call.
        var reported = new SortedSet<string>(StringComparer.Ordinal);
        var others = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Diagnostic().Matches(output))
        {
            var at = $"{Path.GetRelativePath(scratch, m.Groups["file"].Value).Replace('\\', '/')}:{m.Groups["line"].Value}";
            if (m.Groups["id"].Value == "RS0030") reported.Add(at);
            else others.Add($"{at} {m.Groups["id"].Value}");
        }
        // Checked before the positions, so a probe that does not compile is shown as such and not
        // as a puzzling mismatch. Warnings count here too, because Diagnostic matches them.
        Assert.True(others.Count == 0, "Only banned symbols may fail the probe build:\n" + string.Join('\n', others) + "\n" + output);
        Assert.True(expected.SetEquals(reported),
            $"Expected RS0030 at:\n{string.Join('\n', expected)}\nReported at:\n{string.Join('\n', reported)}\n{output}");
        // Matching positions are not enough, since RS0030 could be reported as a mere warning; the
        // exit code shows that the build failed.
        Assert.NotEqual(0, exit);
    }

    /// <summary>
    /// Builds Probe.slnx in the given folder and returns the exit code with standard output
    /// followed by standard error.
    /// </summary>
    private static (int Exit, string Output) Build(string dir)
    {
        // Turning node reuse off keeps MSBuild worker processes from outliving the build.
        var psi = new ProcessStartInfo("dotnet", ["build", "Probe.slnx", "-nologo", "-nodeReuse:false", "-v:q", "-clp:NoSummary"])
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The probe is built on its own terms, not as part of the test run that started it.
        foreach (var key in new[] { "MSBuildExtensionsPath", "MSBUILD_EXE_PATH", "MSBuildSDKsPath", "MSBuildLoadMicrosoftTargetsReadOnly" })
            psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained. Reading the two in turn could
        // hang, with the build blocked on a full error pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The build starts processes of its own, so the whole tree is ended.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The probe build took over three minutes.\n" + stdout);
        }
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Takes the first reference to the package; First throws when the project has none, which
    /// fails the test before anything is built.
    /// </summary>
    private static string PackageVersion(string root, string project, string package) =>
        XDocument.Load(Path.Combine(root, project)).Descendants("PackageReference")
            .First(e => e.Attribute("Include")?.Value == package).Attribute("Version")!.Value;

    [GeneratedRegex(@"^[ \t]*(?<file>[^\s(][^\r\n(]*\.cs)\((?<line>\d+),\d+\): (?:error|warning) (?<id>[A-Z]+\d+)", RegexOptions.Multiline)]
    private static partial Regex Diagnostic();

    /// <summary>
    /// xUnit calls this whether the test passed or failed. A folder that is missing or still in use
    /// raises one of the two ignored exceptions, so cleaning up does not change the result.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
