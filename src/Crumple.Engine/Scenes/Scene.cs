namespace Crumple.Engine.Scenes;

/// <summary>
/// The live set of objects the loop runs. One scene is active at a time; objects marked to survive scene loads
/// move into the next one. Components run in scene order: the order they joined the scene.
/// </summary>
public sealed partial class Scene
{
    internal readonly List<SceneObject> roots = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private bool listsDirty;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        LoadTime = Timing.GameTime.Time;
    }

    public string Name { get; }

    /// <summary>Registration index of the scene, or −1 for scenes made on the fly.</summary>
    public int BuildIndex { get; }

    /// <summary>Game time at which the scene was loaded.</summary>
    public float LoadTime { get; }

    /// <summary>Game seconds since the scene was loaded.</summary>
    public float TimeSinceLoad => Timing.GameTime.Time - LoadTime;

    /// <summary>True while the scene's builder runs: objects join without hooks, which run once it is done.</summary>
    public bool IsBuilding { get; internal set; }

    /// <summary>Root objects in order; do not modify.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Adds a detached root (and its subtree) to this scene.</summary>
    public void Add(SceneObject root)
    {
        if (root.Scene == this) return;
        if (root.Scene is not null) throw new InvalidOperationException($"'{root.Name}' already lives in scene '{root.Scene.Name}'.");
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"'{root.Name}' is not a root.");
        roots.Add(root);
        Attach(root);
    }

    internal void Attach(SceneObject root)
    {
        SetSceneRecursive(root);
        if (!IsBuilding) AwakeTree(root);
    }

    private void SetSceneRecursive(SceneObject o)
    {
        o.Scene = this;
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++) RegisterComponent(cs[i], runHooks: false);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) SetSceneRecursive(kids[i].SceneObject);
    }

    internal void RegisterComponent(Component c, bool runHooks)
    {
        if (!c.registered)
        {
            c.registered = true;
            if ((c.hooks & Hooks.FixedUpdate) != 0) fixedList.Add(c);
            if ((c.hooks & Hooks.Update) != 0) updateList.Add(c);
            if ((c.hooks & Hooks.LateUpdate) != 0) lateList.Add(c);
        }
        if (runHooks) AwakeAndEnable(c);
    }

    /// <summary>Awake (once) and OnEnable for the components of an active tree, object by object.</summary>
    internal void AwakeTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++) AwakeAndEnable(cs[i]);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) AwakeTree(kids[i].SceneObject);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if ((c.hooks & Hooks.Awake) != 0) Invoke(c, Hooks.Awake);
            if (!c.started && !c.IsDestroyed)
            {
                // Without a Start hook there is nothing to wait for.
                if ((c.hooks & Hooks.Start) != 0) pendingStart.Add(c);
                else c.started = true;
            }
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        if ((c.hooks & Hooks.OnEnable) != 0) Invoke(c, Hooks.OnEnable);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Routines.StopAll(c);
        if ((c.hooks & Hooks.OnDisable) != 0) Invoke(c, Hooks.OnDisable);
    }

    /// <summary>Called on an object whose ActiveInHierarchy turned true.</summary>
    internal void ActivateComponents(SceneObject o)
    {
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++) AwakeAndEnable(cs[i]);
    }

    internal void DeactivateComponents(SceneObject o)
    {
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++) DisableComponent(cs[i]);
    }

    /// <summary>Runs pending Start hooks, including those of components created by other Starts.</summary>
    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Start waits until the component is first enabled and active.
                    pendingStart.Add(c);
                    continue;
                }
                c.started = true;
                if ((c.hooks & Hooks.Start) != 0) Invoke(c, Hooks.Start);
            }
            if (AllWaiting()) break;
        }
        startBatch.Clear();
    }

    private bool AllWaiting()
    {
        for (int i = 0; i < pendingStart.Count; i++)
            if (pendingStart[i].IsActiveAndEnabled && !pendingStart[i].started) return false;
        return true;
    }

    internal void RunFixedUpdate() => RunList(fixedList, Hooks.FixedUpdate);
    internal void RunUpdate() => RunList(updateList, Hooks.Update);
    internal void RunLateUpdate() => RunList(lateList, Hooks.LateUpdate);

    private static void RunList(List<Component> list, Hooks hook)
    {
        // Components added during the pass start next pass: they still need their Start.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.started && c.IsActiveAndEnabled) Invoke(c, hook);
        }
    }

    internal static void Invoke(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Awake: c.Awake(); break;
                case Hooks.OnEnable: c.OnEnable(); break;
                case Hooks.Start: c.Start(); break;
                case Hooks.FixedUpdate: c.FixedUpdate(); break;
                case Hooks.Update: c.Update(); break;
                case Hooks.LateUpdate: c.LateUpdate(); break;
                case Hooks.OnDisable: c.OnDisable(); break;
                case Hooks.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            EngineErrors.Report(c, hook.ToString(), e);
        }
    }

    /// <summary>Runs OnDisable and OnDestroy for a component being destroyed and drops it from the scene.</summary>
    internal void Teardown(Component c)
    {
        if (c.registered)
        {
            DisableComponent(c);
            Routines.StopAll(c);
            if (c.awoken && (c.hooks & Hooks.OnDestroy) != 0) Invoke(c, Hooks.OnDestroy);
            c.registered = false;
            listsDirty = true;
        }
        c.IsDestroyed = true;
    }

    /// <summary>Removes destroyed components from the hook lists (end of frame).</summary>
    internal void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        fixedList.RemoveAll(static c => !c.registered);
        updateList.RemoveAll(static c => !c.registered);
        lateList.RemoveAll(static c => !c.registered);
        pendingStart.RemoveAll(static c => !c.registered);
    }

    /// <summary>Moves a surviving root and its registered components into this scene (scene load).</summary>
    internal void Adopt(SceneObject root, Scene from)
    {
        roots.Add(root);
        from.roots.Remove(root);
        Readopt(root, from);
    }

    private void Readopt(SceneObject o, Scene from)
    {
        o.Scene = this;
        foreach (var c in o.components)
        {
            if (!c.registered) continue;
            if ((c.hooks & Hooks.FixedUpdate) != 0) fixedList.Add(c);
            if ((c.hooks & Hooks.Update) != 0) updateList.Add(c);
            if ((c.hooks & Hooks.LateUpdate) != 0) lateList.Add(c);
            if (c.awoken && !c.started) pendingStart.Add(c);
        }
        foreach (var k in o.Transform.ChildList) Readopt(k.SceneObject, from);
    }
}
