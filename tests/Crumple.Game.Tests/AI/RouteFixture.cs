using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Game.AI;

namespace Crumple.Game.Tests.AI;

/// <summary>Paths built from plain points, in the active scene.</summary>
internal static class RouteFixture
{
    /// <summary>A path through <paramref name="points"/>; every waypoint gets the same room and limit unless <paramref name="edit"/> changes them.</summary>
    public static AIPath Path(Scene scene, bool looped, Vector3[] points, float left = 3f, float right = 3f, float limit = 30f,
        Action<AIPath>? edit = null, BaseAIConfigAsset? config = null)
    {
        var root = new SceneObject("Path");
        var path = root.AddComponent<AIPath>();
        path.LoopedPath = looped;
        path.AIConfigAsset = config;
        for (int i = 0; i < points.Length; i++)
        {
            var marker = new SceneObject("Waypoint " + i, root.Transform);
            marker.Transform.LocalPosition = points[i];
            path.Waypoints.Add(new WaypointData(marker.Transform, left, right, limit));
        }
        edit?.Invoke(path);
        scene.Add(root);
        return path;
    }

    /// <summary>A straight open route along +Z from the origin, waypoints every 10 m.</summary>
    public static AIPath Straight(Scene scene, float length = 400f, float left = 3f, float right = 3f, float limit = 30f, BaseAIConfigAsset? config = null)
    {
        int n = (int)(length / 10f) + 1;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = new Vector3(0f, 0f, i * 10f);
        return Path(scene, looped: false, points, left, right, limit, config: config);
    }

    public static readonly Vector3[] Square = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f)];
}
