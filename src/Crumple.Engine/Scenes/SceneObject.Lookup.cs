namespace Crumple.Engine.Scenes;

public sealed partial class SceneObject
{
    /// <summary>First live component of type <typeparamref name="T"/> (class or interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            c = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            kids[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Visits this object and every descendant in hierarchy order.</summary>
    public void ForEachInTree(Action<SceneObject> visit)
    {
        visit(this);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.ForEachInTree(visit);
    }

    /// <summary>
    /// Clones a template or a live object tree into the active scene (or detached, when no scene runs).
    /// References inside the tree are remapped to the copies, assets are shared, other reference data is deep-copied.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original) => Cloner.Clone(original, null, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Cloner.Clone(original, null, position, rotation);

    /// <summary>Clones under <paramref name="parent"/>, keeping the original's local pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent) => Cloner.Clone(original, parent, null, null);

    /// <summary>Clones the tree of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original) where T : Component => (T)Cloner.CloneComponentTree(original, null, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component
        => (T)Cloner.CloneComponentTree(original, null, position, rotation);

    public static T Instantiate<T>(T original, Transform parent) where T : Component
        => (T)Cloner.CloneComponentTree(original, parent, null, null);

    /// <summary>Creates an empty object in the active scene.</summary>
    public static SceneObject Create(string name)
    {
        var o = new SceneObject(name);
        SceneManager.ActiveScene?.Add(o);
        return o;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame; it reads as absent at once.</summary>
    public static void Destroy(EngineObject? obj) => SceneManager.Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => SceneManager.Destroy(obj, delaySeconds);

    /// <summary>First active object with the tag in the active scene.</summary>
    public static SceneObject? FindWithTag(string tag) => SceneManager.ActiveScene?.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => SceneManager.ActiveScene?.FindAllWithTag(tag) ?? [];

    /// <summary>First component of type <typeparamref name="T"/> in the active scene.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => SceneManager.ActiveScene?.FindFirst<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => SceneManager.ActiveScene?.FindAll<T>(includeInactive) ?? [];
}
