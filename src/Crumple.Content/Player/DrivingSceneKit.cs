using System.Numerics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;
using Crumple.Game.Control;
using Crumple.Game.UI;

namespace Crumple.Content.Player;

/// <summary>What every driving scene needs besides its ground and cars: a sun, the game controller with its time-scale label, the touch layer, the music.</summary>
public static class DrivingSceneKit
{
    public static void AddSun(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Vector4(1f, 0.96f, 0.9f, 1f);
        light.Intensity = 1.1f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.75f;
        scene.Add(sun);
    }

    /// <summary>
    /// The game controller (it binds the player to a car tagged "Player"), the touch layer, the music controls, the
    /// in-game menus, and on the first start the measurement that picks the graphics quality.
    /// </summary>
    public static GameController AddController(Scene scene)
    {
        var controllerObject = new SceneObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controllerObject.AddComponent<QualityProbe>();
        var canvas = new SceneObject("Game UI", controllerObject.Transform);
        canvas.AddComponent<Canvas>();
        // Scenes are built after the command line chose the layout.
        var notice = HudGrid.Place(canvas.Transform, HudRegion.Notice, HudGrid.TouchLayout);
        var labelObject = new SceneObject("Time scale", notice.Transform);
        labelObject.AddComponent<RectTransform>().Stretch();
        var label = labelObject.AddComponent<Text>();
        label.FontSize = 28f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Vector4(1f, 0.9f, 0.4f, 1f);
        label.RaycastTarget = false;
        controller.TimeScaleText = label;
        scene.Add(controllerObject);

        scene.Add(TouchControls.Create());
        scene.Add(SoundtrackStrip.Create(Audio.Soundtrack.Tracks));
        Menus.InGameMenu.Add(scene);
        return controller;
    }
}
