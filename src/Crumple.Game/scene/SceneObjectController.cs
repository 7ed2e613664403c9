using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Scenes;

/// <summary>A falling object driven by a constant force that freezes where it first touches anything.</summary>
public class SceneObjectController : Component
{
    [NonSerialized] private RigidBody? _rigidbody;
    [NonSerialized] private ConstantForce? _constantForce;

    public override void Start()
    {
        _rigidbody = GetComponent<RigidBody>();
        _constantForce = GetComponent<ConstantForce>();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (_constantForce is not null) _constantForce.Enabled = false;
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
    }
}
