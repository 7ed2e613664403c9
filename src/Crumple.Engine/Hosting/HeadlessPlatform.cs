using Crumple.Engine.Devices;

namespace Crumple.Engine.Hosting;

/// <summary>No window, no sound, a fixed frame time: what tests, benchmarks and --headless runs use.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private double now;

    /// <param name="frameTime">Real seconds each frame takes, by decree.</param>
    public HeadlessPlatform(double frameTime = 1.0 / 60.0) => FrameTime = frameTime;

    public double FrameTime { get; set; }

    public bool IsHeadless => true;

    /// <summary>Set by the host (for example after N frames) to end the loop.</summary>
    public bool CloseRequested { get; set; }

    public double Now => now;

    /// <summary>Runs before each frame's input is read; tests use it to press keys or move the pointer.</summary>
    public Action<InputState>? Feed { get; set; }

    public void PollInput(InputState state)
    {
        now += FrameTime;
        Feed?.Invoke(state);
    }

    public void Render()
    {
    }

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
