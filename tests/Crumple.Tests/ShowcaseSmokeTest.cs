/*
 * Runs the game as a child process on a virtual display, waits for it to save a screenshot and
 * exit, then loads that PNG and judges sampled pixels. The process checks come first, so a failed
 * start is reported with the program's own output instead of as a bad image. Colours are held to
 * thresholds, not to a reference picture, but the sampled positions are fixed and so depend on the
 * 1280x720 frame and on what the scene shows there.
 */
using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Tests;

/// <summary>Runs the real executable in a window under a virtual display and checks its screenshot.</summary>
public class ShowcaseSmokeTest : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps runs that share the temp folder from reading or deleting
    /// each other's picture.
    /// </summary>
    private readonly string png = Path.Combine(Path.GetTempPath(), $"crumple-smoke-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        if (File.Exists(png)) File.Delete(png);
        GC.SuppressFinalize(this);
    }

    [XvfbFact]
    public void The_showcase_draws_sky_lit_objects_and_the_UI()
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The screen setting is one argument that contains spaces; ArgumentList passes it on
        // whole, without manual quoting.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Game.Executable, "--scene", "Showcase", "--screenshot", png, "--frames", "60" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromMinutes(3));
        // The started process is only the wrapper, so its children must die too: a survivor could
        // hold the pipes open and the reads below would not finish.
        if (!exited) p.Kill(entireProcessTree: true);
        string output = stdout.Result + stderr.Result;
        Assert.True(exited, "the game did not exit after its 60 frames:\n" + output);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
        Assert.True(File.Exists(png), "no screenshot was written:\n" + output);
        Assert.Contains("Screenshot saved", output);

        var image = RL.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            // Not blank: many different colours across the frame.
            var colours = new HashSet<uint>();
            // 30 rows of 40 samples give 1200 colours at most.
            for (int y = 0; y < 720; y += 24)
                for (int x = 0; x < 1280; x += 32)
                {
                    var c = RL.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R | c.G << 8 | c.B << 16));
                }
            Assert.True(colours.Count > 60, $"only {colours.Count} colours: the frame looks blank");

            // Sky across the top: blue above the horizon.
            foreach (int x in new[] { 200, 640, 1100 })
            {
                var sky = RL.GetImageColor(image, x, 30);
                Assert.True(sky.B > 150 && sky.B > sky.R + 15, $"sky at ({x}, 30) is {sky.R},{sky.G},{sky.B}");
            }

            // The red box in the middle of the view, lit: red, and brighter on some faces than on others.
            var centre = RL.GetImageColor(image, 640, 370);
            Assert.True(IsRed(centre), $"centre is {centre.R},{centre.G},{centre.B}");
            int dark = 255, bright = 0, red = 0;
            for (int y = 290; y <= 450; y += 4)
                for (int x = 520; x <= 760; x += 4)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Background pixels are skipped so that the spread from dark to bright comes
                    // from red samples alone, out of 61 x 41 = 2501 taken.
                    if (!IsRed(c)) continue;
                    red++;
                    dark = Math.Min(dark, c.R);
                    bright = Math.Max(bright, c.R);
                }
            Assert.True(red > 300, $"only {red} red samples around the centre");
            Assert.True(bright - dark > 40, $"the box is flat ({dark}…{bright}): no lighting");

            // The UI panel in the lower-left corner.
            var panel = RL.GetImageColor(image, 30, 690);
            Assert.True(panel.R < 70 && panel.G < 70 && panel.B < 80, $"panel at (30, 690) is {panel.R},{panel.G},{panel.B}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Red must lead both other channels by more than 60: (150, 80, 60) passes, (100, 50, 20) fails
    /// because 100 is below 110.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 90 && c.R > c.G + 60 && c.R > c.B + 60;
}
