/*
 * Gives physics tests a fresh scene, short builders for floors and boxes, and a probe component
 * that records contact, trigger and joint reports. A test builds objects with the helpers, adds a
 * probe where it needs one, advances time with Steps and then reads the probe or the body.
 */
using System.Numerics;
using Crumple.Engine.Physics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.Tests.Physics;

/// <summary>A clean engine with an empty scene and helpers to build small physics scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected readonly Scene Scene;

    /// <summary>
    /// The test framework creates a new instance for each test, so scenes are not shared. The
    /// static helpers below find this scene through SceneManager.ActiveScene and need this to have
    /// run first.
    /// </summary>
    protected PhysicsTest() => Scene = SceneManager.CreateEmpty("physics");

    /// <summary>A static floor whose top is at y = 0 (optionally tilted about X by <paramref name="tiltDegrees"/>).</summary>
    protected static BoxCollider Ground(float tiltDegrees = 0, float size = 400)
    {
        var o = SceneObject.Create("ground");
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180);
        // The half-thickness offset is turned along with the slab, so the top surface passes
        // through the origin at any tilt.
        o.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, -0.5f, 0), rot), rot);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1, size);
        return c;
    }

    protected static RigidBody Box(string name, Vector3 position, Vector3 size, float mass, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        // The object enters the scene only after its collider, size and mass are set.
        SceneManager.ActiveScene!.Add(o);
        return rb;
    }

    /// <summary>
    /// Static because it gets no RigidBody; the layer and trigger flag let tests build things that
    /// queries or contacts should ignore.
    /// </summary>
    protected static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        SceneManager.ActiveScene!.Add(o);
        return c;
    }
}

/// <summary>Counts and keeps the reports its object receives.</summary>
public sealed class ContactProbe : Component
{
    public int Enter, Stay, Exit, TriggerEnter, TriggerStay, TriggerExit, Breaks;
    public float BreakForce;
    public Vector3 EnterNormal, EnterRelativeVelocity, EnterImpulse, MaxImpulse;
    public Collider? LastOther;

    public override void OnCollisionEnter(Collision c)
    {
        Enter++;
        // A report may carry no contact points, in which case the normal is stored as zero. A
        // later enter overwrites these values, so they describe the latest one.
        EnterNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterImpulse = c.Impulse;
        Track(c);
    }

    public override void OnCollisionStay(Collision c)
    {
        Stay++;
        Track(c);
    }

    public override void OnCollisionExit(Collision c) => Exit++;

    public override void OnTriggerEnter(Collider other)
    {
        TriggerEnter++;
        LastOther = other;
    }

    public override void OnTriggerStay(Collider other) => TriggerStay++;

    public override void OnTriggerExit(Collider other) => TriggerExit++;

    public override void OnJointBreak(float breakForce)
    {
        Breaks++;
        BreakForce = breakForce;
    }

    private void Track(Collision c)
    {
        LastOther = c.Collider;
        // Keeps the whole vector of the strongest impulse seen so far, from enter and stay reports
        // alike.
        if (c.Impulse.Length() > MaxImpulse.Length()) MaxImpulse = c.Impulse;
    }
}
