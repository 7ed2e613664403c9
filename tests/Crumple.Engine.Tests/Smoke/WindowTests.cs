using System.Diagnostics;
using System.Numerics;
using Crumple.Engine.Hosting;
using Crumple.Engine.Raylib;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Smoke;

/// <summary>The renderer in this process, in a window on a private virtual display.</summary>
public sealed class WindowTests : EngineTest
{
    private Process? xvfb;

    // GLFW reads the C library's environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeEnvironment(string name);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the display server to quit (it then removes its socket), killing it only if it will not.</summary>
    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        SendSignal(p.Id, 15);
        if (!p.WaitForExit(5000)) p.Kill();
        p.WaitForExit(5000);
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) UnsetNativeEnvironment("DISPLAY");
        else SetNativeEnvironment("DISPLAY", value, 1);
    }
    private string? oldDisplay;

    private void StartDisplay()
    {
        oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n += 7)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                SetDisplay($":{n}");
                return;
            }
            Stop(xvfb);
            xvfb.Dispose();
            xvfb = null;
        }
        Assert.Fail("could not start a virtual display");
    }

    public override void Dispose()
    {
        base.Dispose();
        if (xvfb is not null) SetDisplay(oldDisplay);
        if (xvfb is not null)
        {
            Stop(xvfb);
            xvfb.Dispose();
        }
    }

    private sealed class Dent : Component
    {
        public Mesh? Mesh;
        public override void Update()
        {
            Mesh!.Vertices[0] += new Vector3(0, 0.001f, 0);
            Mesh.MarkChanged();
        }
    }

    [XvfbFact]
    public void A_changed_mesh_is_uploaded_once_per_frame_however_often_it_is_drawn()
    {
        StartDisplay();
        using var platform = new RaylibPlatform(new RaylibOptions { Audio = false, Msaa = false });
        Assert.True(platform.HasGameFont, "the shipped font is next to the binaries");
        var mesh = Primitives.Sphere(1f);
        SceneManager.LoadSceneNow("window-test", s =>
        {
            var sun = new SceneObject("Sun");
            sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
            var l = sun.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Hard;
            s.Add(sun);
            for (int c = 0; c < 2; c++)
            {
                var cam = new SceneObject("Camera " + c);
                cam.Transform.LocalPosition = new Vector3(c, 1, -6);
                cam.AddComponent<Camera>().Depth = c;
                s.Add(cam);
            }
            // Three renderers share the one mesh: it is drawn six times a frame plus three shadow draws.
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject("Ball " + i);
                o.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
                o.AddComponent<MeshFilter>().Mesh = mesh;
                o.AddComponent<MeshRenderer>().Material = new Material("Ball", Vector4.One);
                if (i == 0) o.AddComponent<Dent>().Mesh = mesh;
                s.Add(o);
            }
        });
        var loop = new GameLoop(platform);

        loop.RunFrame();
        int first = platform.MeshUploads;
        for (int i = 0; i < 10; i++) loop.RunFrame();

        Assert.Equal(1, first);
        Assert.Equal(11, platform.MeshUploads);
        Assert.Equal(11, platform.FramesDrawn);
        Assert.All(SceneObject.FindObjectsByType<MeshRenderer>(), r => Assert.True(r.IsVisible));
    }
}
