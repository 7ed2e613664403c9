namespace Crumple.TestSupport;

/// <summary>Where the checkout is, found from the test binaries (for tests that read project files or run the game).</summary>
public static class Repository
{
    private static string? root;

    /// <summary>The folder holding Crumple.slnx.</summary>
    public static string Root => root ??= FindRoot();

    /// <summary>A path under the checkout, given with forward slashes.</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// The built assembly of project <paramref name="project"/> (under src/) in the same configuration and framework
    /// as the running tests (bin/&lt;Configuration&gt;/&lt;framework&gt;/).
    /// </summary>
    public static string BuiltAssembly(string project)
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name, configuration = testBin.Parent!.Name;
        return Path.Combine(Root, "src", project, "bin", configuration, framework, project + ".dll");
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Crumple.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Crumple.slnx not found above the test binaries.");
    }
}
