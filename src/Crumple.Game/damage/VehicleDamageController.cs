using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Core;

namespace Crumple.Game.Damage;

/// <summary>
/// Turns the vehicle body's contact reports into crash damage: dents the body meshes (and the collision meshes that
/// follow them), wears down damageable parts inside the crash radius, pushes movable parts and loads detachable
/// panels. Works per collision event only; nothing runs per frame.
/// </summary>
public partial class VehicleDamageController : Component
{
    /// <summary>Global damage and deformation scale (0…5); also scales the strength gate.</summary>
    public float DamageFactor = 1f;

    /// <summary>Crash vectors are clamped to this length; the crash radius reaches its maximum here.</summary>
    public float MaxCollisionMagnitude = 50f;

    /// <summary>Clamp of the scaled contact impulse (persisting contacts).</summary>
    public float MaxImpulseMagnitude = 35f;

    /// <summary>Crash radius (m) at a crash strength of <see cref="MaxCollisionMagnitude"/>.</summary>
    public float MaxDeformRadiusInMaxMag = 3f;

    /// <summary>Scale of vertex and movable-part displacement (not of part damage).</summary>
    public float DeformMultiplier = 0.3f;

    /// <summary>At most this many contacts of one event are processed.</summary>
    public int MaxContactPoints = 2;

    /// <summary>Events closer than this (game seconds) to the last processed one are ignored.</summary>
    public float MinTimeBetweenCollisions = 0.1f;

    /// <summary>Falloff over squared distance / squared crash radius (0 at the contact, 1 at the radius). Required.</summary>
    public Curve? DamageDistanceCurve;

    /// <summary>Modulate vertex displacement with gradient noise.</summary>
    public bool UseNoise = true;

    /// <summary>Noise frequency (vertex coordinates are multiplied by it).</summary>
    public int NoiseSize = 10;

    /// <summary>Recalculate mesh normals after denting.</summary>
    public bool CalculateNormals = true;

    /// <summary>Render meshes that never dent.</summary>
    public List<MeshFilter> IgnoreDeformMeshes = new();

    /// <summary>Collision meshes that never dent.</summary>
    public List<MeshCollider> IgnoreDeformColliders = new();

    /// <summary>Meshes and mesh colliders anywhere below these transforms (not on them) never dent.</summary>
    public List<Transform> IgnoreFindInChildsMeshesAndColliders = new();

    /// <summary>Debug: log each event's strength and keep the last contacts for debug drawing.</summary>
    public bool EnableLogAndGizmo;

    /// <summary>Number of entries in the debug ring.</summary>
    public const int GizmoCount = 20;

    [NonSerialized] private Transform TR = null!;
    [NonSerialized] private RigidBody? RB;
    [NonSerialized] private DamageMeshData[] DamageableMeshes = [];
    [NonSerialized] private IDetachablePart[] DetachableObjects = [];
    [NonSerialized] private DamageableObjectData[] DamageableObjects = [];
    [NonSerialized] private MoveableDO[] MoveObjects = [];
    [NonSerialized] private float LastHitTime;
    [NonSerialized] private Vector3 LocalCenterPoint;
    [NonSerialized] private int CurrentGizmoIndex;
    [NonSerialized] private GizmoData[] GizmosData = new GizmoData[GizmoCount];
    [NonSerialized] private bool isSetUp;

    /// <summary>Raised once per damaging contact, with the contact as received.</summary>
    public event Action<DamageData>? OnDamageAction;

    private Vector3 CenterPoint => TR.TransformPoint(LocalCenterPoint);

    /// <summary>The deformable meshes found at set-up (empty before it).</summary>
    public ReadOnlySpan<DamageMeshData> Meshes => DamageableMeshes;

    /// <summary>One accumulator per damageable part found at set-up.</summary>
    public ReadOnlySpan<DamageableObjectData> DamageableParts => DamageableObjects;

    /// <summary>Movable parts found at set-up (inactive ones included).</summary>
    public ReadOnlySpan<MoveableDO> MovableParts => MoveObjects;

    /// <summary>Detachable parts found at set-up.</summary>
    public ReadOnlySpan<IDetachablePart> DetachableParts => DetachableObjects;

    /// <summary>The debug ring of recent contacts; entries never written hold zero vectors.</summary>
    public ReadOnlySpan<GizmoData> Gizmos => GizmosData;

    /// <summary>Body centre (vehicle-local) used to orient crash vectors.</summary>
    public Vector3 BodyCenter => LocalCenterPoint;

