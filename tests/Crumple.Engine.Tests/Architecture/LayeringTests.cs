/*
 * Loads each listed project file as XML and compares its project and package references with its
 * row in Allowed. The match is exact, so a dropped reference fails just as an added one does.
 */
using System.Xml.Linq;

namespace Crumple.Engine.Tests.Architecture;

/// <summary>Dependencies point one way (which symbols each project may name is the build's: see BannedSymbolTests).</summary>
public class LayeringTests
{
    /// <summary>
    /// Each row holds the project file, its project references by name, and its packages.
    /// </summary>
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
        var doc = XDocument.Load(Repository.PathOf(project));
        // Path does not split on backslashes outside Windows, so they are replaced before the name
        // is taken.
        var refs = doc.Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension(e.Attribute("Include")!.Value.Replace('\\', '/')))
            .OrderBy(x => x).ToArray();
        var pkgs = doc.Descendants("PackageReference").Select(e => e.Attribute("Include")!.Value).OrderBy(x => x).ToArray();
        // Both sides are sorted, so order does not matter.
        Assert.Equal(projects.OrderBy(x => x), refs);
        Assert.Equal(packages.OrderBy(x => x), pkgs);
    }
}
