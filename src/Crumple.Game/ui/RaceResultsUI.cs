using System.Globalization;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.UI;

/// <summary>
/// The results table shown when a race ends: place, driver, car, race time (or how far behind a car still
/// running is) and best lap. Cars that finish while it is up fill in their times as they cross the line. Continue
/// (or Enter) hands over to the scene's end-of-run screen with the player's result; a scene without one gets the
/// table's own restart and menu buttons instead.
/// </summary>
public class RaceResultsUI : Component
{
    public RaceController? Race;

    /// <summary>The table's root; hidden until the race ends.</summary>
    public SceneObject? Panel;

    public Text[] RowPositions = [];

    public Text[] RowNames = [];

    public Text[] RowCars = [];

    public Text[] RowTimes = [];

    public Text[] RowBestLaps = [];

    /// <summary>On to the end-of-run screen.</summary>
    public Button? ContinueButton;

    /// <summary>Run the scene again (when the scene has no end-of-run screen).</summary>
    public Button? RestartButton;

    /// <summary>Back to the menu; hidden when the game has no menu scene.</summary>
    public Button? MenuButton;

    public string MenuScene = "m";

    [NonSerialized] private Action? endHandler;
    [NonSerialized] private Action<RaceEntrant>? finishHandler;
    [NonSerialized] private Action? restartHandler;
    [NonSerialized] private Action? menuHandler;
    [NonSerialized] private Action? continueHandler;

    public bool IsShown => Panel is not null && Panel.ActiveSelf;

    public override void Start()
    {
        Panel?.SetActive(false);
        if (Race is null) return;
        endHandler = Show;
        finishHandler = OnFinish;
        Race.RaceEndAction += endHandler;
        Race.FinishAction += finishHandler;
    }

    public override void OnDestroy()
    {
        if (Race is not null)
        {
            if (endHandler is not null) Race.RaceEndAction -= endHandler;
            if (finishHandler is not null) Race.FinishAction -= finishHandler;
        }
        if (restartHandler is not null) RestartButton?.OnClick.RemoveListener(restartHandler);
        if (menuHandler is not null) MenuButton?.OnClick.RemoveListener(menuHandler);
        if (continueHandler is not null) ContinueButton?.OnClick.RemoveListener(continueHandler);
    }

    public override void Update()
    {
        if (IsShown && ContinueButton is not null && ContinueButton.SceneObject.ActiveSelf
            && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))) Continue();
    }

    /// <summary>Brings up the table (once the race is over) and the choices of what to do next.</summary>
    public void Show()
    {
        if (Panel is null) return;
        Panel.SetActive(true);
        Fill();
        ShowEndOfRun();
    }

    /// <summary>Writes the standings into the rows.</summary>
    public void Fill()
    {
        var race = Race;
        if (race is null) return;
        var order = race.Standings;
        for (int i = 0; i < RowNames.Length; i++)
        {
            var e = i < order.Count ? order[i] : null;
            Set(RowPositions, i, e is null ? string.Empty : (i + 1).ToString(CultureInfo.InvariantCulture));
            Set(RowNames, i, e?.Name ?? string.Empty);
            Set(RowCars, i, e?.Car.Exists() == true ? e.Car.VehicleName : string.Empty);
            Set(RowTimes, i, e is null ? string.Empty : TimeText(e, order[0], race));
            Set(RowBestLaps, i, e is null ? string.Empty : RaceTimes.Lap(e.BestLapTime));
        }
    }

    /// <summary>Closes the table and opens the end-of-run screen with the race's outcome.</summary>
    public void Continue()
    {
        Panel?.SetActive(false);
        var (title, summary) = Outcome();
        EndOfRunScreen.Show(title, summary);
    }

    /// <summary>The end-of-run title and summary: the player's place, time and best lap, or the winner's.</summary>
    public (string Title, string Summary) Outcome()
    {
        var race = Race;
        if (race is null || race.Standings.Count == 0) return ("Race finished", string.Empty);
        var order = race.Standings;
        var you = race.Player;
        if (you is not null)
        {
            string time = you.Finished ? RaceTimes.Lap(you.FinishTime) : string.Format(CultureInfo.InvariantCulture, "{0} of {1} laps", you.LapsCompleted, race.Laps);
            return (you.Position == 1 ? "You won!" : "Race finished",
                string.Format(CultureInfo.InvariantCulture, "{0} of {1} · {2} · best lap {3}", Ordinal(you.Position), order.Count, time, RaceTimes.Lap(you.BestLapTime)));
        }
        var winner = order[0];
        return ("Race finished", string.Format(CultureInfo.InvariantCulture, "{0} wins in {1} ({2}) · best lap {3}",
            winner.Name, RaceTimes.Lap(winner.FinishTime), winner.Car.Exists() ? winner.Car.VehicleName : string.Empty, RaceTimes.Lap(winner.BestLapTime)));
    }

    private static string Ordinal(int n)
    {
        string suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // What comes after the table: on to the end-of-run screen, or the table's own two buttons in a scene without one.
    private void ShowEndOfRun()
    {
        bool screen = EndOfRunScreen.Current is not null;
        if (ContinueButton is not null)
        {
            ContinueButton.SceneObject.SetActive(screen);
            if (screen && continueHandler is null)
            {
                continueHandler = Continue;
                ContinueButton.OnClick.AddListener(continueHandler);
            }
        }
        RestartButton?.SceneObject.SetActive(!screen);
        if (screen)
        {
            MenuButton?.SceneObject.SetActive(false);
            return;
        }
        if (RestartButton is not null && restartHandler is null)
        {
            restartHandler = Restart;
            RestartButton.OnClick.AddListener(restartHandler);
        }
        if (MenuButton is not null)
        {
            bool hasMenu = SceneManager.IsRegistered(MenuScene);
            MenuButton.SceneObject.SetActive(hasMenu);
            // Alone, the restart button sits in the middle.
            if (!hasMenu && RestartButton?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(0f, rect.AnchoredPosition.Y);
            if (hasMenu && menuHandler is null)
            {
                menuHandler = () => SceneManager.LoadScene(MenuScene);
                MenuButton.OnClick.AddListener(menuHandler);
            }
        }
    }

    private static void Restart()
    {
        var controller = GameController.Instance;
        if (controller.Exists())
        {
            controller!.RestartScene();
            return;
        }
        var scene = SceneManager.ActiveScene;
        if (scene is not null) SceneManager.LoadScene(scene.Name);
    }

    private void OnFinish(RaceEntrant e)
    {
        if (IsShown) Fill();
    }

    private static string TimeText(RaceEntrant e, RaceEntrant winner, RaceController race)
    {
        if (e.Finished)
            return ReferenceEquals(e, winner) ? RaceTimes.Lap(e.FinishTime) : RaceTimes.Behind(e.FinishTime - winner.FinishTime);
        int behind = race.LapLength > 0f ? (int)((winner.Distance - e.Distance) / race.LapLength) : 0;
        if (behind >= 1) return behind == 1 ? "+1 LAP" : string.Format(CultureInfo.InvariantCulture, "+{0} LAPS", behind);
        return string.Format(CultureInfo.InvariantCulture, "LAP {0}/{1}", Math.Min(e.LapsCompleted + 1, race.Laps), race.Laps);
    }

    private static void Set(Text[] texts, int i, string value)
    {
        if (i < texts.Length && texts[i] is not null) texts[i].Value = value;
    }
}
