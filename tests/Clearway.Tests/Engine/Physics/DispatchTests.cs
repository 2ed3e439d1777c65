/*
 * Checks that contact reports reach the objects that listen, and that the world stays consistent
 * when a listener changes it in the middle of dispatch. One test moves a listener between the
 * ground, a collider and the body above it. The others hang a reaction on OnHit, shoot balls at
 * blocks and then compare bodies, contacts and raycasts with the objects still active.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>On its first contact, does something drastic to the world.</summary>
internal sealed class OnHit : Component
{
    public Action<OnHit, GameObject>? act;
    public int hits;

    protected internal override void onContactBegin(GameObject other)
    {
        // Counted before the reaction, which may destroy this object; act runs again on each
        // further contact that begins.
        hits++;
        act?.Invoke(this, other);
    }
}

public sealed class DispatchTests
{
    // Most touching pairs are blocks and floors with nobody listening, and those are not reported at all: a pair
    // with a listener on any one of the objects a report reaches must still be.
    [Theory]
    [InlineData("ground")]
    [InlineData("collider")]
    [InlineData("body above the collider")]
    public void A_contact_reaches_a_listener_on_either_side_of_it(string listener)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var cart = new GameObject("cart", s.world);
        cart.transform.position = new Vec3(0f, 1f, 0f);
        // The collider sits on the child and the body on its parent, so a contact has to be
        // reported to both objects.
        var wheel = new GameObject("wheel", s.world);
        wheel.transform.SetParent(cart.transform, worldPositionStays: false);
        wheel.AddComponent<BoxCollider>();
        cart.AddComponent<RigidBody>();
        var log = (listener switch
        {
            "ground" => ground,
            "collider" => wheel,
            _ => cart,
        }).AddComponent<ContactLog>();

        s.Seconds(1f);

        // The ground hears the name of the collider's object, the wheel, and not that of the cart
        // which carries the body.
        var other = listener == "ground" ? "wheel" : "ground";
        Assert.Equal(1, log.begins(other));
        Assert.True(log.stays(other) > 10, $"{log.stays(other)} stays");
    }

    public static TheoryData<string> Reactions() => ["deactivate self", "deactivate other", "destroy self", "destroy other", "reactivate at once", "spawn a ball"];

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_hook_that_changes_the_world_during_contact_dispatch_leaves_it_consistent(string reaction)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var blocks = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            blocks.Add(s.Block(new Vec3(i * 1.5f, 0.5f, 10f), $"block{i}"));
        }

        // The blocks' contacts with the ground begin in this second, before OnHit is attached, so
        // resting on the floor does not set off the reaction.
        s.Seconds(1f);
        var otherLog = blocks[0].AddComponent<ContactLog>();
        var spawned = new List<GameObject>();
        foreach (var b in blocks)
        {
            b.AddComponent<OnHit>().act = (self, other) =>
            {
                switch (reaction)
                {
                    case "deactivate self":
                        self.gameObject.SetActive(false);
                        break;
                    case "deactivate other":
                        other.SetActive(false);
                        break;
                    case "destroy self":
                        s.world.Destroy(self.gameObject);
                        break;
                    case "destroy other":
                        if (other.name != "ground")
                        {
                            s.world.Destroy(other);
                        }

                        break;
                    case "reactivate at once":
                        self.gameObject.SetActive(false);
                        self.gameObject.SetActive(true);
                        break;
                    case "spawn a ball":
                        // A spawned ball drops onto the block and can set off the hook again; the
                        // cap ends that chain and gives the exact count checked below.
                        if (spawned.Count < 3)
                        {
                            spawned.Add(s.Ball(self.transform.position + new Vec3(0f, 3f, 0f), new Vec3(0f, -20f, 0f), name: "spawned"));
                        }

                        break;
                }
            };
        }

        for (var i = 0; i < 4; i++)
        {
            s.Ball(new Vec3(i * 1.5f, 0.5f, 0f), new Vec3(0f, 0f, 115f), name: $"ball{i}");
        }

        s.Seconds(2f);

        // Each object here carries its own collider, so active objects with a collider and physics
        // bodies must match one to one; a leaked or lost body shows as a difference.
        var live = s.world.Objects.Count(o => o.activeInHierarchy && (o.GetComponent<Collider>() is not null));
        Assert.Equal(live, s.world.physics.bodyCount);
        Assert.All(blocks.Where(b => !b.destroyed && b.activeInHierarchy), b => Assert.True(b.GetComponent<OnHit>()!.hits >= 1));
        foreach (var b in blocks.Where(b => !b.destroyed && !b.activeInHierarchy))
        {
            // The ray ends 0.4 above the block's centre, which is 0.1 below the top face of a unit
            // block: it would hit a body left behind, yet it stops short of the ground.
            Assert.False(s.world.physics.Raycast(b.transform.position + new Vec3(0f, 5f, 0f), -Vec3.UnitY, 4.6f, out _));
        }

        if (reaction == "spawn a ball")
        {
            Assert.Equal(3, spawned.Count);
            // They start about 3 above a block at 20 units/s downwards, so one still above 2 has a
            // body that never moved.
            Assert.All(spawned, b => Assert.True(b.transform.position.Y < 2f, $"a spawned ball hangs at {b.transform.position}"));
        }

        _ = otherLog;
        s.Seconds(1f);
    }

    [Fact]
    public void A_body_deactivated_by_a_hook_reports_no_further_contacts_in_that_step()
    {
        using var s = new PhysicsScene();
        s.world.physics.gravity = Vec3.Zero;
        var target = s.Block(new Vec3(0f, 0f, 5f), "target");
        var witness = target.AddComponent<ContactLog>();
        var ball = s.Ball(new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 115f));
        ball.AddComponent<OnHit>().act = (self, _) => self.gameObject.SetActive(false);

        // The ball covers 2.3 units a step and the gap between the surfaces is 4.25, so it hits in
        // the second step; the remaining three would report stays if its contact lived on.
        s.Frames(5);

        Assert.Equal(1, witness.begins("ball"));
        Assert.Equal(0, witness.stays("ball"));
        Assert.Equal(0, s.world.physics.contactPairCount);
    }
}
