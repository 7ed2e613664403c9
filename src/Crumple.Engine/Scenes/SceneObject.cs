namespace Crumple.Engine.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a <see cref="Transform"/> and an ordered list of
/// components. An object created with <c>new</c> is detached (a template or a tree being built) and runs no
/// hooks until it joins a scene through <see cref="Scene.Add"/>, a parent that is in a scene, or
/// <c>Instantiate</c>.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/> (local pose identity); joins the parent's scene.</summary>
    public SceneObject(string name, Transform parent) : this(name)
    {
        Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and rendering layer, 0…31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0…31.");
            layer = value;
        }
    }

    /// <summary>The scene this object lives in; null while detached (templates).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True while the object lives in no scene: a template or a tree under construction.</summary>
    public bool IsDetached => Scene is null;

    /// <summary>Kept alive when another scene is loaded (only meaningful on roots; children follow their root).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public void SurviveSceneLoad()
    {
        var root = Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and in every ancestor.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The components in order; do not modify.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Components of newly active objects get Awake (first time) and
    /// OnEnable; those of newly inactive objects get OnDisable and lose their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (Scene is not null && !Scene.IsBuilding)
        {
            if (now) Scene.ActivateComponents(this);
            else Scene.DeactivateComponents(this);
        }
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
    }

    internal void CheckCanMoveUnder(Transform? newParent)
    {
        if (Scene is not null && newParent is not null && newParent.SceneObject.Scene is null)
            throw new InvalidOperationException($"'{Name}' lives in a scene and cannot move under the detached '{newParent.SceneObject.Name}'.");
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (Scene is null)
        {
            // A detached tree joins the scene of its new parent.
            if (parentScene is not null) parentScene.Attach(this);
        }
        else
        {
            if (oldParent is null) Scene.roots.Remove(this);
            if (Transform.Parent is null) Scene.roots.Add(this);
        }
        RefreshActive();
    }

    /// <summary>
    /// Adds a component. On an active object in a scene its Awake and OnEnable run at once (so fields set
    /// after this call are not yet seen by Awake); on a detached object they run when it joins a scene.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.SceneObject = this;
        c.Name = Name;
        components.Add(c);
        if (Scene is not null) Scene.RegisterComponent(c, runHooks: ActiveInHierarchy && !Scene.IsBuilding);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
}
