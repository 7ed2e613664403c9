using System.Xml.Linq;

namespace Crumple.Engine.Tests.Architecture;

/// <summary>Dependencies point one way; the two libraries stay behind their walls.</summary>
public class LayeringTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Crumple.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Crumple.slnx not found above the test binaries.");
    }

    public static TheoryData<string, string[], string[]> Allowed => new()
    {
        { "src/Crumple.Engine/Crumple.Engine.csproj", [], ["Jitter2"] },
        { "src/Crumple.Engine.Raylib/Crumple.Engine.Raylib.csproj", ["Crumple.Engine"], ["Raylib-cs"] },
        { "src/Crumple.Game/Crumple.Game.csproj", ["Crumple.Engine"], [] },
        { "src/Crumple.Content/Crumple.Content.csproj", ["Crumple.Game"], [] },
        { "src/Crumple/Crumple.csproj", ["Crumple.Content", "Crumple.Engine.Raylib"], [] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Projects_reference_only_what_they_may(string project, string[] projects, string[] packages)
    {
        var doc = XDocument.Load(Path.Combine(Root, project));
        var refs = doc.Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension(e.Attribute("Include")!.Value.Replace('\\', '/')))
            .OrderBy(x => x).ToArray();
        var pkgs = doc.Descendants("PackageReference").Select(e => e.Attribute("Include")!.Value).OrderBy(x => x).ToArray();
        Assert.Equal(projects.OrderBy(x => x), refs);
        Assert.Equal(packages.OrderBy(x => x), pkgs);
    }

    [Theory]
    [InlineData("Jitter2", "src/Crumple.Engine/Physics/")]
    [InlineData("Raylib_cs", "src/Crumple.Engine.Raylib/")]
    public void Library_types_are_named_only_behind_their_wall(string ns, string wall)
    {
        var offenders = Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/") && !f.StartsWith(wall, StringComparison.Ordinal))
            .Where(f => File.ReadAllText(Path.Combine(Root, f)).Contains($"{ns}.") || File.ReadAllText(Path.Combine(Root, f)).Contains($"using {ns}"))
            .ToArray();
        Assert.Empty(offenders);
    }
}
