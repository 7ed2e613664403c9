/*
 * Fills the scene manager by name; GameContent.Register calls it once, and GameContent.StartScene
 * then picks the opening scene from these names.
 */
using Crumple.Engine.Scenes;

namespace Crumple.Content;

/// <summary>The scene registry: name → builder, in build order.</summary>
public static class ContentScenes
{
    public static void Register()
    {
        // Its builder adds nothing; StartScene falls back to this name last.
        SceneManager.Register("Empty", static _ => { });
        Scenes.MenuScene.Register();
        Scenes.TestGroundScene.Register();
        SceneManager.Register(Scenes.ShowcaseScene.Name, Scenes.ShowcaseScene.Build);
        Scenes.ArenaScene.Register();
        Scenes.CircuitScene.Register();
        Scenes.DriftScene.Register();
        Scenes.PursuitScene.Register();
        Scenes.YardScene.Register();
    }
}
