using Crumple.Engine.Scenes;

namespace Crumple.Game.Core;

/// <summary>
/// Base of scene components with one live instance per type. A duplicate destroys its own component on
/// creation and runs no hook; a destroyed instance counts as absent, so the next one created takes the slot.
/// Derived classes put creation work in <see cref="AwakeSingleton"/>.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? _Instance;

    /// <summary>Keep the instance's object alive across scene loads.</summary>
    public bool dontDestroyOnLoad;

    /// <summary>The live instance, or null. May name a destroyed instance only until the next check: test with Exists().</summary>
    public static T? Instance => _Instance;

    public sealed override void Awake()
    {
        if (_Instance.Exists() && _Instance != this)
        {
            Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad) SceneObject.SurviveSceneLoad();
        AwakeSingleton();
    }

    /// <summary>Runs once on the surviving instance at the end of its creation step.</summary>
    protected virtual void AwakeSingleton()
    {
    }
}
