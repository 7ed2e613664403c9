using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light, the sky gradient, distance fog and the sun, process-wide. A scene builder
/// that changes them calls <see cref="Reset"/> first, so nothing leaks in from the previous scene.
/// </summary>
public static class RenderSettings
{
    /// <summary>Light that reaches everything, RGB.</summary>
    public static Vector4 AmbientColor = new(0.38f, 0.42f, 0.5f, 1f);

    /// <summary>Sky colour overhead.</summary>
    public static Vector4 SkyColor = new(0.3f, 0.5f, 0.85f, 1f);

    /// <summary>Sky colour at the horizon.</summary>
    public static Vector4 HorizonColor = new(0.75f, 0.83f, 0.92f, 1f);

    /// <summary>Colour below the horizon.</summary>
    public static Vector4 GroundColor = new(0.35f, 0.33f, 0.3f, 1f);

    public static bool Fog = true;

    public static Vector4 FogColor = new(0.75f, 0.83f, 0.92f, 1f);

    /// <summary>Linear fog from this distance (m)…</summary>
    public static float FogStartDistance = 150f;

    /// <summary>…to fully fogged at this one.</summary>
    public static float FogEndDistance = 900f;

    /// <summary>The light used as the sun; when null the first enabled directional light is.</summary>
    public static Light? Sun;

    /// <summary>Metres from the camera the sun's shadows reach.</summary>
    public static float ShadowDistance = 80f;

    /// <summary>Back to the defaults.</summary>
    public static void Reset()
    {
        AmbientColor = new(0.38f, 0.42f, 0.5f, 1f);
        SkyColor = new(0.3f, 0.5f, 0.85f, 1f);
        HorizonColor = new(0.75f, 0.83f, 0.92f, 1f);
        GroundColor = new(0.35f, 0.33f, 0.3f, 1f);
        Fog = true;
        FogColor = new(0.75f, 0.83f, 0.92f, 1f);
        FogStartDistance = 150f;
        FogEndDistance = 900f;
        Sun = null;
        ShadowDistance = 80f;
    }
}
