/*
 * Times one physics scene two ways and fails the benchmark when the engine costs too much more
 * than bare Jitter2. Run goes through the scene sizes, and for each it calls RunRaw and RunEngine
 * in turn, takes the median of both series and checks their ratio. Both builders take positions,
 * sizes and throw times from PhysicsWorkload, so a change to the scene made in only one of them
 * makes the ratio meaningless. Each call builds a fresh world outside the timer and times only the
 * stepping loop, in which the balls enter play.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Clearway.Engine.Physics.RigidBody;

namespace Clearway.Bench;

/// <summary>
/// The same workload stepped through the engine (objects, components, frame loop) and through raw Jitter2, at
/// one, two, four and eight copies of the scene: the engine's own work must grow no faster than Jitter's.
/// </summary>
internal static class PhysicsBenchmark
{
    /// <summary>
    /// Highest engine time allowed as a multiple of the raw time, checked separately at each size:
    /// 11 ms against 10 ms gives 1.1 and passes, 12 ms gives 1.2 and fails.
    /// </summary>
    private const double TargetRatio = 1.15;

    /// <summary>
    /// Returns 0 when every size met the target and 1 otherwise, which Program hands on as the exit
    /// code.
    /// </summary>
    public static int Run(string[] options)
    {
        var repeats = Measure.Option(options, "--repeats", 9);
        Console.WriteLine($"physics: {PhysicsWorkload.Steps} steps of {PhysicsWorkload.Step} s, 300 blocks and {PhysicsWorkload.Balls} balls at {PhysicsWorkload.BallSpeed} u/s per copy of the scene, {repeats} runs each");

        var ok = true;
        // One copy holds a platform, 300 blocks and up to 20 balls, 321 bodies in all, so eight
        // copies reach 2568.
        foreach (var copies in new[] { 1, 2, 4, 8 })
        {
            // The results of this first pair are dropped, so one-time costs such as JIT
            // compilation weigh less on the measured runs.
            RunRaw(copies);
            RunEngine(copies);
            var raw = new double[repeats];
            var engine = new double[repeats];
            for (var i = 0; i < repeats; i++)
            {
                // Interleaved so drift in the machine's speed hits both sides alike.
                raw[i] = RunRaw(copies);
                engine[i] = RunEngine(copies);
            }

            var rawMedian = Measure.MedianOf(raw);
            var engineMedian = Measure.MedianOf(engine);
            var ratio = engineMedian / rawMedian;
            // Accumulates instead of returning, so a miss at one size still lets the larger sizes
            // run and print.
            ok &= ratio <= TargetRatio;
            Console.WriteLine($"  {copies}x: raw Jitter2 {Measure.F(rawMedian * 1e6 / PhysicsWorkload.Steps, 1),7} us/step, engine {Measure.F(engineMedian * 1e6 / PhysicsWorkload.Steps, 1),7} us/step, ratio {Measure.F(ratio, 3)}x  (target at most {Measure.F(TargetRatio, 2)}x)");
        }

        return ok ? 0 : 1;
    }

    /// <summary>Builds the engine scene and times its frames (one fixed step each); returns seconds.</summary>
    private static double RunEngine(int copies)
    {
        // Disposed only after Measure.Time has returned, so teardown is not counted.
        using var h = new HeadlessHarness(frameTime: PhysicsWorkload.Step);
        var w = h.world;
        var balls = new GameObject[PhysicsWorkload.Balls * copies];
        for (var copy = 0; copy < copies; copy++)
        {
            // Copy 3 is shifted 36 units along x; platforms 7 wide at a spacing of 12 leave a gap
            // of 5 between copies.
            var offset = PhysicsWorkload.CopyOffset(copy);
            var platform = new GameObject($"platform{copy}", w);
            platform.transform.position = PhysicsWorkload.PlatformCenter + offset;
            platform.AddComponent<BoxCollider>().size = PhysicsWorkload.PlatformSize;
            var i = 0;
            foreach (var p in PhysicsWorkload.Blocks())
            {
                var block = new GameObject($"block{copy}.{i++}", w);
                block.transform.position = p + offset;
                block.AddComponent<BoxCollider>();
                block.AddComponent<RigidBody>();
            }

            for (var b = 0; b < PhysicsWorkload.Balls; b++)
            {
                var ball = new GameObject($"ball{copy}.{b}", w);
                ball.transform.position = PhysicsWorkload.BallStart(b) + offset;
                ball.AddComponent<SphereCollider>().radius = PhysicsWorkload.BallRadius;
                ball.AddComponent<RigidBody>().continuousCollision = true;
                // Stays inactive until its throw, when the timed loop switches it on.
                ball.SetActive(false);
                // Grouped by throw, then by copy: with four copies, ball 2 of copy 1 sits at 2 * 4
                // + 1 = 9. The timed loop computes the same index from the step, so both must
                // change together.
                balls[(b * copies) + copy] = ball;
            }
        }

        // Read before the timer starts, so any work the getter does stays out of the measurement.
        _ = w.physics.bodyCount;
        return Measure.Time(() =>
        {
            for (var step = 0; step < PhysicsWorkload.Steps; step++)
            {
                if (step % PhysicsWorkload.BallInterval == 0)
                {
                    for (var copy = 0; copy < copies; copy++)
                    {
                        // Division comes first: step 100 is throw 2. The last throw, at step 950,
                        // is number 19, so Steps / BallInterval must not exceed Balls or the index
                        // runs off the array.
                        var ball = balls[(step / PhysicsWorkload.BallInterval * copies) + copy];
                        ball.SetActive(true);
                        ball.GetComponent<RigidBody>()!.velocity = PhysicsWorkload.BallVelocity;
                    }
                }

                w.Frame(PhysicsWorkload.Step);
            }
        });
    }

    /// <summary>Builds the same scene in Jitter2 directly and times its steps; returns seconds.</summary>
    private static double RunRaw(int copies)
    {
        using var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        // No linear damping; the angular share is drag * step / (1 + drag * step), here 0.001 /
        // 1.001, or about 0.000999.
        var damping = (0f, PhysicsWorkload.AngularDrag * PhysicsWorkload.Step / (1f + (PhysicsWorkload.AngularDrag * PhysicsWorkload.Step)));
        for (var copy = 0; copy < copies; copy++)
        {
            var offset = PhysicsWorkload.CopyOffset(copy);
            var platform = world.CreateRigidBody();
            platform.AddShape(new BoxShape(PhysicsWorkload.PlatformSize.X, PhysicsWorkload.PlatformSize.Y, PhysicsWorkload.PlatformSize.Z), MassInertiaUpdateMode.Preserve);
            platform.MotionType = MotionType.Static;
            platform.Position = PhysicsWorkload.PlatformCenter + offset;
            platform.Friction = PhysicsWorkload.Friction;

            foreach (var p in PhysicsWorkload.Blocks())
            {
                var block = world.CreateRigidBody();
                block.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                // Preserve left the mass untouched when the shape was added, so it is set here,
                // after the shape its inertia is derived from.
                block.SetMassInertia(1f);
                block.Position = p + offset;
                block.Friction = PhysicsWorkload.Friction;
                block.Damping = damping;
            }
        }

        return Measure.Time(() =>
        {
            for (var step = 0; step < PhysicsWorkload.Steps; step++)
            {
                if (step % PhysicsWorkload.BallInterval == 0)
                {
                    for (var copy = 0; copy < copies; copy++)
                    {
                        // Created inside the timed loop, so the cost of adding a body counts here,
                        // as activating a ball does on the engine side.
                        var ball = world.CreateRigidBody();
                        ball.AddShape(new SphereShape(PhysicsWorkload.BallRadius), MassInertiaUpdateMode.Preserve);
                        ball.SetMassInertia(1f);
                        ball.Position = PhysicsWorkload.BallStart(step / PhysicsWorkload.BallInterval) + PhysicsWorkload.CopyOffset(copy);
                        ball.Friction = PhysicsWorkload.Friction;
                        ball.Damping = damping;
                        ball.EnableCcd = true;
                        ball.Velocity = PhysicsWorkload.BallVelocity;
                    }
                }

                // Stepped on the calling thread only, so the raw figure has no help from worker
                // threads.
                world.Step(PhysicsWorkload.Step, multiThread: false);
            }
        });
    }
}
