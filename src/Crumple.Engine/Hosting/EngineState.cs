using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Hosting;

/// <summary>Process-wide engine state in one place, so tests and tools can start from a clean slate.</summary>
public static class EngineState
{
    /// <summary>Destroys the active scene and resets clocks, routines, input and every engine system.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Routines.Reset();
        EngineSystems.ResetAll();
        GameTime.Reset();
        Input.Reset();
        MainLoop.Reset();
        Application.Reset();
        Adverts.Adverts.Reset();
    }
}
