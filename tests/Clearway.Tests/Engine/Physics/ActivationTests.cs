/*
 * Checks how bodies and colliders enter and leave the physics simulation when they are switched
 * off, destroyed or added late. Each test lays out a small scene, lets it settle, makes one change
 * and then reads body counts, contact logs, raycasts or resting heights. Blocks are one unit high
 * on ground whose top is at 0, so a block at rest has its centre at 0.5.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class ActivationTests
{
    [Fact]
    public void A_deactivated_block_leaves_the_simulation_and_returns_where_its_transform_is()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var shelf = s.Block(new Vec3(0f, 0.5f, 0f), "shelf");
        var top = s.Block(new Vec3(0f, 1.5f, 0f), "top");
        var log = top.AddComponent<ContactLog>();
        s.Seconds(2f);
        var bodies = s.world.physics.bodyCount;
        Assert.Equal(1, log.begins("shelf"));

        shelf.SetActive(false);
        Assert.Equal(bodies - 1, s.world.physics.bodyCount);
        // Asked before any further step, while the upper block still hangs at 1.5 with its
        // underside at 1, so a ray at 0.5 could only have hit the shelf.
        Assert.False(s.world.physics.Raycast(new Vec3(3f, 0.5f, 0f), -Vec3.UnitX, 10f, out _));
        s.Seconds(1f);
        Assert.Equal(0.5f, top.transform.position.Y, 0.02f);

        // Moved while inactive: the body must come back at the transform's new place, not where it
        // left the simulation.
        shelf.transform.position = new Vec3(4f, 0.5f, 0f);
        shelf.SetActive(true);
        s.Frames(1);

        Assert.Equal(bodies, s.world.physics.bodyCount);
        Assert.Equal(new Vec3(4f, 0.5f, 0f), shelf.transform.position, new Vec3ApproxComparer(0.01f));
        Assert.True(s.world.physics.Raycast(new Vec3(6f, 0.5f, 0f), -Vec3.UnitX, 10f, out var hit));
        Assert.Equal(shelf, hit.gameObject);
    }

    [Fact]
    public void Deactivating_ends_contacts_so_coming_back_begins_them_again()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        s.Seconds(2f);
        Assert.Equal(1, groundLog.begins("block"));

        // The block never moves, so the second begin can come only from the contact having ended
        // with the deactivation.
        block.SetActive(false);
        s.Frames(3);
        block.SetActive(true);
        s.Frames(3);

        Assert.Equal(2, groundLog.begins("block"));
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_a_disabled_body_stops_moving()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(0f, 3f, 0f));
        var rb = block.GetComponent<RigidBody>()!;
        rb.enabled = false;
        s.Seconds(0.5f);
        // Compared exactly, because a disabled body must not move at all.
        Assert.Equal(3f, block.transform.position.Y);

        rb.enabled = true;
        block.GetComponent<BoxCollider>()!.enabled = false;
        s.Seconds(1.5f);

        // Resting on the ground would leave the centre at 0.5, so a height below -1 shows that the
        // block fell through.
        Assert.True(block.transform.position.Y < -1f, $"fell only to {block.transform.position.Y}");
    }

    [Fact]
    public void A_destroyed_object_leaves_the_simulation_and_its_pairs()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        s.Seconds(1f);
        var bodies = s.world.physics.bodyCount;
        Assert.Equal(1, s.world.physics.contactPairCount);

        s.world.Destroy(block);
        // The counts are read after a frame has run, once the destruction has been carried through
        // to the simulation.
        s.Frames(1);

        Assert.Equal(bodies - 1, s.world.physics.bodyCount);
        Assert.Equal(0, s.world.physics.contactPairCount);
    }

    [Fact]
    public void A_collider_added_under_a_live_body_joins_it_and_a_body_added_later_claims_static_colliders()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Wall(new Vec3(0f, 3f, 0f), Vec3.One, "crate");
        var lid = new GameObject("lid", s.world);
        lid.transform.SetParent(crate.transform, worldPositionStays: false);
        // Half the crate's height plus half the lid's, 0.5 + 0.25, puts the lid flush on top.
        lid.transform.localPosition = new Vec3(0f, 0.75f, 0f);
        lid.AddComponent<BoxCollider>().size = new Vec3(1f, 0.5f, 1f);
        s.Frames(5);
        Assert.Equal(3f, crate.transform.position.Y);
        Assert.Null(lid.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Until now both colliders are static and the crate hangs at 3. The new body must take in
        // the child's collider as well, leaving two bodies: the ground and the compound.
        var rb = crate.AddComponent<RigidBody>();
        s.Seconds(2f);

        Assert.Same(rb, lid.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(2, s.world.physics.bodyCount);
        Assert.Equal(0.5f, crate.transform.position.Y, 0.03f);
        // The lid keeps its offset as part of the falling compound: 0.5 + 0.75 = 1.25.
        Assert.Equal(1.25f, lid.transform.position.Y, 0.03f);
    }
}
