using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>An object switched off keeps its simulation body for when it comes back; it must come back as a new one.</summary>
public sealed class ReactivationTests
{
    public enum Before
    {
        Moving,
        Resting,
        Asleep,
    }

    [Theory]
    [InlineData(Before.Moving, false)]
    [InlineData(Before.Resting, false)]
    [InlineData(Before.Asleep, false)]
    [InlineData(Before.Moving, true)]
    [InlineData(Before.Asleep, true)]
    public void A_body_switched_off_and_on_again_moves_as_a_new_one_would(Before before, bool ball)
    {
        var start = new Vec3(1f, 2f, 0.5f);
        var turn = Quat.CreateFromAxisAngle(Vec3.Normalize(new Vec3(1f, 1f, 0f)), 0.4f);

        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var body = Body(s, new Vec3(-2f, 0.5f, 0f), ball);
        var rb = body.GetComponent<RigidBody>()!;
        switch (before)
        {
            case Before.Moving:
                s.Frames(3);
                rb.velocity = new Vec3(3f, 4f, -1f);
                rb.angularVelocity = new Vec3(0f, 5f, 2f);
                s.Frames(2);
                break;
            case Before.Resting:
                s.Seconds(0.5f);
                break;
            case Before.Asleep:
                s.Seconds(4f);
                Assert.True(rb.isSleeping);
                break;
        }

        var jitterBody = rb.entityValue!.body;
        var jitterBodies = s.world.physics.jitterWorld.RigidBodies.Count;
        body.SetActive(false);
        s.Frames(2);
        body.transform.SetPositionAndRotation(start, turn);
        body.SetActive(true);
        groundLog.journal.Clear();

        Assert.False(rb.isSleeping);
        Assert.Equal(Vec3.Zero, rb.velocity);
        Assert.Equal(Vec3.Zero, rb.angularVelocity);
        Assert.Same(jitterBody, rb.entityValue!.body);
        Assert.Equal(jitterBodies, s.world.physics.jitterWorld.RigidBodies.Count);

        // The same body built new, in a scene of its own, at the same moment.
        using var twin = new PhysicsScene();
        twin.Ground();
        twin.Frames(1);
        var fresh = Body(twin, start, ball);
        fresh.transform.rotation = turn;

        for (var i = 0; i < 60; i++)
        {
            s.Frames(1);
            twin.Frames(1);
            Assert.Equal(fresh.transform.position, body.transform.position, new Vec3ApproxComparer(1e-4f));
        }

        Assert.Equal(1, groundLog.begins(body.name));
    }

