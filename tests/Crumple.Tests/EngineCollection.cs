namespace Crumple.Tests;

/// <summary>Tests that run the engine in this process (its state is process-wide) or take over the console run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine in this process";
}
