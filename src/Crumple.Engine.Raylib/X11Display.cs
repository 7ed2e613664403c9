using System.Runtime.InteropServices;

namespace Crumple.Engine.Raylib;

/// <summary>
/// Asks the X server for its screen before the window library does: that library crashes the process when it
/// cannot reach a display, so a missing or wrong DISPLAY is found here and reported as a plain failure.
/// </summary>
internal static partial class X11Display
{
    /// <summary>The size of the default screen, or an <see cref="InvalidOperationException"/> that says why there is none.</summary>
    public static (int Width, int Height) Probe()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            throw new InvalidOperationException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open a window on (DISPLAY is not set)."
                : "The window needs an X11 display and DISPLAY is not set (under Wayland, XWayland provides one).");
        }
        IntPtr handle;
        try
        {
            handle = OpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("The X11 client library (libX11.so.6) is not installed.");
        }
        if (handle == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display \"{display}\": no X server answers there.");
        try
        {
            int screen = DefaultScreen(handle);
            return (DisplayWidth(handle, screen), DisplayHeight(handle, screen));
        }
        finally
        {
            CloseDisplay(handle);
        }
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
