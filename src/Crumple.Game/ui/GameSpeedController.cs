using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;

namespace Crumple.Game.UI;

/// <summary>
/// The game-speed slider: moving it sets the global time scale. It starts the scene at normal speed and follows
/// changes made elsewhere (the keypad keys of the game controller), so the two always agree.
/// </summary>
public class GameSpeedController : Component
{
    public Slider? speedSlider;

    /// <summary>Optional readout of the speed ("0.5×").</summary>
    public Text? ValueText;

    [NonSerialized] private float previousValue;
    [NonSerialized] private Action<float>? handler;

    public override void Start()
    {
        if (speedSlider is null)
        {
            Log.Error("Speed Slider is not assigned!");
            return;
        }
        speedSlider.Value = 1f;
        GameTime.TimeScale = 1f;
        previousValue = speedSlider.Value;
        ShowValue(previousValue);
        handler = AdjustGameSpeed;
        speedSlider.OnValueChanged.AddListener(handler);
    }

    public void AdjustGameSpeed(float value)
    {
        if (Approximately(value, previousValue)) return;
        GameTime.TimeScale = value;
        previousValue = value;
        ShowValue(value);
    }

    public override void Update()
    {
        if (handler is null || !speedSlider.Exists()) return;
        float scale = GameTime.TimeScale;
        if (Approximately(scale, previousValue)) return;
        // Changed elsewhere: show it without feeding it back.
        speedSlider!.SetValueWithoutNotify(scale);
        previousValue = scale;
        ShowValue(scale);
    }

    private void ShowValue(float value)
    {
        if (ValueText is not null) ValueText.Value = value.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture) + "×";
    }

    public override void OnDestroy()
    {
        if (handler is not null && speedSlider.Exists()) speedSlider!.OnValueChanged.RemoveListener(handler);
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
