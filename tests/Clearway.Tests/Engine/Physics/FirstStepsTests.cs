using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>
/// The first frames after a scene load, when the load frame itself ran no physics step: once the first step has
/// built the scene's bodies, a floor under a level's rows has room for every block that settles on it, and
/// Jitter's maps have room for the contacts.
/// </summary>
public sealed class FirstStepsTests
{
    private const int Rows = 3;
    private const int PerRow = 8;
    private const int Triggers = 6;
    private const int NextRows = 2;
    private const int Balls = 8;
    private const int Turners = 48;

    [Fact]
    public void The_steps_after_the_first_one_of_a_load_that_did_not_step_allocate_nothing()
    {
        // The first round compiles every path; the runtime now and then allocates a few bytes on a test's thread,
        // so the quietest of three more is judged.
        _ = Round();
        var quietest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var (bytes, stepsInLoadFrame, floorContacts) = Round();
            Assert.Equal(0, stepsInLoadFrame);
            Assert.Equal(Rows * PerRow, floorContacts);
            quietest = Math.Min(quietest, bytes);
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void The_first_step_after_a_load_takes_the_old_scenes_bodies_apart_allocating_nothing()
    {
        // Their bodies and shapes go to the spare stacks, which made room for them in the load frame.
        Assert.Equal(0, Quietest(Teardown, (Rows * PerRow) + 1 + Triggers));
    }

    [Fact]
    public void A_new_scenes_triggers_get_their_shapes_at_the_first_step_allocating_nothing()
    {
        // Like a level's spikes: trigger colliders that never had a shape, built from the old scene's spare bodies
        // and boxes at the first step after the load, with wrappers whose memory the load frame took.
        Assert.Equal(0, Quietest(NewTriggers, Triggers));
    }

    [Fact]
    public void A_new_scenes_floor_and_waiting_balls_get_their_room_at_the_load_and_the_first_step_allocates_nothing()
    {
        // Like the next level: new scenery, whose bodies are only given out at the first step, with rows standing on
        // the floor and balls waiting switched off above a shelf, more of them than the old scene leaves spare shapes
        // for.
        Assert.Equal(0, Quietest(NewFloor, (NextRows * PerRow) + Balls));
    }

    [Fact]
    public void A_new_scenes_turning_pieces_are_driven_in_its_first_steps_allocating_nothing()
    {
        // Like a level's gates and blades: scenery turned by its scripts every frame, which each step drives
        // toward where the script put it, listed in two lists that swap each step.
        Assert.Equal(0, Quietest(Turning, Turners));
    }

    /// <summary>
    /// The bytes of the quietest of three rounds, after one that compiles every path; each round must find what is
    /// expected. The runtime now and then allocates a few bytes on a test's thread.
    /// </summary>
    private static long Quietest(Func<(long bytes, int found)> round, int expected)
    {
        _ = round();
        var quietest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var (bytes, found) = round();
            Assert.Equal(expected, found);
            quietest = Math.Min(quietest, bytes);
        }

        return quietest;
    }

