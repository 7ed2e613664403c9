/*
 * Update polls the race each frame and writes the result into whichever text fields are assigned.
 * The race's two events do little themselves: OnStart and OnLap set deadlines, and Update compares
 * them with the frame time to clear "GO!" and the messages. Start must run first with Race
 * assigned, because it hooks those events and builds the place and lap strings that Update looks
 * up by index. Focus picks the one car that the place, lap and time texts, the messages and the
 * highlighted row refer to.
 */
using System.Globalization;
using System.Numerics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.UI;

/// <summary>
/// The race overlay: the start countdown, the followed car's place, lap and lap times, and the running order with
/// the gaps to the leader. It follows the player's car, or in a race of computer drivers the car being watched.
/// </summary>
public class RaceHUD : Component
{
    /// <summary>
    /// Assign before Start runs; the text tables are sized from its car count and lap count there.
    /// </summary>
    public RaceController? Race;

    /// <summary>Big centred "3", "2", "1", "GO!".</summary>
    public Text? CountdownText;

    /// <summary>Place as "3/10".</summary>
    public Text? PositionText;

    /// <summary>"LAP 2/3".</summary>
    public Text? LapText;

    /// <summary>The current lap's running time.</summary>
    public Text? LapTimeText;

    public Text? LastLapText;

    public Text? BestLapText;

    /// <summary>Short messages: "FINAL LAP", "FINISHED".</summary>
    public Text? MessageText;

    /// <summary>Running order rows, top to bottom: place, name and gap.</summary>
    public Text[] StandingPositions = [];

    /// <summary>
    /// The length of this array sets how many rows are filled; the other two may be shorter, since
    /// Set skips indexes they lack.
    /// </summary>
    public Text[] StandingNames = [];

    public Text[] StandingGaps = [];

    /// <summary>Colour of the followed car's row; the others keep their own.</summary>
    public Vector4 HighlightColor = new(1f, 0.85f, 0.3f, 1f);

    public Vector4 RowColor = new(0.92f, 0.95f, 1f, 1f);

    /// <summary>Seconds "GO!" and the messages stay up.</summary>
    public float MessageTime = 2f;

    /// <summary>
    /// Indexed by place, from 1; entry 0 stays null and the clamp in Update keeps it from being
    /// read.
    /// </summary>
    [NonSerialized] private string[] positionTexts = [];
    [NonSerialized] private string[] lapTexts = [];
    /// <summary>
    /// Frame time at which "GO!" disappears; at its initial 0 nothing is shown before the start
    /// event.
    /// </summary>
    [NonSerialized] private float goShownUntil;
    [NonSerialized] private float messageUntil;
    /// <summary>
    /// The car whose lap times are on the labels; a change of car forces both to be rewritten.
    /// </summary>
    [NonSerialized] private RaceEntrant? shownLastLap;
    [NonSerialized] private float shownLastLapTime = -1f;
    [NonSerialized] private float shownBestLapTime = -1f;
    /// <summary>
    /// The subscribed delegates, kept so that OnDestroy removes the same ones; null if Start
    /// returned early.
    /// </summary>
    [NonSerialized] private Action<RaceEntrant>? lapHandler;
    [NonSerialized] private Action? startHandler;

    /// <summary>
    /// Indexed by whole seconds left, with entry 0 for the moment after the countdown.
    /// </summary>
    private static readonly string[] CountdownTexts = ["GO!", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public override void Start()
    {
        if (Race is null) return;
        // At least 1, so the table has a valid entry for the clamp in Update even when no cars are
        // listed yet.
        int count = Math.Max(Race.Cars.Count, 1);
        positionTexts = new string[count + 1];
        for (int i = 1; i <= count; i++) positionTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, count);
        // Indexed by laps completed plus one. With 3 laps there are 5 entries, 0 to 4; a finished
        // car reaches 3 + 1 = 4, and the Min makes that read "LAP 3/3".
        lapTexts = new string[Race.Laps + 2];
        for (int i = 0; i < lapTexts.Length; i++)
            lapTexts[i] = string.Format(CultureInfo.InvariantCulture, "LAP {0}/{1}", Math.Min(i, Race.Laps), Race.Laps);
        lapHandler = OnLap;
        startHandler = OnStart;
        Race.LapCompletedAction += lapHandler;
        Race.RaceStartAction += startHandler;
        if (MessageText is not null) MessageText.Value = string.Empty;
    }

    public override void OnDestroy()
    {
        if (Race is null) return;
        if (lapHandler is not null) Race.LapCompletedAction -= lapHandler;
        if (startHandler is not null) Race.RaceStartAction -= startHandler;
    }

