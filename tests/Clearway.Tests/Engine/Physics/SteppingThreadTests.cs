using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Clearway.Tests.Engine.Physics;

/// <summary>
/// What Jitter keeps per thread is made on the thread that steps the world when a scene loads, so the first hard
/// landing in play (a contact too deep for the quick search) finds it ready there.
/// </summary>
public sealed class SteppingThreadTests
{
    [Fact]
    public void The_first_deep_contact_after_a_load_allocates_nothing_on_the_stepping_thread()
    {
        // Each round is a thread of its own that never searched a deep contact; the runtime now and then allocates
        // a few bytes on a thread, so the quietest of three is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var (hit, depth, bytes) = FirstDeepSearchAfterLoad();
            Assert.True(hit && depth > 0.5f, $"the boxes were not found sunk into each other ({depth})");
            quietest = Math.Min(quietest, bytes);
        }

        Assert.Equal(0, quietest);
    }

    private static (bool hit, float depth, long bytes) FirstDeepSearchAfterLoad()
    {
        (bool, float, long) result = default;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var s = new PhysicsScene();
                s.Ground();
                s.Block(new Vec3(0f, 0.5f, 0f));
                s.Seconds(0.1f);

                BoxShape a = new(1f), b = new(1f);
                JQuaternion turn = JQuaternion.Identity;
                JVector at = JVector.Zero, sunk = new(0.2f, 0f, 0f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var hit = NarrowPhase.MprEpa(a, b, turn, turn, at, sunk, out _, out _, out _, out var depth);
                result = (hit, depth, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        thread.Join();
        return failed is null ? result : throw new InvalidOperationException("the round failed", failed);
    }
}
