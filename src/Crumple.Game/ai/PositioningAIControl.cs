using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;

namespace Crumple.Game.AI;

/// <summary>
/// A computer driver that follows an <see cref="AIPath"/> and keeps track of how far along it its car has come.
/// Progress only grows; on a looped path it runs past the length and the route queries wrap it.
/// </summary>
public class PositioningAIControl : BaseAIControl
{
    /// <summary>Route to follow; none means <see cref="AIPath.FirstPath"/>.</summary>
    public AIPath? AIPath;

    /// <summary>Route speed limit at the progress point, refreshed each physics step.</summary>
    [NonSerialized] protected float SpeedLimit;

    /// <summary>Distance along the route the car has reached.</summary>
    [NonSerialized] public float ProgressDistance;

    /// <summary>Route point at <see cref="ProgressDistance"/>.</summary>
    public RoutePoint ProgressPoint { get; private set; }

    /// <summary>An open route has been driven to its end (never on a looped one).</summary>
    public bool Finished => AIPath is not null && !AIPath.LoopedPath && ProgressDistance >= AIPath.Length;

    /// <summary>Finds the path and the settings (or switches the driver off), binds the car and places the progress nearest the car.</summary>
    public override void Start()
    {
        AIPath ??= AIPath.FirstPath;
        if (!AIPath.Exists())
        {
            AIPath = null;
            Log.Error("AIPath not found");
            Enabled = false;
            return;
        }
        if (AIConfigAsset is null && AIPath.AIConfigAsset is null)
        {
            Log.Error("AIConfig not found");
            Enabled = false;
            return;
        }
        AIConfigAsset ??= AIPath.AIConfigAsset;
        BaseAIConfig = AIConfigAsset!.AIConfig;
        ProgressPoint = AIPath.GetRoutePoint(0f);
        if (!BindCar()) return;

        ProgressDistance = NearestDistance(AIPath, Transform.Position);
        ProgressPoint = AIPath.GetRoutePoint(ProgressDistance);
    }

    /// <summary>Moves the progress point on until it lies ahead of the car, then reads the speed limit there.</summary>
    public override void FixedUpdate()
    {
        var path = AIPath!;
        var position = Transform.Position;
        float stepLength = MathF.Max(Car!.CurrentSpeed * GameTime.FixedDeltaTime, 0.5f);
        // A point behind the car always has one ahead of it on a loop; the cap only guards a route that folds on itself.
        int guard = (int)(path.Length / 0.5f) + 2;
        var point = ProgressPoint;
        while (Vector3.Dot(point.Position - position, point.Direction) < 0f && guard-- > 0)
        {
            ProgressDistance += stepLength;
            point = path.GetRoutePoint(ProgressDistance);
        }
        ProgressPoint = point;
        SpeedLimit = point.SpeedLimit;
    }

    /// <summary>The route distance, in 0.5 m samples from the start, whose point lies nearest <paramref name="position"/> (ties keep the earlier one).</summary>
    public static float NearestDistance(AIPath path, Vector3 position)
    {
        float best = 0f;
        float bestSqr = Vector3.DistanceSquared(path.GetRoutePosition(0f, out _, out _, out _), position);
        float length = path.Length;
        for (float d = 0f; d < length;)
        {
            d += 0.5f;
            float sqr = Vector3.DistanceSquared(path.GetRoutePosition(d, out _, out _, out _), position);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = d;
            }
        }
        return best;
    }
}
