using System.Globalization;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;

namespace Crumple.Game.UI;

/// <summary>
/// The results table shown when a race ends: place, driver, car, race time (or how far behind a car still
/// running is) and best lap, with the end-of-run choices under it. Cars that finish after the table came up fill
/// in their times as they cross the line.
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

    /// <summary>Run the scene again.</summary>
    public Button? RestartButton;

    /// <summary>Back to the menu; hidden when the game has no menu scene.</summary>
    public Button? MenuButton;

    public string MenuScene = "m";

    [NonSerialized] private Action? endHandler;
    [NonSerialized] private Action<RaceEntrant>? finishHandler;
    [NonSerialized] private Action? restartHandler;
    [NonSerialized] private Action? menuHandler;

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

    // The end-of-run choices. The table's own two buttons stand in for the game's end-of-run screen.
    private void ShowEndOfRun()
    {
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
