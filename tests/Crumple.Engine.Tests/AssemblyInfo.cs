using System.Runtime.CompilerServices;

// Engine state is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestAssembly
{
    [ModuleInitializer]
    internal static void Initialize() => TestEnvironment.Isolate();
}
