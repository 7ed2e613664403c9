using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Core;
using Crumple.Game.Vehicle;

namespace Crumple.Game.UI;

/// <summary>
/// The showroom: shows one car model at the display point and steps through the list. The choice is
/// process-wide (<see cref="carIndex"/>), so the spawners of the next driving scene make the chosen car and the
/// menu shows it again on return. Name and key figures go to the optional labels.
/// </summary>
public class CarSelector : Component
{
    /// <summary>The chosen car, shared by every scene for the life of the program; not saved.</summary>
    public static int carIndex;

    /// <summary>Showroom models in selection order.</summary>
    public SceneObject[] carPrefabs = [];

    /// <summary>Where the model stands.</summary>
    public Transform? carDisplayTransform;

    public Text? NameText;
    public Text? PowerText;
    public Text? MassText;
    public Text? DriveText;
    public Text? GearboxText;

    /// <summary>"2 / 3" under the name.</summary>
    public Text? CountText;

    [NonSerialized] private SceneObject? currentCar;

    /// <summary>The model shown now, or null.</summary>
    public SceneObject? CurrentCar => currentCar;

    /// <summary>Raised after a model is shown.</summary>
    public event Action<SceneObject>? OnCarShownAction;

    public override void Start() => ShowCar();

    public void NextCar()
    {
        if (carPrefabs.Length == 0) return;
        carIndex = (carIndex + 1).Repeat(0, carPrefabs.Length - 1);
        ShowCar();
    }

    public void PreviousCar()
    {
        if (carPrefabs.Length == 0) return;
        carIndex = carIndex - 1 < 0 ? carPrefabs.Length - 1 : carIndex - 1;
        ShowCar();
    }

    private void ShowCar()
    {
        if (carPrefabs.Length == 0)
        {
            Log.Warning($"[{SceneObject.Name}] CarSelector has no cars to show");
            return;
        }
        // An index left by a longer list elsewhere is wrapped into this one.
        if (carIndex < 0 || carIndex >= carPrefabs.Length) carIndex = carIndex.Repeat(0, carPrefabs.Length - 1);
        if (currentCar.Exists()) Destroy(currentCar);
        currentCar = null;
        var template = carPrefabs[carIndex];
        if (!template.Exists()) return;
        var at = carDisplayTransform;
        currentCar = at.Exists() ? Instantiate(template, at!.Position, at.Rotation) : Instantiate(template);
        ShowFigures(template);
        Log.Debug("Showroom: " + (NameText?.Value ?? template.Name));
        OnCarShownAction.SafeInvoke(currentCar);
    }

    private void ShowFigures(SceneObject template)
    {
        var car = template.GetComponent<CarController>();
        if (NameText is not null) NameText.Value = car?.VehicleName is { Length: > 0 } n ? n : template.Name;
        if (CountText is not null) CountText.Value = $"{carIndex + 1} / {carPrefabs.Length}";
        if (car is null) return;
        var f = CarFigures.Of(car);
        if (PowerText is not null) PowerText.Value = f.PowerText;
        if (MassText is not null) MassText.Value = f.MassText;
        if (DriveText is not null) DriveText.Value = f.Drive;
        if (GearboxText is not null) GearboxText.Value = f.Gearbox;
    }
}
