using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// A view of the scene from the object's transform, looking along its forward (+Z) with its up. Enabled
/// cameras draw in <see cref="Depth"/> order, each over the previous. Matrices here are the engine's own
/// left-handed ones; the backend converts them.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (1…179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane = 0.05f;

    public float FarClipPlane = 1500f;

    /// <summary>Lower draws first.</summary>
    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Vector4 BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask = -1;

    /// <summary>Renderers that passed this camera's view test in the last frame (valid until the next frame's test).</summary>
    [NonSerialized] internal readonly List<MeshRenderer> visible = new();

    /// <summary>
    /// The renderers this camera drew in the last frame (its view test, also run without a window); valid
    /// until the next frame's drawing.
    /// </summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => visible;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera with the lowest depth, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderRegistry.cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.CompareTag("MainCamera")) return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Width over height of the window.</summary>
    public static float Aspect
    {
        get
        {
            var s = Screen.Size;
            return s.Y > 0 ? s.X / s.Y : 16f / 9f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (left-handed).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var rot = Matrix4x4.CreateFromQuaternion(t.Rotation);
            var world = rot * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>Left-handed perspective projection (camera z forward) to clip space with depth 0…1.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float n = NearClipPlane, fa = FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, fa / (fa - n), 1,
            0, 0, -n * fa / (fa - n), 0);
    }

    /// <summary>
    /// Screen pixel (origin top-left, y down) and distance in front of the camera of a world point; z is
    /// negative behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen.Size;
        var c = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(c, 1), Projection(size.X / size.Y));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, c.Z);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * size.X, (0.5f - y * 0.5f) * size.Y, c.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Screen.Size;
        float aspect = size.X / size.Y;
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float x = (screen.X / size.X * 2 - 1) * t * aspect;
        float y = (1 - screen.Y / size.Y * 2) * t;
        var dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(x, y, 1)));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>True when a world box is at least partly inside the view (the six frustum planes).</summary>
    public bool IsInView(in Bounds box, float aspect)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GetFrustumPlanes(aspect, planes);
        return BoxInPlanes(planes, box);
    }

    /// <summary>The six view planes (x, y, z normal pointing inwards, w offset) in world space.</summary>
    public void GetFrustumPlanes(float aspect, Span<Vector4> planes)
    {
        var vp = WorldToCamera * Projection(aspect);
        // clip = v · M with row vectors, so each clip coordinate is a column of M.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool BoxInPlanes(ReadOnlySpan<Vector4> planes, in Bounds box)
    {
        var center = box.Center;
        var e = box.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            float d = p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W;
            if (d + r < 0) return false;
        }
        return true;
    }

    public override void OnEnable() => RenderRegistry.Add(RenderRegistry.cameras, this);

    public override void OnDisable()
    {
        RenderRegistry.cameras.Remove(this);
        visible.Clear();
    }
}
