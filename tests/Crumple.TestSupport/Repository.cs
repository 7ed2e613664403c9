namespace Crumple.TestSupport;

/// <summary>Where the checkout is, found from the test binaries (for tests that read the project files).</summary>
public static class Repository
{
    private static string? root;

    /// <summary>The folder holding Crumple.slnx.</summary>
    public static string Root => root ??= FindRoot();

    /// <summary>A path under the checkout, given with forward slashes.</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Crumple.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Crumple.slnx not found above the test binaries.");
    }
}
