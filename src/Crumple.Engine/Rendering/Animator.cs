using Crumple.Engine.Scenes;

namespace Crumple.Engine.Rendering;

/// <summary>
/// Animation state holder: named parameters (bool, float, int, trigger) and the state last asked to play.
/// It animates nothing by itself; components that move things read it. Parameters can be addressed by name
/// or by the number from <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, bool> bools = new();
    private readonly Dictionary<int, int> ints = new();
    private readonly HashSet<int> triggers = new();

    /// <summary>The state passed to the last <see cref="Play(string, int, float)"/>, or empty.</summary>
    public string CurrentState { get; private set; } = string.Empty;

    /// <summary>Normalised time the current state was started at.</summary>
    public float CurrentStateStartTime { get; private set; }

    /// <summary>Counts calls of Play, so readers see a replay of the same state.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Layer given to the last Play (−1 for the default).</summary>
    public int CurrentLayer { get; private set; } = -1;

    public static int StringToHash(string name) => ShaderProperty.ToId(name);

    public void SetBool(string name, bool value) => bools[StringToHash(name)] = value;
    public void SetBool(int id, bool value) => bools[id] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => bools.TryGetValue(id, out var v) && v;

    public void SetFloat(string name, float value) => floats[StringToHash(name)] = value;
    public void SetFloat(int id, float value) => floats[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => ints[StringToHash(name)] = value;
    public void SetInteger(int id, int value) => ints[id] = value;
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => ints.TryGetValue(id, out var v) ? v : 0;

    public void SetTrigger(string name) => triggers.Add(StringToHash(name));
    public void SetTrigger(int id) => triggers.Add(id);
    public void ResetTrigger(string name) => triggers.Remove(StringToHash(name));
    public void ResetTrigger(int id) => triggers.Remove(id);

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    /// <summary>Returns whether the trigger was set, and clears it (what an animation would do on using it).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(StringToHash(name));

    /// <summary>Starts a state from <paramref name="normalizedTime"/> (0 = the beginning).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        CurrentState = stateName ?? string.Empty;
        CurrentLayer = layer;
        CurrentStateStartTime = normalizedTime;
        PlayCount++;
    }

    /// <summary>True when the current state is <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => CurrentState == stateName;
}
