namespace Crumple;

/// <summary>Checks, before a run starts, that a file the run will write at its end can be written at all.</summary>
internal static class OutputFile
{
    /// <summary>
    /// Null when <paramref name="path"/> can be created or replaced (its folder is created when missing), else
    /// why not. An existing file is left as it is; a file made only to try is removed again.
    /// </summary>
    public static string? Problem(string path)
    {
        string? dir = null;
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (FileNotFoundException) when (Directory.Exists(dir))
        {
            // What a folder like /proc answers: it exists, but takes no new files.
            return $"no files can be created in {dir}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
