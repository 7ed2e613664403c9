using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Game.Tests.Determinism;

/// <summary>A driver that plays a list of cues, each held from its physics step until the next cue.</summary>
public sealed class ScriptedDrive : Component, ICarControl
{
    /// <summary>From <paramref name="Step"/> (counted from this driver's first physics step) on, hold these inputs.</summary>
    public readonly record struct Cue(int Step, float Throttle, float Brake, float Steer, bool HandBrake = false, bool Boost = false);

    public Cue[] Cues = [];

    [NonSerialized] private int step;
    [NonSerialized] private int next;
    [NonSerialized] private Cue current;

    public float Acceleration => current.Throttle;
    public float BrakeReverse => current.Brake;
    public float Horizontal => current.Steer;
    public float Pitch => 0f;
    public bool HandBrake => current.HandBrake;
    public bool Boost => current.Boost;

    public override void FixedUpdate()
    {
        while (next < Cues.Length && Cues[next].Step <= step) current = Cues[next++];
        step++;
    }
}
