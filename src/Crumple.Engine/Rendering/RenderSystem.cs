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
        var renderers = RenderRegistry.meshRenderers;
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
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
    }

    public override void Reset()
    {
        RenderRegistry.Clear();
        RenderSettings.Reset();
    }
}
