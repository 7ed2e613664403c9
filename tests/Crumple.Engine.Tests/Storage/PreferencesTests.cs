/*
 * Checks how Preferences stores its values in a JSON file and what it does with a file it cannot
 * fully read. Setters write at once, so the tests call Reload to drop the values in memory and
 * prove that the file holds them. Preferences and Log are static: the constructor points them at a
 * temporary folder and an in-memory log, and Dispose undoes that. Many tests also count log lines,
 * because a problem should be reported once and normal use should log nothing.
 */
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Storage;

namespace Crumple.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's files or log
    /// lines.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crumple-prefs-").FullName;
    private readonly MemoryLogSink _log = new();

    public PreferencesTests()
    {
        Preferences.Folder = _dir;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Preferences.Folder = null;
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart()
    {
        // Reading with a default must return it without storing it, as the next line checks.
        Assert.Equal(7, Preferences.GetInt("CameraIndex0", 7));
        Assert.False(Preferences.HasKey("CameraIndex0"));
        Preferences.SetInt("CameraIndex0", 2);
        Preferences.SetInt("GamePadP1", -1);
        Preferences.SetFloat("Volume", 2f);
        Preferences.SetString("Name", "Ada \"quoted\"");

        Preferences.Reload();

        Assert.Equal(2, Preferences.GetInt("CameraIndex0", 7));
        Assert.Equal(-1, Preferences.GetInt("GamePadP1"));
        Assert.Equal(2f, Preferences.GetFloat("Volume"));
        Assert.Equal(0, Preferences.GetInt("Volume")); // a float is not an int
        Assert.Equal(2f, Preferences.GetFloat("CameraIndex0")); // an int reads as a float
        Assert.Equal("Ada \"quoted\"", Preferences.GetString("Name"));
        Assert.Empty(_log.Lines);
        // No temporary file may be left behind after the values have been written.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_written()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.DeleteKey("a");
        // The reload shows that the deletion reached the file; without it the check would see only
        // the values in memory.
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));
        Preferences.DeleteAll();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("b"));
    }

    /// <summary>
    /// Some of these are valid JSON but not an object, and they must be treated like broken text.
    /// Loading only copies the file aside and warns; the file itself stays as it is until a value
    /// changes.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"Quality\"")]
    [InlineData("")]
    public void A_file_that_is_no_json_object_is_reported_once_kept_aside_and_replaced_on_the_next_change(string content)
    {
        File.WriteAllText(FilePath, content);
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("Quality", 3));
        Assert.False(Preferences.HasKey("Quality"));
        var warning = Assert.Single(_log.Lines);
        Assert.Contains("corrupt", warning.Text);
        Assert.Equal(content, File.ReadAllText(Preferences.DamagedCopyPath));

        Preferences.Save();
        Assert.Equal(content, File.ReadAllText(FilePath)); // nothing changed, nothing written

        Preferences.SetInt("Quality", 5);
        Preferences.Reload();
        Assert.Equal(5, Preferences.GetInt("Quality"));
        // The second reload read the replaced, valid file, so the count of warnings must not have
        // grown.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Bad_entries_are_skipped_and_reported_in_one_line_and_the_good_ones_kept()
    {
        // A byte order mark, as some editors save; values of every kind the file may hold.
        const string Json = """
            {"CameraIndex0": 2, "Quality": true, "Nested": {"a": 1}, "List": [1], "Nothing": null, "Huge": 1e999,
             "Name": "me", "Scale": 0.1, "Unknown.Key": 7}
            """;
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Json)]);
        Preferences.Reload();

        Assert.Equal(2, Preferences.GetInt("CameraIndex0"));
        Assert.Equal("me", Preferences.GetString("Name"));
        Assert.Equal(0.1f, Preferences.GetFloat("Scale"));
        Assert.Equal(7, Preferences.GetInt("Unknown.Key"));
        // "Huge" is a well-formed number, but 1e999 is far beyond the range of a float or a
        // double, so it is dropped like the entries of the wrong kind.
        foreach (var bad in new[] { "Quality", "Nested", "List", "Nothing", "Huge" }) Assert.False(Preferences.HasKey(bad), bad);
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        foreach (var bad in new[] { "\"Quality\"", "\"Nested\"", "\"List\"", "\"Nothing\"", "\"Huge\"" }) Assert.Contains(bad, warning.Text);
        Assert.DoesNotContain("\"Name\"", warning.Text);
        // A partly readable file is copied aside too, so the skipped entries are not lost at the
        // next write.
        Assert.True(File.Exists(Preferences.DamagedCopyPath));
    }

    /// <summary>
    /// A change to one key rewrites the whole file, so numbers nobody touched must keep their exact
    /// text. "Third" has more digits than a double needs and "Big" more than a float can hold, so
    /// writing either back from a parsed float would alter it.
    /// </summary>
    [Fact]
    public void Numbers_round_trip_exactly_and_an_unchanged_file_is_never_rewritten()
    {
        const string Json = """{"Big": 12345678901234, "Tiny": 1.0000001, "Third": 0.333333333333333314829616256247, "Quality": 2}""";
        File.WriteAllText(FilePath, Json);
        Preferences.Reload();
        Assert.Equal(0, Preferences.GetInt("Big")); // beyond an int: the default
        Assert.Equal(12345678901234f, Preferences.GetFloat("Big"));

        Preferences.Save();
        Preferences.SetInt("Quality", 2); // the value it already has
        Assert.Equal(Json, File.ReadAllText(FilePath));

        Preferences.SetFloat("Volume", 0.7f);
        var written = File.ReadAllText(FilePath);
        Assert.Contains("\"Big\": 12345678901234", written);
        Assert.Contains("\"Tiny\": 1.0000001", written);
        Assert.Contains("\"Third\": 0.333333333333333314829616256247", written);
        // Must be the short form: 0.7f widened to a double would be written as 0.699999988.
        Assert.Contains("\"Volume\": 0.7", written);
        Preferences.Reload();
        Assert.Equal(0.7f, Preferences.GetFloat("Volume"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Setting_a_value_it_already_has_writes_nothing()
    {
        Preferences.SetInt("Quality", 2);
        Preferences.SetFloat("Scale", 0.5f);
        Preferences.SetString("Name", "me");
        // With the file gone, any write at all would bring it back, so its absence at the end
        // proves that none took place.
        File.Delete(FilePath);
        Preferences.SetInt("Quality", 2);
        Preferences.SetFloat("Scale", 0.5f);
        Preferences.SetString("Name", "me");
        Preferences.DeleteKey("Missing");
        Preferences.Save();
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Hand_written_file_with_numbers_and_strings_is_read()
    {
        File.WriteAllText(FilePath, "{\"Quality\": 2, \"Scale\": 0.5, \"Big\": 3.0, \"Who\": \"me\"}");
        Preferences.Reload();
        Assert.Equal(2, Preferences.GetInt("Quality"));
        Assert.Equal(0.5f, Preferences.GetFloat("Scale"));
        Assert.Equal(3f, Preferences.GetFloat("Big"));
        // 3.0 is written with a decimal point, so it reads as a float only and an int lookup
        // returns the default, although the value is whole.
        Assert.Equal(9, Preferences.GetInt("Big", 9));
        Assert.Equal("me", Preferences.GetString("Who"));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_values_still_work_in_memory()
    {
        // A plain file stands where a parent folder is needed, so the folder cannot be created
        // whatever rights the user has. Two changes are made to show that the warning is not
        // repeated.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        Preferences.Folder = Path.Combine(blocker, "sub");
        Preferences.SetInt("x", 1);
        Preferences.SetInt("x", 2);
        Assert.Equal(2, Preferences.GetInt("x"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Checks the order of the sources: a folder set in code, then the variable named by
    /// FolderVariable, then XDG_CONFIG_HOME, then .config in the home folder. The last two get
    /// "crumple" appended, while the first variable is used as it stands.
    /// </summary>
    [Fact]
    public void Folder_comes_from_the_environment_when_not_set()
    {
        var oldOwn = Environment.GetEnvironmentVariable(Preferences.FolderVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Preferences.Folder = null;
            Environment.SetEnvironmentVariable(Preferences.FolderVariable, null);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "crumple", "preferences.json"), Preferences.FilePath);
            Preferences.Reload();
            Preferences.SetInt("Quality", 4);
            Assert.True(File.Exists(Path.Combine(_dir, "crumple", "preferences.json")));

            // Folder follows this change without a reload, so it must be worked out from the
            // environment when read, not remembered.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".config", "crumple"), Preferences.Folder);

            var own = Path.Combine(_dir, "own");
            Environment.SetEnvironmentVariable(Preferences.FolderVariable, own);
            Assert.Equal(own, Preferences.Folder);
        }
        finally
        {
            // Environment variables belong to the whole process, so they are put back even after a
            // failure; a null value removes the variable again.
            Environment.SetEnvironmentVariable(Preferences.FolderVariable, oldOwn);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
            Preferences.Folder = _dir;
        }
    }
}
