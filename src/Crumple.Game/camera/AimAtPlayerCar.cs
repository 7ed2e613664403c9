using Crumple.Engine.Scenes;
using Crumple.Game.Control;

namespace Crumple.Game.Camera;

/// <summary>Points the <see cref="LookAtTransform"/> on its object at whichever car the player drives now (it changes on repair and switch).</summary>
public class AimAtPlayerCar : Component
{
    [NonSerialized] private LookAtTransform? look;

    public override void Awake()
    {
        look = GetComponent<LookAtTransform>() ?? SceneObject.AddComponent<LookAtTransform>();
    }

    public override void Update()
    {
        var controller = GameController.Instance;
        var car = controller.Exists() ? controller!.PlayerCar1 : null;
        if (look is not null) look.TargetTransform = car.Exists() ? car!.Transform : null;
    }
}
