using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Clearway.Engine.Physics.RigidBody;

namespace Clearway.Bench;

/// <summary>The same workload stepped through the engine (objects, components, frame loop) and through raw Jitter2.</summary>
internal static class PhysicsBenchmark
{
    public static int Run(string[] options)
    {
        var repeats = Measure.Option(options, "--repeats", 9);
        Console.WriteLine($"physics: {PhysicsWorkload.Steps} steps of {PhysicsWorkload.Step} s, 300 blocks, {PhysicsWorkload.Balls} balls at {PhysicsWorkload.BallSpeed} u/s, {repeats} runs each");

        RunRaw();
        RunEngine();
        var raw = new double[repeats];
        var engine = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            // Interleaved so drift in the machine's speed hits both sides alike.
            raw[i] = RunRaw();
            engine[i] = RunEngine();
        }

        var rawMedian = Measure.MedianOf(raw);
        var engineMedian = Measure.MedianOf(engine);
        Console.WriteLine($"  raw Jitter2 : {Measure.F(rawMedian * 1000)} ms  ({Measure.F(rawMedian * 1e6 / PhysicsWorkload.Steps, 1)} us/step)");
        Console.WriteLine($"  engine      : {Measure.F(engineMedian * 1000)} ms  ({Measure.F(engineMedian * 1e6 / PhysicsWorkload.Steps, 1)} us/step)");
        Console.WriteLine($"  ratio       : {Measure.F(engineMedian / rawMedian, 3)}x  (target at most 1.2x)");
        return 0;
    }

    /// <summary>Builds the engine scene and times its frames (one fixed step each); returns seconds.</summary>
    private static double RunEngine()
    {
        using var h = new HeadlessHarness(frameTime: PhysicsWorkload.Step);
        var w = h.world;
        var platform = new GameObject("platform", w);
        platform.transform.position = PhysicsWorkload.PlatformCenter;
        platform.AddComponent<BoxCollider>().size = PhysicsWorkload.PlatformSize;
        var i = 0;
        foreach (var p in PhysicsWorkload.Blocks())
        {
            var block = new GameObject($"block{i++}", w);
            block.transform.position = p;
            block.AddComponent<BoxCollider>();
            block.AddComponent<RigidBody>();
        }

        var balls = new GameObject[PhysicsWorkload.Balls];
        for (var b = 0; b < balls.Length; b++)
        {
            var ball = new GameObject($"ball{b}", w);
            ball.transform.position = PhysicsWorkload.BallStart(b);
            ball.AddComponent<SphereCollider>().radius = PhysicsWorkload.BallRadius;
            ball.AddComponent<RigidBody>().continuousCollision = true;
            ball.SetActive(false);
            balls[b] = ball;
        }

        _ = w.physics.bodyCount;
        return Measure.Time(() =>
        {
            for (var step = 0; step < PhysicsWorkload.Steps; step++)
            {
                if (step % PhysicsWorkload.BallInterval == 0)
                {
                    var ball = balls[step / PhysicsWorkload.BallInterval];
                    ball.SetActive(true);
                    ball.GetComponent<RigidBody>()!.velocity = PhysicsWorkload.BallVelocity;
                }

                w.Frame(PhysicsWorkload.Step);
            }
        });
    }

    /// <summary>Builds the same scene in Jitter2 directly and times its steps; returns seconds.</summary>
    private static double RunRaw()
    {
        using var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        var platform = world.CreateRigidBody();
        platform.AddShape(new BoxShape(PhysicsWorkload.PlatformSize.X, PhysicsWorkload.PlatformSize.Y, PhysicsWorkload.PlatformSize.Z), MassInertiaUpdateMode.Preserve);
        platform.MotionType = MotionType.Static;
        platform.Position = PhysicsWorkload.PlatformCenter;
        platform.Friction = PhysicsWorkload.Friction;

        var damping = (0f, PhysicsWorkload.AngularDrag * PhysicsWorkload.Step / (1f + (PhysicsWorkload.AngularDrag * PhysicsWorkload.Step)));
        foreach (var p in PhysicsWorkload.Blocks())
        {
            var block = world.CreateRigidBody();
            block.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            block.SetMassInertia(1f);
            block.Position = p;
            block.Friction = PhysicsWorkload.Friction;
            block.Damping = damping;
        }

        return Measure.Time(() =>
        {
            for (var step = 0; step < PhysicsWorkload.Steps; step++)
            {
                if (step % PhysicsWorkload.BallInterval == 0)
                {
                    var ball = world.CreateRigidBody();
                    ball.AddShape(new SphereShape(PhysicsWorkload.BallRadius), MassInertiaUpdateMode.Preserve);
                    ball.SetMassInertia(1f);
                    ball.Position = PhysicsWorkload.BallStart(step / PhysicsWorkload.BallInterval);
                    ball.Friction = PhysicsWorkload.Friction;
                    ball.Damping = damping;
                    ball.EnableCcd = true;
                    ball.Velocity = PhysicsWorkload.BallVelocity;
                }

                world.Step(PhysicsWorkload.Step, multiThread: false);
            }
        });
    }
}
