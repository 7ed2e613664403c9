using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.AI;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Control;

/// <summary>
/// Runs a race on a looped route: holds the grid through the countdown, then measures every car's distance along
/// the route (its distance 0 is the start line), counts laps, times them, keeps the order and ends the race when the
/// player takes the flag (or, with computer drivers only, when all have finished or the winner has waited long enough).
/// </summary>
public class RaceController : Component
{
    /// <summary>Route the laps are measured along; none means <see cref="AIPath.FirstPath"/>.</summary>
    public AIPath? Route;

    public int Laps = 3;

    /// <summary>Seconds of the "3, 2, 1" before the start.</summary>
    public float CountdownTime = 3f;

    /// <summary>Without a player, the results come this many seconds after the winner finished, unless all finish first.</summary>
    public float FinishWait = 60f;

    /// <summary>The player's view moves to whoever leads (a race of computer drivers only).</summary>
    public bool FollowLeader;

    /// <summary>Entrants in grid order.</summary>
    public List<CarController> Cars = [];

    /// <summary>Driver names, parallel to <see cref="Cars"/>; a missing name shows the car's object name.</summary>
    public List<string> Names = [];

    /// <summary>
    /// Grid place of a player's car made as the scene starts (by a spawner, so it is not in <see cref="Cars"/>):
    /// the car tagged "Player" joins the entrants there, under the name at that place of <see cref="Names"/>.
    /// Negative: no such car.
    /// </summary>
    public int PlayerSlot = -1;

    /// <summary>The lights went out.</summary>
    public event Action? RaceStartAction;

    /// <summary>An entrant completed a lap (its last lap time is set).</summary>
    public event Action<RaceEntrant>? LapCompletedAction;

    /// <summary>An entrant took the chequered flag.</summary>
    public event Action<RaceEntrant>? FinishAction;

    /// <summary>The race is over: the results stand (cars still running may add their finishing times).</summary>
    public event Action? RaceEndAction;

    // Leader passing times are kept every this many metres of race distance, for the gaps.
    private const float GapBin = 2f;

    // A car farther than this (m) from the route near its last place is looked for along the whole route.
    private const float LostDistance = 30f;

    // Metres a car's progress may run ahead of its own travel in one step (a corner's kerb, a line through it).
    private const float ShortcutAllowance = 15f;

    // The view waits for a new leader to hold the lead this long before it moves.
    private const float LeaderSettleTime = 2f;

    [NonSerialized] private readonly List<RaceEntrant> entrants = [];
    [NonSerialized] private RaceEntrant[] standings = [];
    [NonSerialized] private readonly List<BaseAIControl> heldDrivers = [];
    [NonSerialized] private readonly List<Action> resetHandlers = [];
    [NonSerialized] private float[] leaderTimes = [];
    [NonSerialized] private float startTime;
    [NonSerialized] private float countdown;
    [NonSerialized] private float firstFinishTime = -1f;
    [NonSerialized] private RaceEntrant? shownLeader;
    [NonSerialized] private float leaderSince;

    public RaceState State { get; private set; } = RaceState.Countdown;

    /// <summary>Seconds left of the countdown (0 once racing).</summary>
    public float CountdownRemaining => State == RaceState.Countdown ? MathF.Max(countdown, 0f) : 0f;

    /// <summary>Seconds since the start (0 during the countdown).</summary>
    public float RaceTime => State == RaceState.Countdown ? 0f : GameTime.Time - startTime;

    /// <summary>Entrants in grid order.</summary>
    public IReadOnlyList<RaceEntrant> Entrants => entrants;

    /// <summary>Entrants in race order: finishers by time, then by distance covered.</summary>
    public IReadOnlyList<RaceEntrant> Standings => standings;

    /// <summary>The player's entry, or none in a race of computer drivers.</summary>
    public RaceEntrant? Player { get; private set; }

    /// <summary>Length of one lap, metres.</summary>
    public float LapLength => Route is not null ? Route.Length : 0f;

