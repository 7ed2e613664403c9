using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// A light source on the object: directional (the sun), point or spot (lamps). Only enabled lights on active
/// objects shine. The renderer uses the first directional light (or <see cref="RenderSettings.Sun"/>) as the
/// sun with a shadow map, and the nearest few point and spot lights to the camera.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;

    /// <summary>RGB 0…1 (alpha unused).</summary>
    public Vector4 Color = Vector4.One;

    public float Intensity = 1f;

    /// <summary>Reach of point and spot lights, metres.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle = 30f;

    public LightShadows Shadows = LightShadows.None;

    /// <summary>Shadow darkness 0…1.</summary>
    public float ShadowStrength = 1f;

    /// <summary>Direction the light travels (its forward).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The sun in use: <see cref="RenderSettings.Sun"/> if set and enabled, else the first enabled directional light.</summary>
    public static Light? Sun
    {
        get
        {
            var s = RenderSettings.Sun;
            if (s.Exists() && s.IsActiveAndEnabled) return s;
            var list = RenderRegistry.lights;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Type == LightType.Directional) return list[i];
            return null;
        }
    }

    public override void OnEnable() => RenderRegistry.Add(RenderRegistry.lights, this);

    public override void OnDisable() => RenderRegistry.lights.Remove(this);
}
