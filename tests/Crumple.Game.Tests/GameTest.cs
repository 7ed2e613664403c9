using Crumple.Content;

namespace Crumple.Game.Tests;

/// <summary>Base of game tests: an engine test with the game's content registered.</summary>
public abstract class GameTest : EngineTest
{
    protected GameTest() => GameContent.Register();
}
