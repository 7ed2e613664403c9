/*
 * Each hook appends "Label.Hook" to Journal, "p.Awake" by default. A probe starts with its own
 * list; assigning one list to several probes interleaves their entries in call order, and distinct
 * labels then tell them apart.
 */
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Scenes;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
