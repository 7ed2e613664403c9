using Crumple.Engine.Scenes;
using Crumple.Game.Vehicle;

namespace Crumple.Content.Ground;

/// <summary>The ground registry a scene gets when it has none: asphalt everywhere without a ground entity.</summary>
public static class GroundDetectionTemplate
{
    public static GroundDetection Create()
    {
        var root = new SceneObject("GroundDetection");
        var detection = root.AddComponent<GroundDetection>();
        detection.DefaultGroundConfig = GroundTypes.Asphalt();
        return detection;
    }
}
