using System.Numerics;

namespace Crumple.Engine.Raylib;

/// <summary>
/// One slice of the sun's shadow map: an orthographic view along the sun around the sphere that holds the
/// camera's view from its eye out to <see cref="Reach"/>. The sphere does not change size as the camera turns
/// and its centre is snapped to whole texels in light space, so shadow edges keep still while the camera moves.
/// </summary>
internal struct ShadowCascade
{
    /// <summary>World to GL light view (mirrored like every view) and the orthographic box.</summary>
    public Matrix4x4 View, Projection, ViewProjection;

    /// <summary>The light's axes: x, y across the map, z along the sun's rays.</summary>
    public Vector3 Right, Up, Dir;

    /// <summary>Centre of the covering sphere in light coordinates (snapped in x and y).</summary>
    public Vector3 Centre;

    /// <summary>Half the side of the map in metres.</summary>
    public float Radius;

    /// <summary>Metres covered by one texel.</summary>
    public float Texel;

    /// <summary>Metres from the near to the far plane of the box.</summary>
    public float DepthRange;

    /// <summary>Metres up-sun of the sphere that casters are still drawn from (and down-sun that receivers reach).</summary>
    public float Pullback;

    /// <summary>Distance from the camera this slice is fitted to.</summary>
    public float Reach;

    /// <summary>
    /// Fits a cascade around the camera's view out to <paramref name="reach"/> metres. The sphere is the
    /// smallest one around the view cone's slice from the eye, with its radius rounded up to steps of a
    /// sixteenth of the reach so a field of view that drifts (speed zoom) seldom changes the texel size.
    /// </summary>
    public static ShadowCascade Fit(Vector3 eye, Vector3 forward, float fovYDegrees, float aspect, float reach,
        Vector3 sunDir, int mapSize, float pullback)
    {
        var dir = Vector3.Normalize(sunDir);
        var upHint = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(upHint, dir));
        var up = Vector3.Cross(dir, right);

        // Corners at depth d lie k·d off the axis; the smallest sphere through the eye and the far corners.
        float ty = MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        float tx = ty * Math.Max(aspect, 1e-3f);
        float k2 = tx * tx + ty * ty;
        float along = Math.Min(reach, reach * 0.5f * (1f + k2));
        float radius = MathF.Sqrt((reach - along) * (reach - along) + reach * reach * k2);
        float step = reach / 16f;
        radius = MathF.Ceiling(radius / step) * step;

        float texel = 2f * radius / mapSize;
        var centreWorld = eye + Vector3.Normalize(forward) * along;
        var centre = new Vector3(
            MathF.Round(Vector3.Dot(centreWorld, right) / texel) * texel,
            MathF.Round(Vector3.Dot(centreWorld, up) / texel) * texel,
            Vector3.Dot(centreWorld, dir));

        float back = radius + pullback;
        // World to light space (x right, y up, z along the light), left-handed like every engine frame, eye up-sun.
        var worldToLight = new Matrix4x4(
            right.X, up.X, dir.X, 0,
            right.Y, up.Y, dir.Y, 0,
            right.Z, up.Z, dir.Z, 0,
            -centre.X, -centre.Y, -(centre.Z - back), 1);
        var c = new ShadowCascade
        {
            View = worldToLight * Conversions.MirrorZ,
            Projection = Conversions.GlOrthographic(radius, radius, 0f, 2f * back),
            Right = right,
            Up = up,
            Dir = dir,
            Centre = centre,
            Radius = radius,
            Texel = texel,
            DepthRange = 2f * back,
            Pullback = pullback,
            Reach = reach,
        };
        c.ViewProjection = c.View * c.Projection;
        return c;
    }

    /// <summary>Whether a caster with this bounding sphere can throw a shadow into the cascade.</summary>
    public readonly bool Reaches(Vector3 centre, float radius)
    {
        float x = Vector3.Dot(centre, Right) - Centre.X;
        float y = Vector3.Dot(centre, Up) - Centre.Y;
        float z = Vector3.Dot(centre, Dir) - Centre.Z;
        float r = Radius + radius;
        return MathF.Abs(x) <= r && MathF.Abs(y) <= r && MathF.Abs(z) <= Radius + Pullback + radius;
    }

    /// <summary>Whether a caster with this bounding sphere lies within <paramref name="fraction"/> of the map's half-width of its middle, across the sun.</summary>
    public readonly bool HoldsWithin(Vector3 centre, float radius, float fraction)
    {
        float x = Vector3.Dot(centre, Right) - Centre.X;
        float y = Vector3.Dot(centre, Up) - Centre.Y;
        float r = Radius * fraction - radius;
        return MathF.Abs(x) <= r && MathF.Abs(y) <= r;
    }
}