    public override void Start()
    {
        Route ??= AIPath.FirstPath;
        if (!Route.Exists() || Route.Length <= 0f || !Route.LoopedPath)
        {
            Log.Error($"[{SceneObject.Name}] RaceController without a looped route");
            Enabled = false;
            return;
        }
        Laps = Math.Max(1, Laps);
        if (PlayerSlot >= 0) AddSpawnedPlayer();
        for (int i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            if (!car.Exists()) continue;
            string name = i < Names.Count && !string.IsNullOrEmpty(Names[i]) ? Names[i] : car.SceneObject.Name;
            var entrant = new RaceEntrant(car, name, entrants.Count, car.CompareTag("Player"));
            entrants.Add(entrant);
            if (entrant.IsPlayer && Player is null) Player = entrant;
            float d = Locate(entrant, car.Transform.Position, full: true);
            // The grid stands behind the line: the end of the lap counts as short of the start.
            entrant.Distance = d > LapLength * 0.5f ? d - LapLength : d;
            entrant.LapDistance = d;
            Watch(entrant);
        }
        standings = [.. entrants];
        Sort();
        leaderTimes = new float[(int)((Laps + 1) * LapLength / GapBin) + 2];
        Array.Fill(leaderTimes, -1f);

        countdown = CountdownTime;
        foreach (var e in entrants)
        {
            e.Car.BlockControl = true;
            foreach (var driver in e.Car.GetComponents<BaseAIControl>())
            {
                if (!driver.Enabled) continue;
                driver.Enabled = false;
                heldDrivers.Add(driver);
            }
        }
        if (countdown <= 0f) Go();
    }

    public override void OnDestroy()
    {
        for (int i = 0; i < entrants.Count && i < resetHandlers.Count; i++)
            if (entrants[i].Car.Exists()) entrants[i].Car.ResetVehicleAction -= resetHandlers[i];
        resetHandlers.Clear();
    }

    public override void FixedUpdate()
    {
        if (State == RaceState.Countdown)
        {
            countdown -= GameTime.FixedDeltaTime;
            if (countdown <= 0f) Go();
            return;
        }

        float time = RaceTime;
        float step = GameTime.FixedDeltaTime;
        for (int i = 0; i < entrants.Count; i++)
        {
            var e = entrants[i];
            if (!e.Car.Exists() && !Readopt(e)) continue;
            Track(e, time, step);
        }
        Sort();
        for (int i = 0; i < standings.Length; i++) standings[i].Gap = GapOf(standings[i], time);

        if (State == RaceState.Racing && RaceIsOver(time)) End();
    }

    public override void Update()
    {
        if (FollowLeader && standings.Length > 0) FollowTheLeader();
    }

    private void AddSpawnedPlayer()
    {
        var car = SceneObject.FindWithTag("Player")?.GetComponent<CarController>();
        if (car is not null && !Cars.Contains(car))
        {
            Cars.Insert(Math.Min(PlayerSlot, Cars.Count), car);
            return;
        }
        // No car came: the name kept for it would shift everyone else's.
        if (car is null && PlayerSlot < Names.Count) Names.RemoveAt(PlayerSlot);
    }

    private void Go()
    {
        State = RaceState.Racing;
        startTime = GameTime.Time;
        foreach (var e in entrants)
        {
            e.LapStartTime = 0f;
            if (e.Car.Exists()) e.Car.BlockControl = false;
        }
        foreach (var driver in heldDrivers) if (driver.Exists()) driver.Enabled = true;
        heldDrivers.Clear();
        RaceStartAction.SafeInvoke();
    }

    private void End()
    {
        State = RaceState.Finished;
        RaceEndAction.SafeInvoke();
    }

    private bool RaceIsOver(float time)
    {
        if (Player is not null) return Player.Finished;
        bool all = true;
        foreach (var e in entrants) all &= e.Finished || !e.Car.Exists();
        return all || (firstFinishTime >= 0f && time - firstFinishTime >= FinishWait);
    }

    private void Track(RaceEntrant e, float time, float step)
    {
        var car = e.Car;
        float d = Locate(e, car.Transform.Position, full: false);
        float delta = d - e.LapDistance;
        float half = LapLength * 0.5f;
        if (delta > half) delta -= LapLength;
        else if (delta < -half) delta += LapLength;
        e.LapDistance = d;
        // A jump further along than the car could have driven is a cut across the infield (or a car carried off):
        // it counts for nothing, and the car carries on from where it came back onto the route.
        if (delta > car.CurrentSpeed * step * 2f + ShortcutAllowance) delta = 0f;
        e.Distance += delta;
        if (e.Finished) return;

        while (e.Distance >= (e.LapsCompleted + 1) * LapLength && !e.Finished)
        {
            e.LapsCompleted++;
            e.LastLapTime = time - e.LapStartTime;
            e.BestLapTime = MathF.Min(e.BestLapTime, e.LastLapTime);
            e.LapStartTime = time;
            LapCompletedAction.SafeInvoke(e);
            if (e.LapsCompleted >= Laps)
            {
                e.Finished = true;
                e.FinishTime = time;
                if (firstFinishTime < 0f) firstFinishTime = time;
                FinishAction.SafeInvoke(e);
            }
        }

        // The first car past each mark of the race sets its time there (marks skipped in one step share it).
        int bin = (int)(e.Distance / GapBin);
        for (int b = Math.Min(bin, leaderTimes.Length - 1); b >= 0 && leaderTimes[b] < 0f; b--) leaderTimes[b] = time;

        if (car.CurrentSpeed < 1f)
        {
            e.StuckFor += step;
            e.LongestStuck = MathF.Max(e.LongestStuck, e.StuckFor);
        }
        else
        {
            e.StuckFor = 0f;
        }
    }

