/*
 * Steps small physics scenes frame by frame and checks which overlap and contact notices reach the
 * components on either side of a trigger. A test builds its own PhysicsScene, attaches a log or a
 * hook before the first frame, moves bodies by letting them fall or by writing their positions,
 * and then compares the recorded names or counts.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_block_falling_through_a_trigger_is_reported_once_to_both_sides_and_falls_exactly_as_without_it()
    {
        using var with = new PhysicsScene();
        with.Ground();
        var trigger = with.Trigger(new Vec3(0f, 2f, 0f), new Vec3(3f, 1f, 3f));
        var triggerLog = trigger.AddComponent<ContactLog>();
        var block = with.Block(new Vec3(0f, 4f, 0f));
        var blockLog = block.AddComponent<ContactLog>();

        // The control scene has the same ground and block but no trigger. Both are stepped in turn
        // and compared exactly, so the slightest push from the trigger fails at the frame where it
        // happens.
        using var without = new PhysicsScene();
        without.Ground();
        var control = without.Block(new Vec3(0f, 4f, 0f));

        for (var i = 0; i < 100; i++)
        {
            with.Frames(1);
            without.Frames(1);
            Assert.Equal(control.transform.position, block.transform.position);
        }

        Assert.Equal(["overlap:block"], triggerLog.journal);
        Assert.Equal(1, blockLog.overlaps("trigger"));
        Assert.Equal(1, blockLog.begins("ground"));
    }

    [Fact]
    public void Leaving_and_entering_again_reports_again_but_resting_inside_and_asleep_does_not()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var trigger = s.Trigger(new Vec3(0f, 0.5f, 0f), new Vec3(3f, 1f, 3f));
        var log = trigger.AddComponent<ContactLog>();
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        var rb = block.GetComponent<RigidBody>()!;

        s.Seconds(3f);
        Assert.True(rb.isSleeping);
        Assert.Equal(1, log.overlaps("block"));

        // The jump takes the sleeping block well outside the trigger on x. The two frames before
        // it returns let the overlap end, which is what makes the second entry count as new.
        block.transform.position = new Vec3(6f, 0.5f, 0f);
        s.Frames(2);
        block.transform.position = new Vec3(0f, 0.5f, 0f);
        s.Frames(2);

        Assert.Equal(2, log.overlaps("block"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_walked_into_a_static_trigger_is_reported(bool triggerOnTheWalker)
    {
        using var s = new PhysicsScene();
        // Exactly one of the pair is a trigger in either case: the gate is a solid wall when the
        // walker's capsule carries the flag.
        var gate = triggerOnTheWalker ? s.Wall(new Vec3(0f, 1f, 5f), Vec3.One, "gate") : s.Trigger(new Vec3(0f, 1f, 5f), Vec3.One, "gate");
        var walker = new GameObject("walker", s.world);
        walker.transform.position = new Vec3(0f, 1f, 0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.isTrigger = triggerOnTheWalker;
        walker.AddComponent<RigidBody>().isKinematic = true;
        var seen = new List<string>();
        walker.AddComponent<HookProbe>().overlapBegin = other => seen.Add(other.name);

        // Sixty steps of 0.1 take the walker from z 0 to about 6, through the gate at z 5, yet the
        // list may hold one entry only.
        for (var i = 0; i < 60; i++)
        {
            walker.transform.position += new Vec3(0f, 0f, 0.1f);
            s.Frames(1);
        }

        Assert.Equal(["gate"], seen);
        Assert.Equal(5f, gate.transform.position.Z);
    }

    [Fact]
    public void Scenery_never_reports_to_scenery()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var trigger = s.Trigger(new Vec3(0f, 0f, 0f), new Vec3(3f, 1f, 3f));
        var log = trigger.AddComponent<ContactLog>();

        s.Frames(10);

        Assert.Empty(log.journal);
    }
}
