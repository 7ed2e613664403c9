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

    /// <summary>Fills each camera's visible list and marks those renderers drawn this frame.</summary>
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
        cam.visible.Clear();
        cam.GetFrustumPlanes(aspect, planes);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!Camera.BoxInPlanes(planes, r.WorldBounds)) continue;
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
