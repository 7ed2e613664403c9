using System.Globalization;
using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;

namespace Crumple.Game.AI;

/// <summary>
/// Draws the <see cref="AIPath"/> on its object for debugging: the route line coloured by its speed limit (red
/// slow, through yellow, to green fast), the overtaking room either side as a translucent band, and the limit in
/// km/h written over the slowest point of every corner. Built once when the path starts.
/// </summary>
public class AIPathGizmo : Component
{
    /// <summary>Metres between the samples of the drawing.</summary>
    public float SampleStep = 1f;

    /// <summary>Height above the route at which it is drawn.</summary>
    public float Lift = 0.15f;

    /// <summary>Speed limits (m/s) drawn red and green; between them the colour blends.</summary>
    public float SlowSpeed = 10f;

    public float FastSpeed = 50f;

    public override void Start()
    {
        var path = GetComponent<AIPath>();
        if (path is null || path.Length <= 0f) return;
        int n = Math.Max(2, (int)(path.Length / SampleStep));
        float ds = path.Length / n;
        int count = path.LoopedPath ? n + 1 : n;
        var points = new RoutePoint[count];
        for (int i = 0; i < count; i++) points[i] = path.GetRoutePoint(Math.Min(i * ds, path.Length));

        var line = new List<Vector3>(count * 2);
        var lineColors = new List<Vector4>(count * 2);
        var band = new List<Vector3>(count * 2);
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            var direction = p.Direction != Vector3.Zero ? p.Direction : (i > 0 ? points[i - 1].Direction : Vector3.UnitZ);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction == Vector3.Zero ? Vector3.UnitZ : direction));
            var up = new Vector3(0f, Lift, 0f);
            line.Add(p.Position + up - right * 0.25f);
            line.Add(p.Position + up + right * 0.25f);
            var color = SpeedColor(p.SpeedLimit);
            lineColors.Add(color);
            lineColors.Add(color);
            band.Add(p.Position + up * 0.8f - right * p.OvertakeZoneLeft);
            band.Add(p.Position + up * 0.8f + right * p.OvertakeZoneRight);
        }
        AddStrip("Route line", line, lineColors, new Material("Route line", Vector4.One) { Unlit = true });
        AddStrip("Overtaking room", band, null, new Material("Overtaking room", new Vector4(0.3f, 0.6f, 1f, 0.28f)) { Unlit = true, DoubleSided = true });
        AddLimitLabels(points);
    }

    private Vector4 SpeedColor(float limit)
    {
        float t = Math.Clamp((limit - SlowSpeed) / MathF.Max(FastSpeed - SlowSpeed, 1f), 0f, 1f);
        return t < 0.5f ? new Vector4(1f, t * 2f, 0.1f, 1f) : new Vector4(2f - t * 2f, 1f, 0.1f, 1f);
    }

    // A strip through pairs of points (left, right of each sample), facing up.
    private void AddStrip(string name, List<Vector3> pairs, List<Vector4>? colors, Material material)
    {
        int samples = pairs.Count / 2;
        var triangles = new int[(samples - 1) * 6];
        for (int i = 0, t = 0; i < samples - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            triangles[t++] = l0; triangles[t++] = l1; triangles[t++] = r0;
            triangles[t++] = r0; triangles[t++] = l1; triangles[t++] = r1;
        }
        var normals = new Vector3[pairs.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = [.. pairs], Triangles = triangles };
        mesh.Normals = normals;
        if (colors is not null) mesh.Colors = [.. colors];
        var o = new SceneObject(name, Transform);
        o.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    // The limit over each local minimum (a corner's slowest point), on a small sign facing back along the route.
    private void AddLimitLabels(RoutePoint[] points)
    {
        int n = points.Length;
        int window = (int)(40f / SampleStep);
        for (int i = 0; i < n; i++)
        {
            float limit = points[i].SpeedLimit;
            bool minimum = limit < FastSpeed;
            for (int d = -window; d <= window && minimum; d++)
            {
                int j = i + d;
                if (j < 0 || j >= n || j == i) continue;
                if (points[j].SpeedLimit < limit || (points[j].SpeedLimit == limit && j < i)) minimum = false;
            }
            if (!minimum) continue;
            var sign = new SceneObject("Limit " + i, Transform);
            var direction = points[i].Direction == Vector3.Zero ? Vector3.UnitZ : points[i].Direction;
            sign.Transform.SetPositionAndRotation(points[i].Position + new Vector3(0f, 3f, 0f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
            var canvas = sign.AddComponent<Canvas>();
            canvas.WorldSpace = true;
            canvas.ReferenceResolution = new Vector2(300f, 120f);
            canvas.UnitsPerMeter = 100f;
            var label = new SceneObject("Text", sign.Transform);
            var rect = label.AddComponent<RectTransform>();
            rect.Stretch();
            var text = label.AddComponent<Text>();
            text.Value = (limit * 3.6f).ToString("0", CultureInfo.InvariantCulture) + " km/h";
            text.FontSize = 60f;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = SpeedColor(limit);
            text.RaycastTarget = false;
        }
    }
}
