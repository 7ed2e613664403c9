using System.Collections;
using Crumple.Engine.Physics;

namespace Crumple.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the hooks you need; the loop calls a hook only
/// on types that override it.
/// <para>Order: <see cref="Awake"/> and <see cref="OnEnable"/> when created on an active object in a scene
/// (scene load, Instantiate, AddComponent); <see cref="Start"/> before the first fixed or frame step; each frame:
/// fixed steps (<see cref="FixedUpdate"/> of all components, physics step, collision/trigger/joint reports), then
/// <see cref="Update"/>, routines, <see cref="LateUpdate"/>, drawing, end-of-frame routines, destruction.</para>
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;

    internal Hooks hooks;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool registered;
    internal List<Routine>? routines;

    protected Component() => hooks = HookTable.For(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Disabled components get no frame or step calls; toggling runs OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var scene = SceneObject?.Scene;
            if (scene is null || scene.IsBuilding || !SceneObject!.ActiveInHierarchy || !awoken || IsDestroyed) return;
            if (value) scene.EnableComponent(this);
            else scene.DisableComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>Runs once, when the component first exists on an active object in a scene.</summary>
    public virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    public virtual void OnEnable() { }

    /// <summary>Runs once, before the component's first fixed or frame step.</summary>
    public virtual void Start() { }

    /// <summary>Runs every fixed step (0.02 s of game time) before the physics step.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Runs once per rendered frame.</summary>
    public virtual void Update() { }

    /// <summary>Runs once per rendered frame after every Update and the frame's routines.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Runs when the component stops being enabled and active (also before OnDestroy).</summary>
    public virtual void OnDisable() { }

    /// <summary>Runs at the end of the frame the component (or its object) was destroyed in.</summary>
    public virtual void OnDestroy() { }

    /// <summary>The object's rigid body started touching another collider (after the physics step).</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every physics step while the contact lasts.</summary>
    public virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended.</summary>
    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger collider of, or touched by, this object started overlapping <paramref name="other"/>.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>A joint on this object broke; the argument is the force that broke it.</summary>
    public virtual void OnJointBreak(float breakForce) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>
    /// Starts a timed routine: it runs at once to its first yield, then resumes as its yields ask
    /// (<see cref="Wait"/>). It stops when this component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Routines.Start(this, body);

    /// <summary>Stops a routine started by this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Destroys a component or object at the end of the frame; it reads as absent at once.</summary>
    public static void Destroy(EngineObject? obj) => SceneManager.Destroy(obj, 0f);

    public static void Destroy(EngineObject? obj, float delaySeconds) => SceneManager.Destroy(obj, delaySeconds);

    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => SceneObject.Instantiate(original, position, rotation);

    public static SceneObject Instantiate(SceneObject original, Transform parent) => SceneObject.Instantiate(original, parent);

    public static T Instantiate<T>(T original) where T : Component => SceneObject.Instantiate(original);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component
        => SceneObject.Instantiate(original, position, rotation);

    public static T Instantiate<T>(T original, Transform parent) where T : Component => SceneObject.Instantiate(original, parent);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => SceneObject.FindFirstObjectByType<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectsByType<T>(includeInactive);
}
