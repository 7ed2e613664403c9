using System.Diagnostics;
using System.Numerics;
using Crumple.Content.Damage;
using Crumple.Engine.Hosting;
using Crumple.Engine.Physics;
using Crumple.Engine.Rendering;
using Crumple.Engine.Scenes;
using Crumple.Game.Damage;

namespace Crumple.Bench;

/// <summary>
/// Crash events on a ~10 000-vertex deformable body: time and allocation to process one event (dent, normals,
/// bounds, part damage), and the extra physics-step time to rebuild the body's dented convex hull.
/// </summary>
public static class DeformScenario
{
    public static void Run(string[] args)
    {
        int events = BenchReport.IntOption(args, "--events", 400);
        int resolution = BenchReport.IntOption(args, "--resolution", 41);
        EngineState.Reset();
        SceneManager.CreateEmpty("bench-deform");

        var root = new SceneObject("car");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.UseGravity = false;
        var damage = root.AddComponent<VehicleDamageController>();
        damage.DamageDistanceCurve = CarDamageContent.DamageDistanceCurve();
        damage.MinTimeBetweenCollisions = 0f; // every event counts here
        damage.UseNoise = BenchReport.IntOption(args, "--noise", 1) != 0;
        damage.CalculateNormals = BenchReport.IntOption(args, "--normals", 1) != 0;
        var view = new SceneObject("Body", root.Transform);
        var mesh = DeformableBodyMesh.Hatchback("bench body", 3.95f, 1.72f, 1.45f, resolution);
        view.AddComponent<MeshFilter>().Mesh = mesh;
        var hullObject = new SceneObject("BodyCollider", root.Transform);
        var hull = hullObject.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = DeformableBodyMesh.HatchbackHull("bench hull", 3.95f, 1.72f, 1.45f);
        var engine = new SceneObject("Engine", root.Transform).AddComponent<DamageableObject>();
        engine.Transform.LocalPosition = new Vector3(0f, 0.55f, 1.4f);
        engine.Health = 1e9f;
        SceneManager.ActiveScene!.Add(root);
        var loop = new GameLoop(new HeadlessPlatform());
        loop.RunFrame();
        damage.SetUp();

        var contacts = new ContactPoint[2];
        var dented = view.GetComponent<MeshFilter>()!.Mesh!; // the car's private copy
        // Crashes land on the nose, the tail and their corners ("--region ends", the default) or anywhere ("all").
        bool anywhere = Array.IndexOf(args, "--region") is int r && r >= 0 && r + 1 < args.Length && args[r + 1] == "all";
        var targets = new List<int>();
        for (int i = 0; i < dented.VertexCount; i++)
            if (anywhere || MathF.Abs(dented.Vertices[i].Z) > 1.2f) targets.Add(i);
        void Hit(int i)
        {
            // Contacts at surface points spread over the region, so dents do not pile up in one spot.
            var verts = dented.Vertices;
            var normals = dented.Normals;
            int a = targets[(int)((i * 7919L) % targets.Count)];
            int b = targets[(int)((i * 7919L + 131) % targets.Count)];
            contacts[0] = new ContactPoint { Point = verts[a], Normal = -normals[a] };
            contacts[1] = new ContactPoint { Point = verts[b], Normal = -normals[a] };
            damage.OnCollision(contacts, -normals[a] * 20f, Vector3.Zero, null, false);
        }

        int raised = 0;
        damage.OnDamageAction += _ => raised++;
        for (int i = 0; i < 30; i++) Hit(i); // warm-up (JIT, first uploads)
        if (raised == 0) throw new InvalidOperationException("bench crash events did no damage");
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < events; i++) Hit(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double msPerEvent = sw.Elapsed.TotalMilliseconds / events;

        // Hull rebuild: a physics step after a dent minus a step with nothing changed.
        int steps = Math.Max(20, events / 4);
        for (int i = 0; i < 10; i++) { Hit(i); GameLoop.StepFixed(); }
        var plain = new Stopwatch();
        var rebuilt = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            plain.Start();
            GameLoop.StepFixed();
            plain.Stop();
            Hit(i);
            rebuilt.Start();
            GameLoop.StepFixed();
            rebuilt.Stop();
        }
        double msHull = Math.Max(0, (rebuilt.Elapsed.TotalMilliseconds - plain.Elapsed.TotalMilliseconds) / steps);

        new BenchReport("deform")
            .Add("vertices", mesh.VertexCount)
            .Add("hull_points", hull.Mesh!.VertexCount)
            .Add("contact_region", anywhere ? "all" : "ends")
            .Add("events", events)
            .Add("ms_per_event", msPerEvent, "ms")
            .Add("ms_hull_rebuild", msHull, "ms")
            .Add("bytes_per_event", (double)bytes / events, "B")
            .Print();
        EngineState.Reset();
    }
}
