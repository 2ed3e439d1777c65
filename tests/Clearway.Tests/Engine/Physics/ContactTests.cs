/*
 * Checks when contact hooks fire, how often, in what order and on which objects. Log components on
 * the objects write entries such as "begin:ground" and "stay:a" to a journal, and the tests count
 * or compare those after running the scene. A contact begins once, reports a stay for each step
 * while its body is awake, and goes quiet in sleep without ending. HookProbe serves the test that
 * must measure something at the moment the hook fires.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_landing_block_begins_once_then_stays_each_step_until_it_sleeps()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var block = s.Block(new Vec3(0f, 1.5f, 0f));
        var blockLog = block.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();
        var rb = block.GetComponent<RigidBody>()!;

        s.Seconds(0.6f);
        Assert.Equal("begin:ground", blockLog.journal[0]);
        Assert.Equal(1, groundLog.begins("block"));
        var staysAfterLanding = blockLog.stays("ground");
        Assert.True(staysAfterLanding > 0);

        s.Frames(1);
        // One frame adds exactly one stay, so here a frame is one physics step.
        Assert.Equal(staysAfterLanding + 1, blockLog.stays("ground"));

        s.Seconds(3f);
        Assert.True(rb.isSleeping);
        // From here the journal must not grow: a sleeping body sends no stays, and falling asleep
        // must not lead to another begin.
        var asleep = blockLog.journal.Count;
        s.Seconds(1f);
        Assert.Equal(asleep, blockLog.journal.Count);
        Assert.Equal(1, blockLog.begins("ground"));
        Assert.Equal(0.5f, block.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_compound_reports_one_begin_per_body_pair_to_the_collider_object_and_the_body_object()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var root = new GameObject("cart", s.world);
        root.transform.position = new Vec3(0f, 1f, 0f);
        var rootLog = root.AddComponent<ContactLog>();
        // The body sits on a root without a collider; the two child boxes supply its shape and
        // both land on the ground together.
        root.AddComponent<RigidBody>();
        var left = new GameObject("left", s.world);
        left.transform.SetParent(root.transform, worldPositionStays: false);
        left.transform.localPosition = new Vec3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var leftLog = left.AddComponent<ContactLog>();
        var right = new GameObject("right", s.world);
        right.transform.SetParent(root.transform, worldPositionStays: false);
        right.transform.localPosition = new Vec3(1f, 0f, 0f);
        right.AddComponent<BoxCollider>();
        var rightLog = right.AddComponent<ContactLog>();

        s.Seconds(1f);

        // Counts begins under any name, so a separate report for the second box would show up
        // here.
        Assert.Equal(1, groundLog.journal.Count(j => j.StartsWith("begin:", StringComparison.Ordinal)));
        Assert.Equal(1, rootLog.begins("ground"));
        // Only the child whose collider made the pair's first contact hears of it. Which one is
        // left open, so the test checks the sum.
        Assert.Equal(1, leftLog.begins("ground") + rightLog.begins("ground"));
        Assert.Equal(0.5f, left.transform.position.Y, 0.02f);
        Assert.Equal(0.5f, right.transform.position.Y, 0.02f);
    }

    [Fact]
    public void Hooks_hear_of_contacts_in_the_order_they_began_whichever_sleeper_woke_first()
    {
        using var s = new PhysicsScene();
        var groundLog = s.Ground().AddComponent<ContactLog>();
        var a = s.Block(new Vec3(-2f, 0.5f, 0f), "a").GetComponent<RigidBody>()!;
        var b = s.Block(new Vec3(2f, 0.5f, 0f), "b").GetComponent<RigidBody>()!;
        s.Seconds(4f);
        Assert.True(a.isSleeping && b.isSleeping);

        // Woken in the reverse of the order in which the blocks were made, so a list ordered by
        // waking would give b before a.
        b.WakeUp();
        s.Frames(1);
        a.WakeUp();
        s.Frames(1);
        // Drops the entries from settling and waking, leaving the stays of a single step to
        // compare.
        groundLog.journal.Clear();
        s.Frames(1);

        Assert.Equal(["stay:a", "stay:b"], groundLog.journal);
    }

    [Fact]
    public void Lifting_a_resting_block_ends_its_contact_so_landing_again_begins_again()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        var log = block.AddComponent<ContactLog>();
        s.Seconds(2f);
        Assert.Equal(1, log.begins("ground"));

        // Moving the transform lifts the block clear of the ground, which must end the old
        // contact; otherwise the second landing would count as the same one.
        block.transform.position = new Vec3(0f, 2f, 0f);
        s.Seconds(2f);

        Assert.Equal(2, log.begins("ground"));
    }

    [Fact]
    public void A_fast_ball_begins_its_contact_when_it_reaches_the_block_not_a_step_early()
    {
        using var s = new PhysicsScene();
        // Without gravity the ball flies straight along z and the block stays in place, so the gap
        // depends on z alone.
        s.world.physics.gravity = Vec3.Zero;
        var block = s.Block(new Vec3(0f, 0f, 10f));
        var ball = s.Ball(new Vec3(0f, 0f, 0.5f), new Vec3(0f, 0f, 115f));
        // NaN means that no contact has begun yet; the hook fills it once, so later begins cannot
        // overwrite the first gap.
        var gapAtBegin = float.NaN;
        block.AddComponent<HookProbe>().contactBegin = other =>
        {
            if (other == ball && float.IsNaN(gapAtBegin))
            {
                // The block's near face is at 10 - 0.5 = 9.5 and the ball's front is its centre
                // plus the 0.25 radius. A positive gap means that the hook fired before they
                // touched.
                gapAtBegin = 9.5f - (ball.transform.position.Z + 0.25f);
            }
        };

        // The ball's front has 8.75 units to cover at 115 per second, about 0.08 s.
        s.Frames(10);

        Assert.False(float.IsNaN(gapAtBegin));
        Assert.True(gapAtBegin < 0.5f, $"begin fired with the ball {gapAtBegin} short of the block");
    }
}

/// <summary>Calls back from contact hooks.</summary>
internal sealed class HookProbe : Component
{
    /// <summary>
    /// May stay null, in which case the hook does nothing. A handler runs inside the hook call, so
    /// it sees positions as they are at that moment.
    /// </summary>
    public Action<GameObject>? contactBegin;
    public Action<GameObject>? overlapBegin;

    protected internal override void onContactBegin(GameObject other) => contactBegin?.Invoke(other);

    protected internal override void onOverlapBegin(GameObject other) => overlapBegin?.Invoke(other);
}
