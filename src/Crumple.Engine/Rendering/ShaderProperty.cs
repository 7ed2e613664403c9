namespace Crumple.Engine.Rendering;

/// <summary>Numbers for shader property names, so per-frame code passes an int instead of a string.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int EmissionColor = ToId("_EmissionColor");
    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int BumpMap = ToId("_BumpMap");

    /// <summary>The id of a property name; the same name always gives the same id within a run.</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (ids)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) => (uint)id < (uint)names.Count ? names[id] : string.Empty;
}
