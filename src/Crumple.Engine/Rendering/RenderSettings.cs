using System.Numerics;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light from the sky and the ground, the sky (gradient, clouds, distant hills), distance
/// fog, exposure and the sun, process-wide. A scene builder that changes them calls <see cref="Reset"/> first, so
/// nothing leaks in from the previous scene.
/// </summary>
public static class RenderSettings
{
    /// <summary>Light from the sky that reaches everything facing up, RGB.</summary>
    public static Vector4 AmbientColor = new(0.38f, 0.42f, 0.5f, 1f);

    /// <summary>Light bounced up from the ground onto everything facing down, RGB.</summary>
    public static Vector4 GroundAmbientColor = new(0.22f, 0.2f, 0.18f, 1f);

    /// <summary>Brightness of the picture (1 as authored).</summary>
    public static float Exposure = 1f;

    /// <summary>Share of the sky under cloud, 0…1.</summary>
    public static float CloudCover = 0.45f;

    /// <summary>How fast the clouds drift (sky units per second, x and z).</summary>
    public static Vector2 CloudDrift = new(0.004f, 0.0015f);

    /// <summary>Height of the distant hills on the horizon (sine of their angle; 0 none) and their colour.</summary>
    public static float HillHeight = 0.035f;

    public static Vector4 HillColor = new(0.34f, 0.42f, 0.33f, 1f);

    /// <summary>Sky colour overhead.</summary>
    public static Vector4 SkyColor = new(0.22f, 0.42f, 0.82f, 1f);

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
        GroundAmbientColor = new(0.22f, 0.2f, 0.18f, 1f);
        Exposure = 1f;
        CloudCover = 0.45f;
        CloudDrift = new(0.004f, 0.0015f);
        HillHeight = 0.035f;
        HillColor = new(0.34f, 0.42f, 0.33f, 1f);
        SkyColor = new(0.22f, 0.42f, 0.82f, 1f);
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
