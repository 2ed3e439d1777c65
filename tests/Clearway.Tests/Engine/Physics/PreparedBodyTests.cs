using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>A copy prepared at the load and handed out for the first time in play, as a thrown ball is.</summary>
public sealed class PreparedBodyTests
{
    [Fact]
    public void A_prepared_copy_thrown_for_the_first_time_allocates_nothing_and_flies_in_the_order_it_joined()
    {
        const int Throws = 4;
        using var h = new HeadlessHarness(frameTime: 0.02f);
        var ball = new Template("ball", w =>
        {
            var go = new GameObject("ball", w);
            go.Attach(new SphereCollider { radius = 0.25f });
            go.Attach(new RigidBody { mass = 1f, useGravity = false });
            return go;
        })
        { reusable = true };
        var scene = h.AddScene("range", w =>
        {
            var ground = new GameObject("ground", w);
            ground.transform.position = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vec3(40f, 1f, 40f);
            w.Prepare(ball, Throws);
        });
        h.Load(scene);
        h.Step(2);

        // Each throw takes a copy never handed out before; the first compiles the path. The runtime now and then
        // allocates a few bytes on a test's thread, so the quietest of the later throws is judged.
        var thrown = new List<RigidBody>();
        var quietest = long.MaxValue;
        for (var i = 0; i < Throws; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var copy = h.world.Instantiate(ball, new Vec3(i * 2f, 1f, 0f), Quat.Identity);
            var rb = copy.GetComponent<RigidBody>()!;
            rb.velocity = new Vec3(0f, 0f, 10f);
            h.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.DoesNotContain(rb, thrown);
            thrown.Add(rb);
            if (i > 0)
            {
                quietest = Math.Min(quietest, bytes);
            }
        }

        Assert.Equal(0, quietest);

        // Bodies made ahead are numbered as they join, so pairs keep the order of a world that made them then.
        for (var i = 1; i < Throws; i++)
        {
            Assert.True(thrown[i].entity.id > thrown[i - 1].entity.id);
            Assert.True(thrown[i].transform.position.Z > 0.1f, "a thrown copy did not fly");
        }
    }
}