    private static (long bytes, int turning) Turning()
    {
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        var spinners = new List<Spinner>();
        var scene = h.AddScene("gates", w =>
        {
            for (var i = 0; i < Turners; i++)
            {
                var gate = new GameObject("gate", w);
                gate.transform.position = new Vec3((i % 8) * 3f, 0.5f, (i / 8) * 3f);
                gate.AddComponent<BoxCollider>().size = new Vec3(2f, 1f, 0.2f);
                spinners.Add(gate.AddComponent<Spinner>());
            }
        });
        h.Load(scene);

        // The first step builds the bodies; from the next one on each is driven after its script turned it.
        h.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Turners, h.world.physics.bodyCount);
        return (bytes, spinners.Count(s => s.angle > 0f));
    }

    private static (long bytes, int spares) Teardown()
    {
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        var empty = h.AddScene("empty", _ => { });
        var bytes = FirstStepsAfterRows(h, empty, () => Assert.Equal(0, h.world.physics.spareBodyCount));
        return (bytes, h.world.physics.spareBodyCount);
    }

    private static (long bytes, int triggers) NewTriggers()
    {
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        var made = new List<BoxCollider>();
        var spikes = h.AddScene("spikes", w =>
        {
            for (var i = 0; i < Triggers; i++)
            {
                var spike = new GameObject("spike", w);
                spike.transform.position = new Vec3(i * 2f, 0.5f, 0f);
                var box = spike.AddComponent<BoxCollider>();
                box.isTrigger = true;
                made.Add(box);
            }
        });
        var bytes = FirstStepsAfterRows(h, spikes, () => Assert.All(made, box => Assert.Null(box.shape)));
        return (bytes, made.Count(box => box.shape is TriggerShape));
    }

    private static (long bytes, int standing) NewFloor()
    {
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        FloorLog? floor = null, shelf = null;
        var balls = new List<SphereCollider>();
        var next = h.AddScene("next", w =>
        {
            floor = BuildRows(w, NextRows);
            var top = new GameObject("shelf", w);
            top.transform.position = new Vec3(0f, 0.5f, 6f);
            top.AddComponent<BoxCollider>().size = new Vec3(14f, 1f, 2f);
            shelf = top.AddComponent<FloorLog>();
            for (var i = 0; i < Balls; i++)
            {
                var ball = new GameObject("ball", w);
                ball.transform.position = new Vec3((i - 3.5f) * 1.5f, 1.5f, 6f);
                balls.Add(ball.AddComponent<SphereCollider>());
                ball.AddComponent<RigidBody>().mass = 1f;
                ball.SetActive(false);
            }
        });
        var bytes = FirstStepsAfterRows(h, next, () => Assert.All(balls, ball => Assert.Null(ball.shape)));

        // Let the blocks land, then switch the balls on: each takes a shape made for it and lands on the shelf.
        h.Step(60);
        foreach (var ball in balls)
        {
            ball.gameObject.SetActive(true);
        }

        h.Step(30);
        Assert.All(balls, ball => Assert.NotNull(ball.shape));
        return (bytes, floor!.begins + shelf!.begins);
    }

    /// <summary>
    /// Loads the rows (with round triggers of their own, so the list of live triggers has room for the next scene's)
    /// and lets them settle, loads <paramref name="next"/> in a frame that reaches no step, checks what waits, and
    /// returns the bytes of the two frames after it.
    /// </summary>
    private static long FirstStepsAfterRows(HeadlessHarness h, int next, Action waiting)
    {
        var rows = h.AddScene("rows", w =>
        {
            _ = BuildRows(w);
            for (var i = 0; i < Triggers; i++)
            {
                var sensor = new GameObject("sensor", w);
                sensor.transform.position = new Vec3(i * 2f, 3f, 8f);
                sensor.AddComponent<SphereCollider>().isTrigger = true;
            }
        });
        h.Load(rows);

        // Thirty frames in all make whole steps, so the load frame of the next scene reaches none.
        h.Step(29);
        h.Load(next);
        waiting();
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(2);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (long bytes, int stepsInLoadFrame, int floorContacts) Round()
    {
        // Frames shorter than the physics step, so the load frame does not reach one.
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        FloorLog? floor = null;
        var scene = h.AddScene("rows", w => floor = BuildRows(w));

        h.Load(scene);
        var stepsInLoadFrame = floor!.steps;

        // The first step builds the scene's bodies and makes room after them; the blocks, let go just above the
        // floor, land in the steps after it.
        h.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, stepsInLoadFrame, floor!.begins);
    }

    /// <summary>A floor with rows of blocks let go just above it.</summary>
    private static FloorLog BuildRows(GameWorld w, int rows = Rows)
    {
        var ground = new GameObject("floor", w);
        ground.transform.position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(30f, 1f, 30f);
        var floor = ground.AddComponent<FloorLog>();
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < PerRow; i++)
            {
                var block = new GameObject("block", w);
                block.transform.position = new Vec3((i - 3.5f) * 1.5f, 1f, row * 1.5f);
                block.AddComponent<BoxCollider>().size = Vec3.One;
                block.AddComponent<RigidBody>().mass = 1f;
            }
        }

        return floor;
    }

    /// <summary>Counts the contacts that begin on the floor, as a game's hook would hear of them, and the steps.</summary>
    private sealed class FloorLog : Component
    {
        public int begins;
        public int steps;

        protected internal override void onContactBegin(GameObject other) => begins++;

        protected internal override void onPhysicsStep() => steps++;
    }
}
