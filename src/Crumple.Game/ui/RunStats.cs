using System.Globalization;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Control;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>Keeps count of the player's run in a driving scene: time driven, distance and top speed, for the end-of-run screen.</summary>
public class RunStats : Component
{
    [NonSerialized] private float seconds;
    [NonSerialized] private float metres;
    [NonSerialized] private float topSpeed;

    public float Seconds => seconds;

    public float Metres => metres;

    /// <summary>Highest speed reached, m/s.</summary>
    public float TopSpeed => topSpeed;

    public override void FixedUpdate()
    {
        var controller = GameController.Instance;
        if (!controller.Exists()) return;
        var car = controller!.PlayerCar1;
        if (!car.Exists()) return;
        float dt = GameTime.DeltaTime;
        float speed = MathF.Abs(car!.CurrentSpeed);
        if (!float.IsFinite(speed)) return;
        seconds += dt;
        metres += speed * dt;
        if (speed > topSpeed) topSpeed = speed;
    }

    /// <summary>"Time 2:31 · Distance 1.8 km · Top speed 143 km/h", in the player's units.</summary>
    public string Summary
    {
        get
        {
            bool miles = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile;
            int whole = (int)seconds;
            float distance = miles ? metres / 1609.344f : metres / 1000f;
            float top = topSpeed * (miles ? C.MPHMult : C.KPHMult);
            return string.Create(CultureInfo.InvariantCulture,
                $"Time {whole / 60}:{whole % 60:00}   ·   Distance {distance:0.0} {(miles ? "mi" : "km")}   ·   Top speed {top:0} {(miles ? "mph" : "km/h")}");
        }
    }
}
