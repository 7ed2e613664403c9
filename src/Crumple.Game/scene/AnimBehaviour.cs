using Crumple.Engine.Devices;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>The animated cube: plays "cubeanimation" from the start, and again backwards each time A goes down.</summary>
public class AnimBehaviour : Component
{
    public const string StateName = "cubeanimation";

    /// <summary>Float parameter read by the animation as its play direction.</summary>
    public const string DirectionParameter = "Direction";

    [NonSerialized] private Animator? animator;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator is null)
        {
            Crumple.Engine.Diagnostics.Log.Error($"[{SceneObject.Name}] AnimBehaviour without Animator");
            Enabled = false;
            return;
        }
        animator.Play(StateName, -1, 0f);
    }

    public override void Update()
    {
        if (animator is null || !Input.GetKeyDown(Key.A)) return;
        animator.SetFloat(DirectionParameter, -1f);
        animator.Play(StateName);
    }
}
