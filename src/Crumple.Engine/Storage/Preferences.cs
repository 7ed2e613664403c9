using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Storage;

/// <summary>
/// Persistent key-value preferences (integers, plus numbers and strings) kept as one JSON object in
/// preferences.json under <see cref="Folder"/>. The file is read on first use; every change
/// (Set*, DeleteKey, DeleteAll) is written at once, atomically (temporary file in the same folder,
/// then a rename over the old one), because changes are rare and must survive a crash; a file is never
/// rewritten when nothing changed.
/// <para>Reading keeps every entry it can: an entry whose value is not a number or a string is skipped
/// and reported, the rest are used. A file that cannot be read as a JSON object at all is reported and
/// treated as empty. Either way a copy of the file is kept beside it (<see cref="DamagedCopyPath"/>) before
/// the next write replaces it. Numbers read from the file are written back exactly as they were.
/// Nothing here throws for file problems. Main thread only.</para>
/// </summary>
public static class Preferences
{
    /// <summary>Environment variable that overrides the folder (used by tests and portable installs).</summary>
    public const string FolderVariable = "CRUMPLE_CONFIG_DIR";

    /// <summary>Name of the file inside <see cref="Folder"/>.</summary>
    public const string FileName = "preferences.json";

    private enum Kind : byte { Int, Number, String }

    /// <summary>One value; a number read from the file keeps its text so it is written back unchanged.</summary>
    private readonly record struct Entry(Kind Kind, int Int, double Number, string? Text);

    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static string? _folderOverride;
    private static bool _loaded;
    private static bool _writeFailed;
    // Changes not yet on disk (only after a failed write).
    private static bool _dirty;

    /// <summary>
    /// Folder holding the preferences file. Set it to use another folder (the next access reads
    /// from there); set null to go back to the default: $CRUMPLE_CONFIG_DIR, else
    /// $XDG_CONFIG_HOME/crumple, else ~/.config/crumple.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Folder
    {
        get => _folderOverride ?? DefaultFolder();
        set
        {
            _folderOverride = string.IsNullOrEmpty(value) ? null : value;
            _loaded = false;
            _writeFailed = false;
            _dirty = false;
        }
    }

    /// <summary>Full path of the preferences file.</summary>
    public static string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Where a copy of a damaged preferences file is kept: the file's path with ".damaged" appended.</summary>
    public static string DamagedCopyPath => FilePath + ".damaged";

    private static string DefaultFolder()
    {
        var own = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrEmpty(own)) return own;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(xdg, "crumple");
    }

    /// <summary>Stored integer, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    /// <summary>Stores an integer and writes the file.</summary>
    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        if (Values.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.Int == value) return;
        Change(key, new Entry(Kind.Int, value, 0, null));
    }

    /// <summary>Stored number (an integer reads as its float value), or <paramref name="defaultValue"/> when absent, not a number or beyond a float's range.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        if (!Values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.Number when float.IsFinite((float)e.Number) => (float)e.Number,
            Kind.Int => e.Int,
            _ => defaultValue,
        };
    }

    /// <summary>Stores a float and writes the file. NaN and infinities cannot be stored in JSON and are refused with a warning.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference \"{key}\" not set: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        EnsureLoaded();
        if (Values.TryGetValue(key, out var e) && e.Kind == Kind.Number && e.Text is null && (float)e.Number == value) return;
        Change(key, new Entry(Kind.Number, 0, value, null));
    }

    /// <summary>Stored string, or <paramref name="defaultValue"/> when absent or not a string.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores a string and writes the file.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        if (Values.TryGetValue(key, out var e) && e.Kind == Kind.String && e.Text == value) return;
        Change(key, new Entry(Kind.String, 0, 0, value));
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return Values.ContainsKey(key);
    }

    /// <summary>Removes a key and writes the file.</summary>
    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Values.Remove(key)) Write();
    }

    /// <summary>Removes every key and writes an empty file.</summary>
    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
        Write();
    }

    /// <summary>
    /// Writes changes that are not on disk yet (after a failed write). Changes are written as they happen, so
    /// this usually does nothing; an unchanged file is never rewritten.
    /// </summary>
    public static void Save()
    {
        if (_loaded && _dirty) Write();
    }

    private static void Change(string key, Entry entry)
    {
        Values[key] = entry;
        Write();
    }

    /// <summary>Forgets the values in memory and reads the file again.</summary>
    public static void Reload()
    {
        _loaded = false;
        EnsureLoaded();
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _dirty = false;
        Values.Clear();
        var path = FilePath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Preferences file \"{path}\" cannot be read, using defaults: {e.Message}");
            return;
        }
        var skipped = new List<string>();
        if (!TryParse(bytes, skipped, out var error))
        {
            Values.Clear();
            Log.Warning($"Preferences file \"{path}\" is corrupt ({error}), using defaults; {KeepCopy(path)}");
        }
        else if (skipped.Count > 0)
        {
            Log.Warning($"Preferences file \"{path}\": skipped {string.Join(", ", skipped)}; the other entries are used; {KeepCopy(path)}");
        }
    }

    /// <summary>Copies a damaged file aside before a later write replaces it; says where, for the warning.</summary>
    private static string KeepCopy(string path)
    {
        var copy = path + ".damaged";
        try
        {
            File.Copy(path, copy, overwrite: true);
            return $"a copy is kept as \"{copy}\"";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no copy could be kept ({e.Message})";
        }
    }

    private static bool TryParse(byte[] bytes, List<string> skipped, out string error)
    {
        ReadOnlySpan<byte> json = bytes;
        // Editors on some systems save with a byte order mark, which the JSON reader does not accept.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        Values[p.Name] = new Entry(Kind.String, 0, 0, v.GetString());
                        break;
                    case JsonValueKind.Number when v.TryGetDouble(out double d) && double.IsFinite(d):
                        var raw = v.GetRawText();
                        bool integral = raw.IndexOfAny(['.', 'e', 'E']) < 0;
                        Values[p.Name] = integral && v.TryGetInt32(out int i)
                            ? new Entry(Kind.Int, i, 0, null)
                            : new Entry(Kind.Number, 0, d, raw);
                        break;
                    default:
                        Values.Remove(p.Name);
                        skipped.Add(v.ValueKind == JsonValueKind.Number
                            ? $"\"{p.Name}\" (a number out of range)"
                            : $"\"{p.Name}\" (a {v.ValueKind.ToString().ToLowerInvariant()}, not a number or a string)");
                        break;
                }
            }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static void Write()
    {
        var folder = Folder;
        var path = Path.Combine(folder, FileName);
        var temp = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (key, e) in Values)
                {
                    switch (e.Kind)
                    {
                        case Kind.Int:
                            json.WriteNumber(key, e.Int);
                            break;
                        case Kind.Number:
                            // A number from the file goes back as it was; a float set here is written in its
                            // shortest exact form, always with a decimal point so it reads back as a float.
                            var text = e.Text ?? ((float)e.Number).ToString("R", CultureInfo.InvariantCulture);
                            if (e.Text is null && text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
                            json.WritePropertyName(key);
                            json.WriteRawValue(Encoding.UTF8.GetBytes(text));
                            break;
                        default:
                            json.WriteString(key, e.Text);
                            break;
                    }
                }
                json.WriteEndObject();
                json.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _writeFailed = false;
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            // One warning per run of failures, not one per change.
            if (!_writeFailed) Log.Warning($"Preferences cannot be saved to \"{path}\": {e.Message}");
            _writeFailed = true;
            _dirty = true;
        }
    }
}
