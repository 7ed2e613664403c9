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

    /// <summary>Save a PNG after <see cref="ScreenshotFrames"/> frames and ask the loop to end.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the screenshot (at least 1).</summary>
    public long ScreenshotFrames { get; init; } = 1;

    /// <summary>Write the sound mix to this WAV file as well.</summary>
    public string? AudioCapturePath { get; init; }

    /// <summary>Try to open the sound device (off: run silent without trying).</summary>
    public bool Audio { get; init; } = true;
}
