namespace Crumple.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel light along the object's forward; the first one casts the shadows.</summary>
    Directional = 0,

    /// <summary>A bulb: light in all directions, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point = 1,

    /// <summary>A lamp: a cone along the object's forward of <see cref="Light.SpotAngle"/> degrees.</summary>
    Spot = 2,
}

/// <summary>Whether a light casts shadows.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
