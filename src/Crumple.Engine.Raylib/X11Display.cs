using System.Runtime.InteropServices;

namespace Crumple.Engine.Raylib;

/// <summary>
/// A connection to the X server made before the window library's: that library crashes the process when it
/// cannot reach a display, so a missing or wrong DISPLAY is found here and reported as a plain failure. Keep it
/// open until the window is: an X server with no clients left resets, and a window opened during the reset fails.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private IntPtr handle;

    private X11Display(IntPtr handle, int width, int height)
    {
        this.handle = handle;
        Width = width;
        Height = height;
    }

    /// <summary>Size of the default screen in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        CloseDisplay(handle);
        handle = IntPtr.Zero;
    }

    /// <summary>Connects to the display, or throws an <see cref="InvalidOperationException"/> that says why there is none.</summary>
    public static X11Display Open()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            throw new InvalidOperationException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open a window on (DISPLAY is not set)."
                : "The window needs an X11 display and DISPLAY is not set (under Wayland, XWayland provides one).");
        }
        IntPtr handle = IntPtr.Zero;
        try
        {
            // A server that just lost its last client resets and refuses connections for a moment.
            for (int attempt = 0; attempt < 5 && handle == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                handle = OpenDisplay(IntPtr.Zero);
            }
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("The X11 client library (libX11.so.6) is not installed.");
        }
        if (handle == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display \"{display}\": no X server answers there.");
        int screen = DefaultScreen(handle);
        return new X11Display(handle, DisplayWidth(handle, screen), DisplayHeight(handle, screen));
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XDisplayWidth")]
    private static partial int DisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", EntryPoint = "XDisplayHeight")]
    private static partial int DisplayHeight(IntPtr display, int screen);
}
