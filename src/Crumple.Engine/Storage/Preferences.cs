using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Storage;

/// <summary>
/// Persistent key-value preferences (integers, plus floats and strings) kept as one JSON object in
/// preferences.json under <see cref="Folder"/>. The file is read on first use; every change
/// (Set*, DeleteKey, DeleteAll) is written at once, atomically (temporary file in the same folder,
/// then a rename over the old one), because changes are rare and must survive a crash.
/// A missing file means no preferences; a corrupt one is reported once as a warning, treated as
/// empty and replaced by the next write. Nothing here throws for file problems. Main thread only.
/// </summary>
public static class Preferences
{
    /// <summary>Environment variable that overrides the folder (used by tests and portable installs).</summary>
    public const string FolderVariable = "CRUMPLE_CONFIG_DIR";

    /// <summary>Name of the file inside <see cref="Folder"/>.</summary>
    public const string FileName = "preferences.json";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static string? _folderOverride;
    private static bool _loaded;
    private static bool _writeFailed;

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
        }
    }

    /// <summary>Full path of the preferences file.</summary>
    public static string FilePath => Path.Combine(Folder, FileName);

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
        Values[key] = new Entry(Kind.Int, value, 0f, null);
        Write();
    }

    /// <summary>Stored number (an integer reads as its float value), or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        if (!Values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.Float => e.Float,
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
        Values[key] = new Entry(Kind.Float, 0, value, null);
        Write();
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
        Values[key] = new Entry(Kind.String, 0, 0f, value);
        Write();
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

    /// <summary>Writes the current values. Changes are already written as they happen; this is for callers that want to be sure.</summary>
    public static void Save()
    {
        EnsureLoaded();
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
        if (!TryParse(bytes, out var error))
        {
            Values.Clear();
            Log.Warning($"Preferences file \"{path}\" is corrupt ({error}), using defaults; it will be replaced on the next change");
        }
    }

    private static bool TryParse(byte[] bytes, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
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
                        Values[p.Name] = new Entry(Kind.String, 0, 0f, v.GetString());
                        break;
                    case JsonValueKind.Number:
                        var raw = v.GetRawText();
                        bool integral = raw.IndexOfAny(['.', 'e', 'E']) < 0;
                        if (integral && v.TryGetInt32(out int i))
                            Values[p.Name] = new Entry(Kind.Int, i, 0f, null);
                        else if (v.TryGetDouble(out double d) && double.IsFinite((float)d))
                            Values[p.Name] = new Entry(Kind.Float, 0, (float)d, null);
                        else
                        {
                            error = $"\"{p.Name}\" is out of range";
                            return false;
                        }
                        break;
                    default:
                        error = $"\"{p.Name}\" has a value of type {v.ValueKind}";
                        return false;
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
                        case Kind.Float:
                            // Always with a decimal point so the value reads back as a float.
                            var text = e.Float.ToString("R", CultureInfo.InvariantCulture);
                            if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            // One warning per run of failures, not one per change.
            if (!_writeFailed) Log.Warning($"Preferences cannot be saved to \"{path}\": {e.Message}");
            _writeFailed = true;
        }
    }
}
