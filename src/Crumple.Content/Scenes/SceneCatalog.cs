using System.Numerics;
using Crumple.Game.UI;

namespace Crumple.Content.Scenes;

/// <summary>
/// The scenes the menu offers, in picker order: one line each. A scene that is not registered (a branch that has
/// not landed yet) is left out of the picker, so its line can be added before its scene.
/// </summary>
public static class SceneCatalog
{
    /// <summary>One pickable scene: its registered name, the title shown, a line about it and where its picture is taken from.</summary>
    public sealed record Entry(string Scene, string Title, string Description, PreviewShot Shot);

    public static readonly IReadOnlyList<Entry> All =
    [
        new("Arena", "Arena", "A walled square with ramps, a crash wall, loose crates and parked cars.",
            new PreviewShot("Arena", new Vector3(-22f, 8f, -116f), new Vector3(8f, 0f, -40f))),
        new("TestGround", "Test Ground", "Asphalt, grass, dirt and a 10 % slope. And a garage.",
            new PreviewShot("TestGround", new Vector3(18f, 6f, -22f), new Vector3(-6f, 0f, 10f))),
        new("Yard", "Yard", "A scrap yard strewn with crates, barrels and wrecks, different every time.",
            new PreviewShot("Yard", new Vector3(-30f, 16f, -42f), new Vector3(0f, 0f, 0f))),
        new("Circuit", "Circuit", "Race the computer cars round the track.",
            new PreviewShot("Circuit", new Vector3(-16f, 7f, -70f), new Vector3(2f, 0f, -14f))),
        new("Drift", "Drift", "Slide through the bends with the drift cars.",
            new PreviewShot("Drift", new Vector3(-30f, 18f, 60f), new Vector3(20f, 0f, 120f))),
        new("Pursuit", "Pursuit", "Run from the pursuit cars, or take them out.",
            new PreviewShot("Pursuit", new Vector3(-190f, 22f, -190f), new Vector3(-60f, 0f, -60f))),
    ];
}