    public override void Update()
    {
        var race = Race;
        if (race is null || race.Entrants.Count == 0) return;
        float now = Engine.Timing.GameTime.FrameTime;

        if (CountdownText is not null)
        {
            if (race.State == RaceState.Countdown)
            {
                // Rounds up, so 2.3 seconds left shows "3" and 0.4 shows "1". The lower limit
                // keeps "GO!" out while the state is still Countdown; the upper one shows "9" for
                // anything longer.
                int n = Math.Clamp((int)MathF.Ceiling(race.CountdownRemaining), 1, CountdownTexts.Length - 1);
                CountdownText.Value = CountdownTexts[n];
            }
            else
            {
                CountdownText.Value = now < goShownUntil ? CountdownTexts[0] : string.Empty;
            }
        }
        if (MessageText is not null && now >= messageUntil) MessageText.Value = string.Empty;

        var focus = Focus(race);
        if (focus is not null)
        {
            if (PositionText is not null) PositionText.Value = positionTexts[Math.Clamp(focus.Position, 1, positionTexts.Length - 1)];
            if (LapText is not null) LapText.Value = lapTexts[Math.Clamp(focus.LapsCompleted + 1, 0, lapTexts.Length - 1)];
            if (LapTimeText is not null)
            {
                // A finished car's clock freezes at its last lap; otherwise it is race time less
                // lap start, such as 75.0 - 62.5 = 12.5 seconds.
                float lapTime = focus.Finished ? focus.LastLapTime : race.RaceTime - focus.LapStartTime;
                LapTimeText.Value = RaceTimes.Clock(lapTime);
            }
            // Lap times change once a lap: make their texts only then.
            if (LastLapText is not null && (!ReferenceEquals(shownLastLap, focus) || shownLastLapTime != focus.LastLapTime))
            {
                LastLapText.Value = "LAST " + RaceTimes.Lap(focus.LastLapTime);
                shownLastLapTime = focus.LastLapTime;
            }
            if (BestLapText is not null && (!ReferenceEquals(shownLastLap, focus) || shownBestLapTime != focus.BestLapTime))
            {
                BestLapText.Value = "BEST " + RaceTimes.Lap(focus.BestLapTime);
                shownBestLapTime = focus.BestLapTime;
            }
            // Must follow both checks above. Set earlier, it would hide a change of car from the
            // best-lap check, and a first time equal to the initial -1 would never be written.
            shownLastLap = focus;
        }

        var order = race.Standings;
        int rows = Math.Min(order.Count, StandingNames.Length);
        // Runs over every row, not just the used ones, so spare rows are blanked: with 8 rows and
        // 6 cars, rows 6 and 7 become empty.
        for (int i = 0; i < StandingNames.Length; i++)
        {
            bool used = i < rows;
            var e = used ? order[i] : null;
            var color = e is not null && ReferenceEquals(e, focus) ? HighlightColor : RowColor;
            Set(StandingPositions, i, used ? NumberText(i + 1) : string.Empty, color);
            Set(StandingNames, i, e?.Name ?? string.Empty, color);
            Set(StandingGaps, i, e is null ? string.Empty : GapText(e, order[0], race.LapLength), color);
        }
    }

    /// <summary>The car the overlay reports on: the player's, else the one the view follows, else the leader.</summary>
    public static RaceEntrant? Focus(RaceController race)
    {
        if (race.Player is not null) return race.Player;
        var followed = GameController.Instance.Exists() ? GameController.Instance!.PlayerCar1 : null;
        var entrants = race.Entrants;
        for (int i = 0; i < entrants.Count; i++)
            if (ReferenceEquals(entrants[i].Car, followed)) return entrants[i];
        // Null when there are no standings; Update then leaves the place, lap and time texts as
        // they are.
        return race.Standings.Count > 0 ? race.Standings[0] : null;
    }

    private void OnStart() => goShownUntil = Engine.Timing.GameTime.FrameTime + MessageTime;

    /// <summary>
    /// Laps by cars other than the focused one give no message. In a 3-lap race, completing lap 2
    /// shows "FINAL LAP" and completing lap 3 shows "FINISHED".
    /// </summary>
    private void OnLap(RaceEntrant e)
    {
        if (MessageText is null || Race is null || !ReferenceEquals(e, Focus(Race))) return;
        string? message = e.LapsCompleted >= Race.Laps ? "FINISHED" : e.LapsCompleted == Race.Laps - 1 ? "FINAL LAP" : null;
        if (message is null) return;
        MessageText.Value = message;
        // Half as long again as "GO!": 3 seconds at the default MessageTime of 2.
        messageUntil = Engine.Timing.GameTime.FrameTime + MessageTime * 1.5f;
    }

    /// <summary>
    /// Ready-made row numbers, so Update creates no new strings for places up to 24; NumberText
    /// formats higher ones.
    /// </summary>
    private static readonly string[] Numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16", "17", "18", "19", "20", "21", "22", "23", "24"];

    private static string NumberText(int n) => n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    private string GapText(RaceEntrant e, RaceEntrant leader, float lapLength)
    {
        if (ReferenceEquals(e, leader)) return "LEADER";
        // The cast drops the fraction: 2200 behind on a lap length of 1000 is 2.2, shown as "+2
        // LAPS". Finished cars get 0 and so show their time gap, as does a race with no lap
        // length, which also avoids dividing by zero.
        int laps = e.Finished || lapLength <= 0f ? 0 : (int)((leader.Distance - e.Distance) / lapLength);
        if (laps >= 1) return laps < LapsDown.Length ? LapsDown[laps] : LapsDown[^1];
        return RaceTimes.Gap(e.Gap);
    }

    /// <summary>
    /// Indexed by whole laps behind; entry 0 is unused because GapText looks here only from 1 up,
    /// and 10 or more laps show the last entry.
    /// </summary>
    private static readonly string[] LapsDown = ["", "+1 LAP", "+2 LAPS", "+3 LAPS", "+4 LAPS", "+5 LAPS", "+6 LAPS", "+7 LAPS", "+8 LAPS", "+9 LAPS"];

    /// <summary>
    /// Rows missing from an array are skipped, so a layout can leave out a column or single cells.
    /// </summary>
    private static void Set(Text[] texts, int i, string value, Vector4 color)
    {
        if (i >= texts.Length || texts[i] is null) return;
        texts[i].Value = value;
        texts[i].Color = color;
    }
}
