/*
 * Draws trails and particles into the view DrawCamera has set up, as textured quads built on the
 * CPU and sent through rlgl's batch. DrawEffects runs after the see-through meshes, so depth
 * testing still hides effects behind solid surfaces, while depth writes are off and effects do not
 * cut holes in one another. Trails go first, then each particle system with its own blend mode.
 * Culling, depth writes and alpha blending are back on at the end, which the next camera's drawing
 * relies on.
 */
using System.Numerics;
using Crumple.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Engine.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private const int RlQuads = 0x0007;

    /// <summary>Particles as camera-facing quads and trails as ribbons, after the opaque and see-through meshes.</summary>
    private void DrawEffects(EngineCamera cam)
    {
        var systems = RenderRegistry.ParticleSystems;
        var trails = RenderRegistry.Trails;
        if (systems.Count == 0 && trails.Count == 0) return;
        // rlgl queues vertices and draws them with the state in force when the batch is flushed,
        // so each state change here comes after a flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var eye = cam.Transform.Position;

        for (int i = 0; i < trails.Count; i++) DrawTrail(trails[i], eye);

        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            // Without a usable texture the particles show the soft round dot made by MakeSpot.
            var tex = ps.Texture is { } t && !t.IsDestroyed ? textures.Get(t) : spot;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawParticles(ps, tex.Id, right, up);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawParticles(ParticleSystem ps, uint textureId, Vector3 right, Vector3 up)
    {
        var parts = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.Transform.LocalToWorld;
        var endColor = ps.EndColor;
        float endSize = ps.EndSizeMultiplier;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        for (int k = 0; k < parts.Length; k++)
        {
            ref readonly var p = ref parts[k];
            // A lifetime of zero or less counts as fully aged, which also avoids dividing by zero.
            float life = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            var c = p.Color * Vector4.Lerp(Vector4.One, endColor, life);
            // Size 2, end multiplier 3 and a quarter of the life gone give 0.5 * 2 * (1 + 2 *
            // 0.25) = 1.5.
            float half = 0.5f * p.Size * (1f + (endSize - 1f) * life);
            // The matrix moves only the centre; the object's scale does not change the quad's
            // size.
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var r = right * half;
            var u = up * half;
            Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
            Quad(pos, r, u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(Vector3 pos, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); V(pos - r + u);
        Rlgl.TexCoord2f(0, 1); V(pos - r - u);
        Rlgl.TexCoord2f(1, 1); V(pos + r - u);
        Rlgl.TexCoord2f(1, 0); V(pos + r + u);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private void DrawTrail(TrailRenderer tr, Vector3 eye)
    {
        int n = tr.PositionCount;
        bool live = tr.Emitting && tr.IsActiveAndEnabled;
        // While emitting, index n stands for the object's current position, so one stored point is
        // enough for a segment.
        int total = n + (live ? 1 : 0);
        if (total < 2) return;
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(RlQuads);
        float life = Math.Max(tr.Time, 1e-4f);
        float now = Timing.GameTime.FrameTime;
        Point(tr, 0, n, now, life, out var prevP, out var prevUp, out var prevT);
        for (int k = 1; k < total; k++)
        {
            Point(tr, k, n, now, life, out var p, out var upv, out var t);
            var dir = p - prevP;
            // Points under about 1e-5 apart give no usable direction: the start stays put and only
            // its age moves on.
            if (dir.LengthSquared() < 1e-10f)
            {
                prevT = t;
                continue;
            }
            Vector3 side;
            if (tr.Alignment == TrailAlignment.TransformUp) side = Vector3.Cross(upv, dir);
            else side = Vector3.Cross(dir, eye - p);
            float len = side.Length();
            // The direction is parallel to the reference vector, so no width can be laid out; the
            // next segment starts from the older point and bridges the gap.
            if (len < 1e-8f) continue;
            side /= len;
            // Age 0 is the newest end, so StartWidth applies at the object. Widths 0.4 to 0 at age
            // 0.5 give 0.1 on each side.
            float w0 = Lerp(tr.StartWidth, tr.EndWidth, prevT) * 0.5f;
            float w1 = Lerp(tr.StartWidth, tr.EndWidth, t) * 0.5f;
            var c0 = Vector4.Lerp(tr.StartColor, tr.EndColor, prevT);
            var c1 = Vector4.Lerp(tr.StartColor, tr.EndColor, t);
            Rlgl.Color4f(c0.X, c0.Y, c0.Z, c0.W); Rlgl.TexCoord2f(0, 0); V(prevP + side * w0);
            Rlgl.Color4f(c0.X, c0.Y, c0.Z, c0.W); Rlgl.TexCoord2f(0, 1); V(prevP - side * w0);
            Rlgl.Color4f(c1.X, c1.Y, c1.Z, c1.W); Rlgl.TexCoord2f(1, 1); V(p - side * w1);
            Rlgl.Color4f(c1.X, c1.Y, c1.Z, c1.W); Rlgl.TexCoord2f(1, 0); V(p + side * w1);
            prevP = p;
            prevUp = upv;
            prevT = t;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Point k of a trail, oldest first; the last one, while emitting, is the object itself.</summary>
    private static void Point(TrailRenderer tr, int k, int n, float now, float life, out Vector3 p, out Vector3 up, out float age01)
    {
        if (k < n)
        {
            var q = tr.GetPoint(k);
            p = q.Position;
            up = q.Up;
            // With a life of 2, a point stored at 9 has age 0.5 when now is 10.
            age01 = Math.Clamp((now - q.Time) / life, 0f, 1f);
            return;
        }
        p = tr.Transform.Position;
        up = tr.Transform.Up;
        age01 = 0f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
