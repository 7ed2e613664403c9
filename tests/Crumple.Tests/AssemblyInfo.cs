using System.Runtime.CompilerServices;

internal static class TestAssembly
{
    [ModuleInitializer]
    internal static void Initialize() => TestEnvironment.Isolate();
}
