using System.Collections;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>A sign that fades out and removes itself when something enters (or leaves) its trigger volume.</summary>
public class DisappearingText : Component
{
    /// <summary>Which trigger event starts the fade.</summary>
    public enum DisappearAction
    {
        OnEnter = 0,
        OnExit = 1,
    }

    /// <summary>The sign's text; its alpha is driven.</summary>
    public Text? Text;

    /// <summary>Seconds of the fade.</summary>
    public float DisappearTime = 3f;

    public DisappearAction Action = DisappearAction.OnEnter;

    [NonSerialized] private Routine? fade;

    public override void OnTriggerEnter(Collider other)
    {
        if (Action == DisappearAction.OnEnter) StartFade();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Action == DisappearAction.OnExit) StartFade();
    }

    private void StartFade()
    {
        if (fade is { IsRunning: true }) return;
        fade = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        float timer = DisappearTime;
        while (timer > 0f)
        {
            timer -= GameTime.DeltaTime;
            Text?.SetAlpha(DisappearTime > 0f ? timer / DisappearTime : 0f);
            yield return Wait.Frame;
        }
        Destroy(SceneObject);
    }
}