    private float GapOf(RaceEntrant e, float time)
    {
        if (ReferenceEquals(e, standings[0])) return 0f;
        if (e.Finished && standings[0].Finished) return e.FinishTime - standings[0].FinishTime;
        float at = e.Distance / GapBin;
        int bin = (int)at;
        if (bin < 0 || bin >= leaderTimes.Length || leaderTimes[bin] < 0f) return 0f;
        float passed = leaderTimes[bin];
        // Between two marks the leader was there part way between their times.
        if (bin + 1 < leaderTimes.Length && leaderTimes[bin + 1] >= 0f) passed += (leaderTimes[bin + 1] - passed) * (at - bin);
        return MathF.Max(0f, time - passed);
    }

    // Metres along the route (0…length) of the point nearest the car, looking near its last place first.
    private float Locate(RaceEntrant e, Vector3 position, bool full)
    {
        var route = Route!;
        var points = route.Points;
        var distances = route.Distances;
        int segments = points.Count - 1;
        float bestSqr = float.MaxValue, best = 0f;
        int bestSegment = e.Segment;
        int from = full ? 0 : e.Segment - 2, to = full ? segments - 1 : e.Segment + 3;
        for (int k = from; k <= to; k++)
        {
            int s = ((k % segments) + segments) % segments;
            var a = points[s];
            var ab = points[s + 1] - a;
            ab.Y = 0f;
            var ap = position - a;
            ap.Y = 0f;
            float lengthSqr = ab.LengthSquared();
            float t = lengthSqr > 0f ? Math.Clamp(Vector3.Dot(ap, ab) / lengthSqr, 0f, 1f) : 0f;
            float sqr = (ap - ab * t).LengthSquared();
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                bestSegment = s;
                best = distances[s] + (distances[s + 1] - distances[s]) * t;
            }
        }
        if (!full && bestSqr > LostDistance * LostDistance) return Locate(e, position, full: true);
        e.Segment = bestSegment;
        return best;
    }

    // Finishers by time, then everyone else by distance; a small insertion sort that allocates nothing.
    private void Sort()
    {
        var s = standings;
        for (int i = 1; i < s.Length; i++)
        {
            var x = s[i];
            int j = i - 1;
            while (j >= 0 && Ahead(x, s[j]))
            {
                s[j + 1] = s[j];
                j--;
            }
            s[j + 1] = x;
        }
        for (int i = 0; i < s.Length; i++) s[i].Position = i + 1;
    }

    private static bool Ahead(RaceEntrant a, RaceEntrant b)
    {
        if (a.Finished != b.Finished) return a.Finished;
        if (a.Finished) return a.FinishTime < b.FinishTime;
        return a.Distance > b.Distance;
    }

    private void Watch(RaceEntrant e)
    {
        void OnReset()
        {
            if (State != RaceState.Countdown) e.Resets++;
        }
        e.Car.ResetVehicleAction += OnReset;
        resetHandlers.Add(OnReset);
    }

    // A repaired player car is a new car: the entry carries on with it.
    private bool Readopt(RaceEntrant e)
    {
        if (!e.IsPlayer) return false;
        var controller = GameController.Instance;
        if (!controller.Exists() || !controller.PlayerCar1.Exists()) return false;
        e.Car = controller.PlayerCar1!;
        e.Resets++;
        int index = entrants.IndexOf(e);
        if (index >= 0 && index < resetHandlers.Count) e.Car.ResetVehicleAction += resetHandlers[index];
        return true;
    }

    // Moves the player's view to the leading car once it has held the lead a moment.
    private void FollowTheLeader()
    {
        var leader = standings[0];
        if (!ReferenceEquals(leader, shownLeader))
        {
            shownLeader = leader;
            leaderSince = GameTime.Time;
        }
        var controller = GameController.Instance;
        if (!controller.Exists() || ReferenceEquals(controller.PlayerCar1, leader.Car) || !leader.Car.Exists()) return;
        if (GameTime.Time - leaderSince < LeaderSettleTime && controller.PlayerCar1.Exists()) return;
        // The controller moves the view to the car after the current one: put the leader there.
        var cars = controller.AllCars;
        cars.Remove(leader.Car);
        int at = controller.PlayerCar1 is { } current ? cars.IndexOf(current) + 1 : 0;
        cars.Insert(at, leader.Car);
        controller.SetNextCar();
    }
}
