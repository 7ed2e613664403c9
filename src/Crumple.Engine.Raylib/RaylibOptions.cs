namespace Crumple.Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class RaylibOptions
{
    public string Title { get; init; } = "Crumple";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The mouse acts as one finger (touch controls on the desktop).</summary>
    public bool Touch { get; init; }

    /// <summary>
    /// 4× multisampling of the window. Off by default: on a software rasteriser it halves the frame rate, and the
    /// quality levels smooth edges with a pass over the finished picture instead.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Save a PNG of the frame the run ends on (<see cref="ScreenshotFrames"/> or <see cref="ScreenshotSeconds"/>,
    /// whichever comes first; the first frame when neither is set) and ask the loop to end.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the screenshot; 0 for no frame limit.</summary>
    public long ScreenshotFrames { get; init; }

    /// <summary>Real seconds before the screenshot; 0 for no time limit.</summary>
    public double ScreenshotSeconds { get; init; }

    /// <summary>Write the sound mix to this WAV file as well.</summary>
    public string? AudioCapturePath { get; init; }

    /// <summary>Try to open the sound device (off: run silent without trying).</summary>
    public bool Audio { get; init; } = true;
}
