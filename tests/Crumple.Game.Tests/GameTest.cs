using Crumple.Content;

namespace Crumple.Game.Tests;

/// <summary>Base of game tests: an engine test with the game's content registered.</summary>
public abstract class GameTest : EngineTest
{
    protected GameTest()
    {
        GameContent.Register();
        // Values the game keeps for the life of the program, back to how a fresh start has them.
        Crumple.Game.UI.CarSelector.carIndex = 0;
        Crumple.Game.Scenes.VeltoAds.reklamSayisi = 0;
        Crumple.Game.UI.ModalScreens.Reset();
        Crumple.Game.UI.GamePause.Reset();
        Crumple.Game.UI.ScenePreviews.Clear();
    }
}
