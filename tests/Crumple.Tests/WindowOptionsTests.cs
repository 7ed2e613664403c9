/*
 * Checks that command-line text, parsed by LaunchOptions and turned into options by
 * Host.WindowOptions, gives the expected touch flag, window size and screenshot timing.
 */
namespace Crumple.Tests;

public sealed class WindowOptionsTests
{
    [Theory]
    [InlineData("", false, 1280, 720, 0L, 0d)]
    [InlineData("--touch", true, 1280, 720, 0L, 0d)]
    [InlineData("--mobile", true, 1280, 720, 0L, 0d)] // the phone layout is worked with the mouse as a finger
    [InlineData("--size 1920x1080 --frames 30", false, 1920, 1080, 30L, 0d)]
    [InlineData("--seconds 2.5", false, 1280, 720, 0L, 2.5d)]
    public void The_window_starts_as_the_command_line_says(string commandLine, bool touch, int width, int height, long frames, double seconds)
    {
        // Dropping empty entries makes a blank command line yield no arguments at all, not one
        // blank argument.
        var options = Host.WindowOptions(LaunchOptions.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal((touch, width, height, frames, seconds), (options.Touch, options.Width, options.Height, options.ScreenshotFrames, options.ScreenshotSeconds));
    }
}
