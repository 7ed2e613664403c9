namespace Crumple.Engine.Rendering;

/// <summary>
/// The enabled drawing components on active objects, kept by the components themselves (OnEnable/OnDisable)
/// so the renderer never walks the scene. Lists are in enabling order and change only at those hooks.
/// </summary>
public static class RenderRegistry
{
    internal static readonly List<MeshRenderer> meshRenderers = new();
    internal static readonly List<Camera> cameras = new();
    internal static readonly List<Light> lights = new();
    internal static readonly List<ParticleSystem> particleSystems = new();
    internal static readonly List<TrailRenderer> trails = new();
    internal static readonly List<LodGroup> lodGroups = new();

    public static IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public static IReadOnlyList<Camera> Cameras => cameras;
    public static IReadOnlyList<Light> Lights => lights;
    public static IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public static IReadOnlyList<TrailRenderer> Trails => trails;
    public static IReadOnlyList<LodGroup> LodGroups => lodGroups;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal static void Clear()
    {
        meshRenderers.Clear();
        cameras.Clear();
        lights.Clear();
        particleSystems.Clear();
        trails.Clear();
        lodGroups.Clear();
    }
}
