using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Bench;

/// <summary>Managed bytes allocated by steady frames: a settled physics scene, and one where blocks are knocked about.</summary>
internal static class AllocationBenchmark
{
    private const int Frames = 1000;

    public static int Run(string[] _)
    {
        Console.WriteLine($"alloc: managed bytes allocated on the frame thread over {Frames} frames of {PhysicsWorkload.Step} s");
        using var settled = Build(balls: false);
        settled.Step(300);
        Console.WriteLine($"  settled scene ({Awake(settled)} bodies awake)  : {Allocated(settled)} B");

        using var busy = Build(balls: true);
        busy.Step(300);
        var bytes = Allocated(busy);
        Console.WriteLine($"  busy scene ({Awake(busy)} bodies awake) : {bytes} B");
        return 0;
    }

    private static long Allocated(HeadlessHarness h)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(Frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static int Awake(HeadlessHarness h) => h.world.FindObjectsOfType<RigidBody>().Count(rb => !rb.isSleeping);

    private static HeadlessHarness Build(bool balls)
    {
        var h = new HeadlessHarness(frameTime: PhysicsWorkload.Step);
        var w = h.world;
        var platform = new GameObject("platform", w);
        platform.transform.position = PhysicsWorkload.PlatformCenter;
        platform.AddComponent<BoxCollider>().size = PhysicsWorkload.PlatformSize;
        foreach (var p in PhysicsWorkload.Blocks())
        {
            var block = new GameObject("block", w);
            block.transform.position = p;
            block.AddComponent<BoxCollider>();
            block.AddComponent<RigidBody>();
        }

        if (balls)
        {
            // Balls roll back and forth between two walls, so the scene never settles.
            foreach (var z in new[] { 5f, 595f })
            {
                var wall = new GameObject("wall", w);
                wall.transform.position = new Vec3(0f, 2f, z);
                wall.AddComponent<BoxCollider>().size = new Vec3(7f, 4f, 1f);
            }

            for (var b = 0; b < PhysicsWorkload.Balls; b++)
            {
                var ball = new GameObject("ball", w);
                ball.transform.position = PhysicsWorkload.BallStart(b);
                var sphere = ball.AddComponent<SphereCollider>();
                sphere.radius = PhysicsWorkload.BallRadius;
                sphere.bounciness = 1f;
                sphere.friction = 0f;
                var rb = ball.AddComponent<RigidBody>();
                rb.continuousCollision = true;
                rb.angularDrag = 0f;
                rb.velocity = new Vec3(0f, 0f, 30f);
            }
        }

        return h;
    }
}
