namespace Crumple.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>First live object with the tag, active ones only, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindTag(r, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var k in o.Transform.ChildList)
        {
            var f = FindTag(k.SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live, active object with the tag, in hierarchy order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, results);
        return results.ToArray();
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        foreach (var k in o.Transform.ChildList) CollectTag(k.SceneObject, tag, results);
    }

    /// <summary>First live component of type <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results.ToArray();
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
            if (!r.IsDestroyed) r.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Root object by name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots)
            if (!r.IsDestroyed && r.Name == name) return r;
        return null;
    }
}
