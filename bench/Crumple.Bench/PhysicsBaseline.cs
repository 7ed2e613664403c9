using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Crumple.Bench;

/// <summary>
/// A bare Jitter2 world with the same settings as <see cref="Crumple.Engine.Physics.PhysicsWorld"/>: a ground box, N car-sized boxes and
/// four ray casts per box per step. The benchmark's yardstick for the cost of the engine layer.
/// </summary>
internal static class PhysicsBaseline
{
    /// <summary>Runs <paramref name="warmup"/> steps (and at least <paramref name="warmupSeconds"/> of wall time), then times <paramref name="steps"/>.</summary>
    public static (double MsPerStep, double BytesPerStep) Measure(int bodies, int warmup, int steps, float spacing, double warmupSeconds = 0)
    {
        using var world = new World { AllowDeactivation = true, SubstepCount = 4, Gravity = new JVector(0, -9.81f, 0) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(2000, 1, 2000));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        var list = new JBody[bodies];
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        for (int i = 0; i < bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.8f, 4.2f));
            b.Position = new JVector((i % side) * spacing, 0.4f, (i / side) * spacing);
            b.SetMassInertia(1200);
            b.Damping = (0, 0);
            b.DeactivationTime = TimeSpan.MaxValue; // awake throughout, as the engine keeps its bodies
            list[i] = b;
        }
        Jitter2.Collision.DynamicTree.RayCastFilterPre pre = p => p is RigidBodyShape s && s.RigidBody == ground;
        Jitter2.Collision.DynamicTree.RayCastFilterPost post = r => true;
        var down = new JVector(0, -1, 0);
        void Step()
        {
            for (int i = 0; i < list.Length; i++)
            {
                var p = list[i].Position;
                for (int k = 0; k < 4; k++)
                {
                    var o = p + new JVector(k < 2 ? -0.8f : 0.8f, 0.5f, (k & 1) == 0 ? 1.35f : -1.35f);
                    world.DynamicTree.RayCast(o, down, 2f, pre, post, out _, out _, out _);
                }
            }
            world.Step(0.02f, false);
        }
        var started = Stopwatch.StartNew();
        for (int i = 0; i < warmup || started.Elapsed.TotalSeconds < warmupSeconds; i++) Step();
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < steps; i++) Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMilliseconds / steps, (double)bytes / steps);
    }
}
