using Crumple.Engine.Diagnostics;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Scenes;

/// <summary>
/// Registered scenes (by name and build index), the active scene, deferred loads and deferred destruction.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    private static readonly List<Entry> registry = new();
    private static readonly List<EngineObject> pendingDestroy = new();
    private static readonly List<EngineObject> destroyBatch = new();
    private static readonly List<(EngineObject Obj, float At)> delayedDestroy = new();
    private static Entry? pendingLoad;
    private static Scene? active;

    /// <summary>The scene the loop runs; null before the first load.</summary>
    public static Scene? ActiveScene => active;

    /// <summary>Raised after a scene finished building and its objects woke up.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Number of registered scenes.</summary>
    public static int SceneCountInBuildSettings => registry.Count;

    /// <summary>Registers a scene builder; the build index is the registration order.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].Name == name)
            {
                registry[i] = new Entry(name, i, build);
                return i;
            }
        }
        registry.Add(new Entry(name, registry.Count, build));
        return registry.Count - 1;
    }

    public static bool IsRegistered(string name) => registry.Exists(e => e.Name == name);

    /// <summary>Names of the registered scenes in build order.</summary>
    public static IEnumerable<string> SceneNames => registry.Select(e => e.Name);

    /// <summary>Asks for a scene to be loaded at the end of this frame. Unknown names are logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        var e = registry.Find(x => x.Name == name);
        if (e is null)
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        pendingLoad = e;
    }

    public static void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)registry.Count)
        {
            Log.Error($"Scene index {buildIndex} is not registered.");
            return;
        }
        pendingLoad = registry[buildIndex];
    }

    /// <summary>True while a load waits for the end of the frame.</summary>
    public static bool IsLoadPending => pendingLoad is not null;

    /// <summary>Loads a registered scene at once (start-up and tests).</summary>
    public static Scene LoadSceneNow(string name)
    {
        var e = registry.Find(x => x.Name == name) ?? throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        return Load(e.Name, e.BuildIndex, e.Build);
    }

    /// <summary>Replaces the active scene with one built by <paramref name="build"/> (not registered; tests and tools).</summary>
    public static Scene LoadSceneNow(string name, Action<Scene> build) => Load(name, -1, build);

    /// <summary>Replaces the active scene with an empty one.</summary>
    public static Scene CreateEmpty(string name = "Empty") => Load(name, -1, static _ => { });

    private static Scene Load(string name, int index, Action<Scene> build)
    {
        pendingLoad = null;
        var old = active;
        if (old is not null)
        {
            foreach (var r in old.roots.ToArray())
                if (!r.SurvivesSceneLoad) Destroy(r, 0f);
            ProcessDestroyed();
        }
        var scene = new Scene(name, index) { IsBuilding = true };
        active = scene;
        if (old is not null)
            foreach (var r in old.roots.ToArray())
                if (!r.IsDestroyed) scene.Adopt(r, old);
        try
        {
            build(scene);
        }
        finally
        {
            scene.IsBuilding = false;
            foreach (var r in scene.roots.ToArray()) scene.AwakeTree(r);
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Destroys everything, forgets the active scene and pending work (tests).</summary>
    public static void Reset()
    {
        pendingLoad = null;
        delayedDestroy.Clear();
        if (active is not null)
        {
            foreach (var r in active.roots.ToArray()) Destroy(r, 0f);
            ProcessDestroyed();
        }
        pendingDestroy.Clear();
        active = null;
    }

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, GameTime.Time + delay));
            return;
        }
        switch (obj)
        {
            case SceneObject o:
                MarkTree(o);
                pendingDestroy.Add(o);
                break;
            case Component c:
                c.IsDestroyed = true;
                pendingDestroy.Add(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void MarkTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.components) c.IsDestroyed = true;
        foreach (var k in o.Transform.ChildList) MarkTree(k.SceneObject);
    }

    /// <summary>End of frame: due delayed destroys, destruction, then a pending scene load.</summary>
    internal static void EndOfFrame()
    {
        if (delayedDestroy.Count > 0)
        {
            float now = GameTime.Time;
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].At <= now)
                {
                    var o = delayedDestroy[i].Obj;
                    delayedDestroy.RemoveAt(i);
                    Destroy(o, 0f);
                }
            }
        }
        ProcessDestroyed();
        if (pendingLoad is { } e) Load(e.Name, e.BuildIndex, e.Build);
    }

    internal static void ProcessDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var obj in destroyBatch)
            {
                if (obj is SceneObject o) TeardownTree(o, detach: true);
                else if (obj is Component c) TeardownComponent(c);
            }
        }
        destroyBatch.Clear();
        active?.Compact();
    }

    private static void TeardownComponent(Component c)
    {
        var o = c.SceneObject;
        o.Scene?.Teardown(c);
        o.RemoveComponent(c);
    }

    private static void TeardownTree(SceneObject o, bool detach)
    {
        var scene = o.Scene;
        if (scene is not null)
            foreach (var c in o.components) scene.Teardown(c);
        var kids = o.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) TeardownTree(kids[i].SceneObject, detach: false);
        if (detach)
        {
            if (o.Transform.Parent is null) scene?.roots.Remove(o);
            else o.Transform.DetachFromParentForDestroy();
        }
    }
}
