namespace Crumple.Tests;

/// <summary>The game's executable, built beside these tests by the project reference.</summary>
internal static class Game
{
    public static string Executable { get; } = Path.Combine(AppContext.BaseDirectory, "Crumple.dll");
}
