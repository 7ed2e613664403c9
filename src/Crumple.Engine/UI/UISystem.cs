using Crumple.Engine.Hosting;

namespace Crumple.Engine.UI;

/// <summary>
/// Sends the frame's pointer events through the current <see cref="EventSystem"/> once per frame, after the
/// fixed steps and before any component's Update, so every Update sees this frame's button states.
/// </summary>
public sealed class UISystem : EngineSystem
{
    public override int Order => 500;

    public override void AfterFixedSteps(float alpha) => EventSystem.Current?.ProcessInput();
}
