namespace Crumple.Engine.Devices;

/// <summary>
/// The named axes and buttons of the game. Several axes may share a name (say, one for the
/// keyboard and one per pad); queries on the name then take the strongest.
/// </summary>
public sealed class InputMap
{
    private readonly List<InputAxis> _axes = [];
    private readonly Dictionary<string, InputAxis[]> _byName = new(StringComparer.Ordinal);
    private bool _dirty;

    public InputMap()
    {
    }

    public InputMap(IEnumerable<InputAxis> axes)
    {
        foreach (var a in axes) Add(a);
    }

    public IReadOnlyList<InputAxis> Axes => _axes;

    public InputMap Add(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        _axes.Add(axis);
        _dirty = true;
        return this;
    }

    public bool Remove(InputAxis axis)
    {
        bool removed = _axes.Remove(axis);
        _dirty |= removed;
        return removed;
    }

    /// <summary>First axis with this name, or null.</summary>
    public InputAxis? Find(string name)
    {
        var group = FindAll(name);
        return group is null ? null : group[0];
    }

    /// <summary>All axes with this name, or null when there is none. Cached; do not modify.</summary>
    internal InputAxis[]? FindAll(string name)
    {
        if (_dirty) Rebuild();
        return _byName.TryGetValue(name, out var g) ? g : null;
    }

    private void Rebuild()
    {
        _byName.Clear();
        var groups = new Dictionary<string, List<InputAxis>>(StringComparer.Ordinal);
        foreach (var a in _axes)
        {
            if (!groups.TryGetValue(a.Name, out var list)) groups[a.Name] = list = [];
            list.Add(a);
        }
        foreach (var (name, list) in groups) _byName[name] = [.. list];
        _dirty = false;
    }
}
