using System.Numerics;
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Game.Vehicle;

/// <summary>Sets the centre of mass of the object's rigid body to a fixed local point, after any vehicle set-up.</summary>
public class SetCOMRB : Component
{
    /// <summary>Centre of mass in local coordinates.</summary>
    public Vector3 ComPos;

    public override void Start()
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
        {
            Log.Error($"[{SceneObject.Name}.SetCOMRB] Without Rigidbody");
            Destroy(this);
            return;
        }
        body.CenterOfMass = ComPos;
    }
}
