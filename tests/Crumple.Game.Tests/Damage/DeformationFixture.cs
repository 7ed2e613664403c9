/*
 * Builds a simple damageable car whose shape and falloff are predictable enough for exact
 * assertions. The constructor assembles the objects outside the scene, tests add parts and tune
 * the controller, and Start then puts the root into the scene and sets the controller up. Parts
 * meant to be found during setup must therefore be added before Start.
 */
using System.Numerics;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Game.Tests.Damage;

/// <summary>A small car-like rig: a root with the damage controller and a body, a box body mesh centred on the root.</summary>
internal sealed class DeformationFixture
{
    public readonly SceneObject Root;
    public readonly VehicleDamageController Controller;
    public readonly RigidBody Body;
    public readonly SceneObject BodyObject;
    public readonly Mesh SharedMesh;

    /// <summary>Linear falloff: 1 at the contact, 0 at the radius.</summary>
    public static Curve LinearFalloff() => Curve.Linear(0f, 1f, 1f, 0f);

    public DeformationFixture(bool withMesh = true, float halfSize = 2f, int segments = 8)
    {
        SceneManager.CreateEmpty();
        Root = new SceneObject("car");
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = 1000f;
        Body.UseGravity = false; // the rig stays put while tests step time
        Controller = Root.AddComponent<VehicleDamageController>();
        // A straight falloff and no noise make a dent depend only on the contact and the distance,
        // so repeated runs agree.
        Controller.DamageDistanceCurve = LinearFalloff();
        Controller.UseNoise = false;
        BodyObject = new SceneObject("body", Root.Transform);
        SharedMesh = GridBox(halfSize, segments);
        // SharedMesh is built either way; without the filter it is simply not attached to the
        // body.
        if (withMesh) BodyObject.AddComponent<MeshFilter>().Mesh = SharedMesh;
    }

    /// <summary>
    /// The position is relative to the given parent, or to the root when none is passed.
    /// </summary>
    public T AddPart<T>(string name, Vector3 localPosition, Transform? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent ?? Root.Transform);
        o.Transform.LocalPosition = localPosition;
        return o.AddComponent<T>();
    }

    public VehicleDamageController Start()
    {
        SceneManager.ActiveScene!.Add(Root);
        Controller.SetUp();
        return Controller;
    }

    public static ContactPoint Contact(Vector3 point, Vector3 normal) => new() { Point = point, Normal = normal };

    /// <summary>A closed box of six grid faces (shared corners duplicated), centred on the origin.</summary>
    public static Mesh GridBox(float half, int n)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // u must not be parallel to the normal, or the cross product below would be zero;
            // hence X for the two Y faces and Y for the rest.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int start = verts.Count;
            // Steps i / n from 0 to 1 become -1 to 1 across the face, so n must be at least 1.
            // With half = 2 and n = 8 the points lie 0.5 m apart, 81 per face and 486 in all.
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                    verts.Add(half * (normal + u * (2f * i / n - 1f) + v * (2f * j / n - 1f)));
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Lower corner of the quad, offset by the faces already added. For n = 8 the
                    // first quad gives triangles 0, 9, 1 and 1, 9, 10.
                    int a = start + j * (n + 1) + i;
                    tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
                }
        }
        var mesh = new Mesh("box") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
