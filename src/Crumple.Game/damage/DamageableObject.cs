using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Core;

namespace Crumple.Game.Damage;

/// <summary>
/// A part worn down by crashes: health with a per-hit damage clamp, a health fraction for the HUD and
/// effects, a change-of-health event and a one-time death event. Subclasses put their death in <see cref="DoDeath"/>.
/// </summary>
public class DamageableObject : Component
{
    /// <summary>Current health; not clamped below 0.</summary>
    public float Health = 100f;

    /// <summary>Largest damage one hit can do.</summary>
    public float MaxDamage = float.PositiveInfinity;

    /// <summary>Raised with the signed health change (negative for damage).</summary>
    public event Action<float>? OnChangeHealthAction;

    /// <summary>Raised once when the object dies.</summary>
    public event Action? OnDeathAction;

    [NonSerialized] private MeshFilter? _MeshFilter;
    [NonSerialized] private Vector3? _LocalCenterPoint;

    public bool IsInited { get; private set; }

    /// <summary>Health captured at initialisation: the 100 % reference.</summary>
    public float InitHealth { get; private set; }

    /// <summary>Health / InitHealth clamped to [0, 1]; 1 after initialisation.</summary>
    public float HealthPercent { get; private set; }

    public bool IsDead => Health <= 0f;

    /// <summary>The render-mesh holder on this object, looked up again when the cached one is gone.</summary>
    public MeshFilter? MeshFilter
    {
        get
        {
            if (!_MeshFilter.Exists()) _MeshFilter = GetComponent<MeshFilter>();
            return _MeshFilter;
        }
    }

    /// <summary>Mean of the render mesh's vertices in local space; zero (and not cached) without a mesh.</summary>
    public Vector3 LocalCenterPoint
    {
        get
        {
            if (_LocalCenterPoint.HasValue) return _LocalCenterPoint.Value;
            var mesh = MeshFilter?.Mesh;
            if (mesh is null) return Vector3.Zero;
            var vertices = mesh.Vertices;
            var sum = Vector3.Zero;
            for (int i = 0; i < vertices.Length; i++) sum += vertices[i];
            var center = vertices.Length > 0 ? sum / vertices.Length : Vector3.Zero;
            _LocalCenterPoint = center;
            return center;
        }
    }

    public override void Awake() => InitDamageObject();

    /// <summary>Runs once: records the initial health. Overrides must call the base.</summary>
    public virtual void InitDamageObject()
    {
        if (IsInited) return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    public float GetClampedDamage(float damage)
    {
        if (damage < 0f) return 0f;
        if (damage > MaxDamage) return MaxDamage;
        return damage;
    }

    /// <summary>Applies one hit; a dead object ignores it.</summary>
    public virtual void SetDamage(float damage)
    {
        if (Health <= 0f) return;
        float d = GetClampedDamage(damage);
        Health -= d;
        HealthPercent = ComputePercent();
        OnChangeHealthAction.SafeInvoke(-d);
        if (Health <= 0f)
        {
            OnDeathAction.SafeInvoke();
            DoDeath();
        }
    }

    /// <summary>Kills the object outright. The change event fires while the old health is still readable.</summary>
    public void Kill()
    {
        if (Health <= 0f) return;
        OnChangeHealthAction.SafeInvoke(-Health);
        HealthPercent = 0f;
        Health = 0f;
        OnDeathAction.SafeInvoke();
        DoDeath();
    }

    /// <summary>Death behaviour of the subclass; the base does nothing.</summary>
    public virtual void DoDeath()
    {
    }

    private float ComputePercent()
    {
        // Before initialisation (InitHealth 0) there is no reference; treat the part as fully spent.
        if (!(InitHealth > 0f)) return Health > 0f ? 1f : 0f;
        return Math.Clamp(Health / InitHealth, 0f, 1f);
    }
}
