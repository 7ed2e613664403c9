using Crumple.Engine.Hosting;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Once per frame before drawing: advances particles and trails, then tests every mesh renderer against every
/// enabled camera's view and marks the ones in view as drawn (<see cref="MeshRenderer.IsVisible"/>), with or
/// without a window. The backend draws exactly the renderers each camera's test kept.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => 900;

    public override void LateFrame(float dt)
    {
        var ps = RenderRegistry.particleSystems;
        for (int i = ps.Count - 1; i >= 0; i--)
            if (i < ps.Count) ps[i].Simulate(dt);
        var trails = RenderRegistry.trails;
        for (int i = 0; i < trails.Count; i++) trails[i].Simulate();
        Cull(Camera.Aspect);
    }

    /// <summary>
    /// Fills each camera's visible list and marks those renderers drawn this frame: in the view, on a layer the
    /// camera draws, the level of detail of their group picked for that camera, within the quality level's draw
    /// distance and not smaller on screen than its smallest size. Shadow-only casters are never in the list.
    /// </summary>
    internal static void Cull(float aspect)
    {
        long frame = GameTime.FrameCount;
        Span<System.Numerics.Vector4> planes = stackalloc System.Numerics.Vector4[6];
        var cams = RenderRegistry.cameras;
        for (int c = 0; c < cams.Count; c++) CullInto(cams[c], aspect, planes, frame);
    }

    private static void CullInto(Camera cam, float aspect, Span<System.Numerics.Vector4> planes, long frame)
    {
        var renderers = RenderRegistry.meshRenderers;
        var groups = RenderRegistry.lodGroups;
        var quality = QualitySettings.Current;
        float drawDistance = quality.DrawDistance;
        cam.visible.Clear();
        cam.GetFrustumPlanes(aspect, planes);
        var eye = cam.Transform.Position;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        for (int g = 0; g < groups.Count; g++) groups[g].current = groups[g].LevelFor(eye, tanHalf, quality.LodBias);
        // A sphere of radius r at distance d covers r / d · pixelScale pixels across its middle.
        float pixelScale = Screen.Size.Y / MathF.Max(tanHalf, 1e-3f);
        float minPixels = quality.MinPixelSize;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.ShadowsOnly) continue;
            if (r.lodGroup is { } group && r.lodIndex != group.current) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var bounds = r.WorldBounds;
            float radius = bounds.Extents.Length();
            float distance = System.Numerics.Vector3.Distance(bounds.Center, eye);
            if (distance - radius > drawDistance) continue;
            if (distance > radius && radius * pixelScale < minPixels * distance) continue;
            if (!Camera.BoxInPlanes(planes, bounds)) continue;
            cam.visible.Add(r);
            r.LastDrawnFrame = frame;
        }
    }

    /// <summary>
    /// Runs the view test for one camera now (a camera drawn outside the frame's pass, such as an off-screen
    /// preview): fills its visible list for <paramref name="aspect"/> and marks those renderers drawn this frame.
    /// </summary>
    public static void CullCamera(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Span<System.Numerics.Vector4> planes = stackalloc System.Numerics.Vector4[6];
        CullInto(camera, aspect, planes, GameTime.FrameCount);
    }

    public override void Reset()
    {
        RenderRegistry.Clear();
        RenderSettings.Reset();
    }
}