    // Switched back on before a step, the body never left the simulation and may keep its shape: only when
    // nothing about the shape changed.
    [Theory]
    [InlineData("size", true)]
    [InlineData("center", true)]
    [InlineData("trigger", true)]
    [InlineData("moved", true)]
    [InlineData("size", false)]
    [InlineData("center", false)]
    [InlineData("trigger", false)]
    [InlineData("moved", false)]
    public void A_collider_changed_while_switched_off_comes_back_changed(string change, bool steppedWhileOff)
    {
        using var s = new PhysicsScene();
        var wall = s.Wall(new Vec3(0f, 0.5f, 0f), Vec3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        box.center = new Vec3(-2f, 0f, 0f);
        s.Frames(2);
        wall.SetActive(false);
        if (steppedWhileOff)
        {
            s.Frames(1);
        }

        switch (change)
        {
            case "moved":
                wall.transform.position = new Vec3(4f, 0.5f, 0f);
                break;
            case "size":
                box.size = new Vec3(9f, 1f, 1f);
                break;
            case "center":
                box.center = new Vec3(2f, 0f, 0f);
                break;
            case "trigger":
                box.isTrigger = true;
                box.center = new Vec3(2f, 0f, 0f);
                break;
        }

        wall.SetActive(true);
        s.Frames(1);

        // Only the changed shape reaches x = 2; only the widened one still reaches x = 0.
        Assert.True(s.world.physics.Raycast(new Vec3(2f, 5f, 0f), -Vec3.UnitY, 10f, out var hit));
        Assert.Same(wall, hit.gameObject);
        Assert.Equal(change == "size", s.world.physics.Raycast(new Vec3(0f, 5f, 0f), -Vec3.UnitY, 10f, out _));
    }

    [Fact]
    public void Destroying_an_object_on_or_off_hands_its_bodies_to_the_next_objects_and_leaves_nothing_to_hit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var live = s.Block(new Vec3(5f, 0.5f, 0f), "live");
        var crate = s.Wall(new Vec3(0f, 3f, 0f), Vec3.One, "crate");
        s.Frames(1);
        var rb = crate.AddComponent<RigidBody>();
        s.Frames(2);
        var jitter = s.world.physics.jitterWorld;
        var withCrate = jitter.RigidBodies.Count;

        crate.SetActive(false);
        s.Frames(1);
        Assert.Equal(withCrate, jitter.RigidBodies.Count);
        Assert.False(s.world.physics.Raycast(new Vec3(0f, 10f, 0f), -Vec3.UnitY, 6.5f, out _));

        s.world.Destroy(crate);
        s.world.Destroy(live);
        s.Frames(1);
        Assert.Null(rb.entityValue!.spareBody);
        Assert.False(s.world.physics.Raycast(new Vec3(5f, 10f, 0f), -Vec3.UnitY, 9f, out _));

        // The live block's, the crate's own and the one the crate's collider had while it stood alone are kept for
        // the next objects: two new blocks take two of them, and the simulation neither grows nor shrinks.
        var blocks = new[] { -3f, 3f }.Select(x => s.Block(new Vec3(x, 0.5f, 3f), "new")).ToArray();
        s.Frames(2);
        Assert.Equal(withCrate, jitter.RigidBodies.Count);
        foreach (var block in blocks)
        {
            Assert.True(s.world.physics.Raycast(block.transform.position + new Vec3(0f, 5f, 0f), -Vec3.UnitY, 6f, out var hit));
            Assert.Same(block, hit.gameObject);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_destroyed_colliders_shape_serves_a_new_collider_at_the_new_ones_size_place_and_kind(bool oldWasTrigger, bool oldWasPlaced)
    {
        using var s = new PhysicsScene();
        var old = oldWasTrigger ? s.Trigger(new Vec3(0f, 0.5f, 0f), Vec3.One, "old") : s.Wall(new Vec3(0f, 0.5f, 0f), Vec3.One, "old");
        var oldBox = old.GetComponent<BoxCollider>()!;
        if (oldWasPlaced)
        {
            oldBox.center = new Vec3(1f, 0f, 0f);
        }

        s.Frames(2);
        var oldShape = oldBox.primitive;
        s.world.Destroy(old);
        s.Frames(1);

        // The new wall is solid, three times as wide, and sits to the side of where the old one was.
        var wall = s.Wall(new Vec3(6f, 0.5f, 0f), new Vec3(3f, 1f, 1f), "new");
        s.Frames(2);
        Assert.Same(oldShape, wall.GetComponent<BoxCollider>()!.primitive);

        s.world.physics.queriesHitTriggers = false;
        foreach (var x in new[] { 4.8f, 6f, 7.2f })
        {
            Assert.True(s.world.physics.Raycast(new Vec3(x, 5f, 0f), -Vec3.UnitY, 10f, out var hit));
            Assert.Same(wall, hit.gameObject);
        }

        Assert.False(s.world.physics.Raycast(new Vec3(7.8f, 5f, 0f), -Vec3.UnitY, 10f, out _));
        s.world.physics.queriesHitTriggers = true;
        Assert.False(s.world.physics.Raycast(new Vec3(0f, 5f, 0f), -Vec3.UnitY, 10f, out _));
        Assert.False(s.world.physics.Raycast(new Vec3(1f, 5f, 0f), -Vec3.UnitY, 10f, out _));
    }

    [Fact]
    public void Switching_on_walls_made_switched_off_takes_the_bodies_and_shapes_of_destroyed_ones_and_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Ground();

        // The first round runs every path once, so the later ones measure the switch alone: a bonus run switched on
        // at the finish of a level, after the last level's objects were destroyed. The runtime itself now and then
        // allocates a few bytes on a test's thread; a switch that allocates does so in every round, so the
        // quietest of three is judged. (The first round may allocate or not: the world makes its room at its first
        // step, before any round.)
        Round(s);
        Assert.Equal(0, Math.Min(Round(s), Math.Min(Round(s), Round(s))));

        static long Round(PhysicsScene s)
        {
            var old = new[] { -3f, 0f, 3f }.Select(x => s.Wall(new Vec3(x, 0.5f, -4f), Vec3.One, "old")).ToArray();
            s.Frames(2);
            var waiting = new[] { -3f, 0f, 3f }.Select(x => s.Wall(new Vec3(x, 0.5f, 4f), new Vec3(2f, 1f, 1f), "waiting")).ToArray();
            foreach (var wall in waiting)
            {
                wall.SetActive(false);
            }

            s.Frames(1);
            foreach (var wall in old)
            {
                s.world.Destroy(wall);
            }

            s.Frames(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var wall in waiting)
            {
                wall.SetActive(true);
            }

            s.Frames(2);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(s.world.physics.Raycast(new Vec3(3.9f, 5f, 4f), -Vec3.UnitY, 10f, out var hit));
            Assert.Equal("waiting", hit.gameObject.name);
            foreach (var wall in waiting)
            {
                s.world.Destroy(wall);
            }

            s.Frames(1);
            return bytes;
        }
    }

    private static GameObject Body(PhysicsScene s, Vec3 position, bool ball)
    {
        if (!ball)
        {
            return s.Block(position, "block");
        }

        var go = s.Ball(position, Vec3.Zero);
        var rb = go.GetComponent<RigidBody>()!;
        rb.useGravity = true;
        rb.freezeRotation = true;
        rb.drag = 0.5f;
        return go;
    }
}