    /// <summary>Game time of the last processed collision event.</summary>
    public float LastProcessedHitTime => LastHitTime;

    public override void Start() => SetUp();

    /// <summary>Collects meshes and parts; runs once (before the first frame, or on first use).</summary>
    public void SetUp()
    {
        if (isSetUp) return;
        isSetUp = true;
        TR = Transform;
        RB = GetComponent<RigidBody>();

        var meshes = new List<DamageMeshData>();
        var taken = new HashSet<MeshCollider>();
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (IgnoreDeformMeshes.Contains(filter)) continue;
            if (filter.Mesh is null || filter.Mesh.VertexCount == 0) continue;
            if (IsBelowIgnored(filter.Transform)) continue;
            // The vehicle's own copy: denting never reaches the shared asset or other cars.
            var copy = filter.Mesh.Copy();
            copy.RecalculateBounds();
            filter.Mesh = copy;
            var entry = new DamageMeshData
            {
                Transform = filter.Transform,
                Mesh = copy,
                Verts = (Vector3[])copy.Vertices.Clone(),
            };
            var collider = filter.SceneObject.GetComponent<MeshCollider>();
            if (collider is not null && !IgnoreDeformColliders.Contains(collider))
            {
                collider.Mesh = copy;
                entry.MeshCollider = collider;
                taken.Add(collider);
            }
            meshes.Add(entry);
        }
        if (meshes.Count == 0)
            Log.Error("DeformMeshes not found (Maybe the 'Read/Write Enabled' checkbox is disabled)");

        foreach (var collider in GetComponentsInChildren<MeshCollider>())
        {
            if (taken.Contains(collider) || IgnoreDeformColliders.Contains(collider)) continue;
            if (collider.Mesh is null || collider.Mesh.VertexCount == 0) continue;
            if (IsBelowIgnored(collider.Transform)) continue;
            var copy = collider.Mesh.Copy();
            copy.RecalculateBounds();
            meshes.Add(new DamageMeshData
            {
                Transform = collider.Transform,
                MeshCollider = collider,
                Mesh = copy,
                Verts = (Vector3[])collider.Mesh.Vertices.Clone(),
            });
        }
        DamageableMeshes = meshes.ToArray();
        for (int i = 0; i < DamageableMeshes.Length; i++) RememberUndamaged(ref DamageableMeshes[i]);

        DetachableObjects = GetComponentsInChildren<IDetachablePart>();
        MoveObjects = GetComponentsInChildren<MoveableDO>(includeInactive: true);
        var parts = GetComponentsInChildren<DamageableObject>();
        DamageableObjects = new DamageableObjectData[parts.Length];
        for (int i = 0; i < parts.Length; i++) DamageableObjects[i] = new DamageableObjectData(parts[i]);

        var sum = Vector3.Zero;
        long count = 0;
        foreach (var entry in DamageableMeshes)
        {
            var offset = entry.Transform.LocalPosition;
            foreach (var v in entry.Verts) sum += v + offset;
            count += entry.Verts.Length;
        }
        // With nothing to average, the vehicle's origin serves as its centre.
        LocalCenterPoint = count > 0 ? sum / count : Vector3.Zero;
    }

    /// <summary>Copies the tunables (the curve object is shared, the dent limits too), not the ignore lists or the debug switch.</summary>
    public void CopySettings(VehicleDamageController other)
    {
        DamageFactor = other.DamageFactor;
        MaxCollisionMagnitude = other.MaxCollisionMagnitude;
        MaxImpulseMagnitude = other.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = other.MaxDeformRadiusInMaxMag;
        DeformMultiplier = other.DeformMultiplier;
        MaxContactPoints = other.MaxContactPoints;
        MinTimeBetweenCollisions = other.MinTimeBetweenCollisions;
        DamageDistanceCurve = other.DamageDistanceCurve;
        UseNoise = other.UseNoise;
        NoiseSize = other.NoiseSize;
        CalculateNormals = other.CalculateNormals;
        MaxDentPerHit = other.MaxDentPerHit;
        MaxDentTotal = other.MaxDentTotal;
        MinHullVolume = other.MinHullVolume;
        MinHullExtent = other.MinHullExtent;
    }

    private bool IsBelowIgnored(Transform t)
    {
        var ignored = IgnoreFindInChildsMeshesAndColliders;
        for (int i = 0; i < ignored.Count; i++)
            if (ignored[i] is not null && t.CheckParent(ignored[i])) return true;
        return false;
    }
}
