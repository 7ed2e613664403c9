using System.Globalization;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Scenes;
using Crumple.Engine.Timing;
using Crumple.Engine.UI;
using Crumple.Game.Core;

namespace Crumple.Game.UI;

/// <summary>
/// The frames-per-second readout on the label of its own object: frames counted over a window of
/// <see cref="UpdateTime"/> real seconds, shown rounded when the window is full.
/// </summary>
public class FPSCounter : Component
{
    // Every rate it can show is made once, so the readout never allocates while it runs.
    private static readonly string[] Numbers = MakeNumbers(1000);

    /// <summary>Length of one measuring window, seconds.</summary>
    public float UpdateTime = 0.3f;

    [NonSerialized] private Text? Text;
    [NonSerialized] private int FpsCount;
    [NonSerialized] private float Timer;

    public override void Awake()
    {
        Text = GetComponent<Text>();
        if (Text is not null) return;
        Log.Error($"[{SceneObject.Name}] FPSCounter without Text");
        Enabled = false;
    }

    // Real frame time: slow motion or a pause must not change the rate shown.
    public override void LateUpdate()
    {
        if (Timer < UpdateTime)
        {
            Timer += GameTime.UnscaledDeltaTime;
            FpsCount++;
            return;
        }
        int fps = Timer > 0f ? (FpsCount / Timer).ToInt() : 0;
        Text!.Value = (uint)fps < (uint)Numbers.Length ? Numbers[fps] : fps.ToString(CultureInfo.InvariantCulture);
        FpsCount = 0;
        Timer = 0f;
    }

    private static string[] MakeNumbers(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
