namespace Crumple.Engine.Rendering;

/// <summary>
/// What the platform drew in the last frame, shadow passes included: triangles and draw calls in total and
/// of the shadow maps alone. Written by the platform at the end of each frame it draws; zero without a window.
/// </summary>
public static class RenderStats
{
    /// <summary>Triangles submitted in the last drawn frame (every pass).</summary>
    public static int Triangles { get; private set; }

    /// <summary>Draw calls in the last drawn frame (every pass; one per instanced batch).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Of <see cref="Triangles"/>, those drawn into the shadow maps.</summary>
    public static int ShadowTriangles { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, those drawn into the shadow maps.</summary>
    public static int ShadowDrawCalls { get; private set; }

    /// <summary>The platform reports a finished frame.</summary>
    public static void Report(int triangles, int drawCalls, int shadowTriangles, int shadowDrawCalls)
    {
        Triangles = triangles;
        DrawCalls = drawCalls;
        ShadowTriangles = shadowTriangles;
        ShadowDrawCalls = shadowDrawCalls;
    }
}
