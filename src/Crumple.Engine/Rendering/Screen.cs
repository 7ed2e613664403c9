using System.Numerics;
using Crumple.Engine.Devices;

namespace Crumple.Engine.Rendering;

/// <summary>The window size the platform reports (through the input state); 1280×720 when it reports none (headless).</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static Vector2 Size
    {
        get
        {
            var s = Input.ScreenSize;
            return s.X > 0 && s.Y > 0 ? s : new Vector2(DefaultWidth, DefaultHeight);
        }
    }

    public static int Width => (int)Size.X;

    public static int Height => (int)Size.Y;
}
