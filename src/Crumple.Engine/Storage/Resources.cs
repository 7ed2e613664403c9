using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Storage;

/// <summary>
/// Assets addressable by name. An asset is registered as an object or as a factory; the factory
/// runs on the first <see cref="Load{T}"/> and its result is cached. A missing name or a failed
/// factory gives null and nothing is cached, so the next load tries again. Main thread only.
/// </summary>
public static class Resources
{
    private sealed class Entry
    {
        public Func<object?>? Factory;
        public object? Instance;
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a factory that creates the asset on its first load.</summary>
    public static void Register(string name, Func<object?> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        Entries[name] = new Entry { Factory = factory };
    }

    /// <summary>Registers (or replaces) a ready-made asset.</summary>
    public static void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        Entries[name] = new Entry { Instance = asset };
    }

    /// <summary>
    /// The asset named <paramref name="name"/> as a <typeparamref name="T"/>, or null when there is
    /// none, its factory failed (the exception is logged) or it is of another type.
    /// The same object is returned on every load until <see cref="Unload"/> or <see cref="Clear"/>.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!Entries.TryGetValue(name, out var entry)) return null;
        if (entry.Instance is null && entry.Factory is not null)
        {
            try
            {
                entry.Instance = entry.Factory();
            }
            catch (Exception e)
            {
                Log.Error($"Resource \"{name}\" failed to load", e);
                return null;
            }
        }
        return entry.Instance as T;
    }

    /// <summary>Whether a name is registered.</summary>
    public static bool IsRegistered(string name) => Entries.ContainsKey(name);

    /// <summary>Whether the asset has been created and is cached.</summary>
    public static bool IsLoaded(string name) => Entries.TryGetValue(name, out var e) && e.Instance is not null;

    /// <summary>Drops the cached object of a factory-made asset so the next load creates it again. Plain registered objects stay.</summary>
    public static void Unload(string name)
    {
        if (Entries.TryGetValue(name, out var e) && e.Factory is not null) e.Instance = null;
    }

    /// <summary>Removes a registration.</summary>
    public static void Unregister(string name) => Entries.Remove(name);

    /// <summary>Removes every registration (tests).</summary>
    public static void Clear() => Entries.Clear();
}
