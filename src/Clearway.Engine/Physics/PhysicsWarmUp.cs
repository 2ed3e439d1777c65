using Clearway.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Clearway.Engine.Physics;

/// <summary>
/// Runs a small scratch simulation once per process, so the solver, continuous collision, the queries and the
/// sweeps are compiled before the first frame of play instead of during it; and first grows the runtime's table of
/// type checks, which would otherwise grow in play.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) != 0)
        {
            return;
        }

        TypeCheckTable.Grow();
        RuntimeHelpersOfPlay();

        using var w = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new TriggerPairFilter() };
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(8f, 1f, 8f), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;

        for (var i = 0; i < 3; i++)
        {
            var box = w.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0f, 1f + i, 0f);
        }

        var ball = w.CreateRigidBody();
        ball.AddShape(new SphereShape(0.25f));
        ball.Position = new JVector(0f, 2f, -4f);
        ball.EnableCcd = true;
        ball.Velocity = new JVector(0f, 0f, 115f);

        var mover = w.CreateRigidBody();
        mover.AddShape(new TransformedShape(new CapsuleShape(0.3f, 1f), new JVector(0f, 0.5f, 0f), JMatrix.Identity));
        mover.MotionType = MotionType.Kinematic;
        mover.Position = new JVector(3f, 1f, 0f);
        mover.AngularVelocity = new JVector(0f, 3f, 0f);

        var sensor = w.CreateRigidBody();
        var sensorShape = new TriggerShape(new BoxShape(1f), JVector.Zero, JMatrix.Identity);
        sensor.AddShape(sensorShape, MassInertiaUpdateMode.Preserve);
        sensor.MotionType = MotionType.Static;
        sensor.Position = new JVector(-3f, 1f, 0f);

        var candidates = new List<IDynamicTreeProxy>();
        for (var step = 0; step < 12; step++)
        {
            w.Step(0.02f, multiThread: false);
            candidates.Clear();
            w.DynamicTree.Query(candidates, sensorShape.WorldBoundingBox);
            foreach (var proxy in candidates)
            {
                if (proxy is RigidBodyShape shape && shape.RigidBody is { } other)
                {
                    JQuaternion a = sensor.Orientation;
                    JQuaternion b = other.Orientation;
                    JVector pa = sensor.Position;
                    JVector pb = other.Position;
                    _ = NarrowPhase.Overlap(sensorShape, shape, a, b, pa, pb);
                }
            }
        }

        _ = w.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), 10f, null, null, out _, out _, out _);

        // A fast ball's graze check sweeps through the tree; the first sweep in the process loads what it needs.
        JQuaternion turn = JQuaternion.Identity;
        JVector from = new(0f, 5f, 0f), down = new(0f, -1f, 0f);
        _ = w.DynamicTree.SweepCast(new SphereShape(0.25f), turn, from, down, 10f, null, null, out _, out _, out _, out _, out _);
    }

    // The runtime makes a key type's default comparer and an element type's search helper at their first use;
    // made here, so a level's first trigger overlap and its first pair out of creation order make nothing.
    private static void RuntimeHelpersOfPlay()
    {
        var first = new ContactPair { serial = 1 };
        var index = new Dictionary<long, ContactPair> { [first.serial] = first };
        _ = index.TryGetValue(first.serial, out _);
        _ = new List<ContactPair> { first }.BinarySearch(new ContactPair { serial = 0 }, BySerial.instance);
    }
}
