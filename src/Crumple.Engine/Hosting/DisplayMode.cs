namespace Crumple.Engine.Hosting;

/// <summary>How the game window is shown: its size in pixels, whether it fills the screen, and whether frames wait for the display.</summary>
public readonly record struct DisplayMode(int Width, int Height, bool Fullscreen, bool VSync)
{
    public Resolution Resolution => new(Width, Height);
}
