namespace Crumple.Engine.Hosting;

/// <summary>The registry of <see cref="EngineSystem"/>s, in run order.</summary>
public static class EngineSystems
{
    private static readonly List<EngineSystem> systems = new();
    private static readonly Dictionary<Type, EngineSystem> byType = new();

    /// <summary>The system of type <typeparamref name="T"/>, created and registered on first use.</summary>
    public static T Get<T>() where T : EngineSystem, new()
    {
        if (byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        byType[typeof(T)] = created;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= created.Order) i++;
        systems.Insert(i, created);
        return created;
    }

    /// <summary>The system if it was created, else null.</summary>
    public static T? Find<T>() where T : EngineSystem => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal static void BeforeFixedUpdate()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].BeforeFixedUpdate();
    }

    internal static void FixedStep(float dt)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(dt);
    }

    internal static void AfterFixedSteps(float alpha)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].AfterFixedSteps(alpha);
    }

    internal static void LateFrame(float dt)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].LateFrame(dt);
    }

    /// <summary>Resets every system (tests).</summary>
    public static void ResetAll()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Reset();
    }
}
