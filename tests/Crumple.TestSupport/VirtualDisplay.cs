using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Crumple.TestSupport;

/// <summary>A private X server for windows opened in the test process; DISPLAY points at it until disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;
    private readonly string? oldDisplay;

    private VirtualDisplay(Process server, string? oldDisplay)
    {
        this.server = server;
        this.oldDisplay = oldDisplay;
    }

    // GLFW reads the C library's environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeEnvironment(string name);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Starts a server with one screen of <paramref name="screen"/> ("WxHxDepth") on a free display number.</summary>
    public static VirtualDisplay Start(string screen = "1280x720x24")
    {
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n += 7)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // No reset when the last client leaves: several windows may open one after another.
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var xvfb = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                SetDisplay($":{n}");
                return new VirtualDisplay(xvfb, old);
            }
            Stop(xvfb);
            xvfb.Dispose();
        }
        Assert.Fail("could not start a virtual display");
        return null!;
    }

    public void Dispose()
    {
        SetDisplay(oldDisplay);
        Stop(server);
        server.Dispose();
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) UnsetNativeEnvironment("DISPLAY");
        else SetNativeEnvironment("DISPLAY", value, 1);
    }

    /// <summary>Asks the display server to quit (it then removes its socket), killing it only if it will not.</summary>
    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        SendSignal(p.Id, 15);
        if (!p.WaitForExit(5000)) p.Kill();
        p.WaitForExit(5000);
    }
}
