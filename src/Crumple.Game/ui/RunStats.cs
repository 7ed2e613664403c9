using System.Globalization;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Game.Config;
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

    /// <summary>"Time 2:31 · Distance 1.8 km · Top speed 143 km/h" (metres under a kilometre), in the player's units.</summary>
    public string Summary
    {
        get
        {
            bool miles = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile;
            int whole = (int)seconds;
            float top = topSpeed * (miles ? C.MPHMult : C.KPHMult);
            // Short runs in metres, so a first drive does not read "0.0 km".
            string distance = miles
                ? string.Create(CultureInfo.InvariantCulture, $"{metres / 1609.344f:0.0} mi")
                : metres < 1000f ? string.Create(CultureInfo.InvariantCulture, $"{metres:0} m") : string.Create(CultureInfo.InvariantCulture, $"{metres / 1000f:0.0} km");
            return string.Create(CultureInfo.InvariantCulture,
                $"Time {whole / 60}:{whole % 60:00}   ·   Distance {distance}   ·   Top speed {top:0} {(miles ? "mph" : "km/h")}");
        }
    }
}
