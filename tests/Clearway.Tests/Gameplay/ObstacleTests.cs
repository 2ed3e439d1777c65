/*
 * Covers what a block does about its own position and what an explosive crate does to its
 * surroundings. A block scores when it gets far enough to the side, and bursts some time after it
 * passes the finish line or flies high over the course. Most tests move a block by hand, step the
 * rig so that the block notices, and then count points, copied effects and sounds. The crate tests
 * call explode directly and compare velocities and positions around it.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Game.Gameplay;

namespace Clearway.Tests.Gameplay;

/// <summary>The three checks every block makes of its own position, its removal, and explosive crates.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// The limit is inclusive and counts on both sides: 3.69 gives nothing, 3.7 and -3.7 give a
    /// point, and a block told to ignore scoring gives none.
    /// </summary>
    [Theory]
    [InlineData(3.69f, false, 0)]
    [InlineData(3.7f, false, 1)]
    [InlineData(-3.7f, false, 1)]
    [InlineData(-12f, false, 1)]
    [InlineData(3.7f, true, 0)]
    public void A_block_scores_once_the_first_time_its_x_reaches_3_7_even_when_pushed_back_and_out_again(float x, bool ignoreScoring, int points)
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(0f, 0.5f, 16f), withBody: false);
        block.ignoreScoring = ignoreScoring;
        rig.Step();

        block.transform.position = new Vec3(x, 0.5f, 16f);
        rig.Step();
        // Going back to the middle and out again would score a second point if the block did not
        // remember its first.
        block.transform.position = new Vec3(0f, 0.5f, 16f);
        rig.Step();
        block.transform.position = new Vec3(x, 0.5f, 16f);
        rig.Step(3);

        Assert.Equal(points, rig.score);
        Assert.Equal(points, rig.Copies("ScorePlusIndicator").Count);
        Assert.True(block.gameObject.activeSelf, "scoring does not remove a block");
    }

    [Fact]
    public void A_block_knocked_off_the_side_of_the_course_by_a_ball_scores_one_point()
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(3f, 0.5f, 16f));
        rig.StepFor(0.5f);

        // The ball clips the block's inner front edge, so its impulse pushes outward as well as forward.
        rig.Launch(new Vec3(2.3f, 0.6f, 12f), new Vec3(0f, 0f, 20f));
        Assert.True(rig.StepUntil(() => MathF.Abs(block.transform.position.X) >= 3.7f, 2f), $"the block should be pushed off the side, at {block.transform.position}");
        // The extra second gives a block that stays outside the limit time to score again, which
        // it must not.
        rig.StepFor(1f);

        Assert.Equal(1, rig.score);
    }

    /// <summary>
    /// The block must be strictly beyond the line, so 90.01 bursts and 90 does not, and a line at
    /// zero or below switches that rule off. The height rule takes 15.2 but not 15.1, and an x of 3
    /// on either side but not 3.1. The delay is 0.5 s for the line and 1 s for the height.
    /// </summary>
    public static TheoryData<float, float, float, float, float?> RemovalCases => new()
    {
        // finish line z, block x, y, z, burst delay (null: never)
        { 90f, 0f, 0.5f, 90.01f, 0.5f },
        { 90f, 0f, 0.5f, 90f, null },
        { -100f, 0f, 0.5f, 500f, null },
        { 0f, 0f, 0.5f, 5f, null },
        { 90f, 3f, 15.2f, 20f, 1f },
        { 90f, -3f, 15.2f, 20f, 1f },
        { 90f, 3.1f, 15.2f, 20f, null },
        { 90f, 0f, 15.1f, 20f, null },
    };

    [Theory]
    [MemberData(nameof(RemovalCases))]
    public void A_block_bursts_after_passing_the_finish_line_or_flying_high_over_the_course_and_never_otherwise(
        float finishLineZ, float x, float y, float z, float? delay)
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(0f, 0.5f, 16f), withBody: false, color: new Color(0.3f, 0.1f, 0.8f));
        block.setFinishLineZ(finishLineZ);
        rig.Step();

        block.transform.position = new Vec3(x, y, z);
        rig.Step();
        // The delay is counted from the step in which the block first sees its new position, so
        // the clock is read after that step.
        var seen = rig.now;
        // Two seconds are twice the longest delay, so a block still active then counts as never
        // bursting.
        var gone = rig.StepUntil(() => !block.gameObject.activeSelf, 2f);

        Assert.Equal(delay.HasValue, gone);
        Assert.Equal(0, rig.score);
        if (delay is float d)
        {
            Assert.InRange(rig.now - seen, d - 1e-4f, d + (1.5f * rig.game.harness.frameTime));
            var burst = Assert.Single(rig.Copies(GameplayRig.BlockBurst));
            ThrowingTests.AssertNear(new Vec3(x, y, z), burst.transform.position, 1e-3f);
            Assert.Equal(Quat.Identity, burst.transform.rotation);
            Assert.Same(rig.game.scene.respawn.transform, burst.transform.parent);
            // The particles take the block's own colour, which is why the block was given an
            // unusual one.
            Assert.Equal(new Color(0.3f, 0.1f, 0.8f), burst.GetComponent<ParticleSystem>()!.startColor);
        }
        else
        {
            Assert.Empty(rig.Copies(GameplayRig.BlockBurst));
        }
    }

    [Fact]
    public void A_block_past_the_finish_line_that_then_flies_high_bursts_only_once()
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(0f, 0.5f, 16f), withBody: false);
        block.setFinishLineZ(50f);
        rig.Step();

        block.transform.position = new Vec3(0f, 0.5f, 51f);
        rig.Step();
        // The block now meets the height rule while its finish-line burst is still pending. Two
        // seconds outlast both delays, so a second burst would show up in the count.
        block.transform.position = new Vec3(0f, 20f, 51f);
        rig.StepFor(2f);

        Assert.False(block.gameObject.activeSelf);
        Assert.Single(rig.Copies(GameplayRig.BlockBurst));
    }

    [Fact]
    public void A_burst_that_comes_due_after_the_block_sank_still_leaves_its_particles()
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(0f, 0.5f, 16f), withBody: false);
        block.setFinishLineZ(50f);
        rig.Step();

        block.transform.position = new Vec3(0f, 0.5f, 51f);
        // Two removals now overlap: the burst due 0.5 s after passing the line and the sinking.
        // The checks at about 0.3 s and 0.7 s fall before and after both, and exactly one burst
        // has to remain.
        block.disableThis();
        rig.Step();
        rig.StepFor(0.3f);
        Assert.True(block.gameObject.activeSelf, "a sinking block lasts 0.6 s");

        rig.StepFor(0.4f);
        Assert.False(block.gameObject.activeSelf);
        Assert.Single(rig.Copies(GameplayRig.BlockBurst));
    }

    [Fact]
    public void The_level_gives_every_placed_block_the_finish_line_so_a_block_sliding_past_it_bursts()
    {
        using var rig = new GameplayRig();
        var placed = rig.game.scene.CopiesNamed("cubeType1").Single().GetComponent<Obstacle>()!;
        var finishZ = rig.manager.FINISH_LINE.transform.position.Z;

        // A kinematic body is not moved by gravity or contacts, so the block stays just past the
        // line until the delay runs out.
        placed.GetComponent<RigidBody>()!.isKinematic = true;
        placed.transform.position = new Vec3(0f, 0.5f, finishZ + 1f);
        // The test never sets a finish line itself, so a burst within 0.6 s shows that the level
        // had supplied one.
        rig.StepFor(0.6f);

        Assert.False(placed.gameObject.activeSelf);
        Assert.Equal(0, rig.score);
    }

    [Theory]
    [InlineData(true, "explosion")]
    [InlineData(false, "explosionNoDecay")]
    public void A_crate_set_off_pushes_everything_around_it_flashes_and_goes_but_never_sets_off_another_crate(bool hasDecay, string effect)
    {
        using var rig = new GameplayRig();
        var crate = rig.Crate(new Vec3(0f, 0.5f, 16f), hasDecay);
        // The second crate and the block stand 2.5 units to either side, within reach of the
        // blast, while the far block is 8 units away and must hardly move.
        var otherCrate = rig.Crate(new Vec3(2.5f, 0.5f, 16f));
        var block = rig.Block(new Vec3(-2.5f, 0.5f, 16f));
        var farBlock = rig.Block(new Vec3(0f, 0.5f, 24f), name: "far");
        rig.StepFor(0.5f);
        // The ball is placed after the others have settled, about 3.2 units from the crate, so
        // that it has barely begun to fall when the blast comes.
        var ball = rig.Launch(new Vec3(0f, 3f, 14f), Vec3.Zero);
        rig.Step();
        var before = (Other: otherCrate.transform.position, Block: block.transform.position, Far: farBlock.transform.position);

        crate.GetComponent<Obstacle>()!.explode();
        // The crate disappears and the flash starts inside the call, before any further step.
        Assert.False(crate.gameObject.activeSelf);
        Assert.Equal("flash", rig.manager.flashAnim.currentStateName);

        // A block level with the crate rises only through the blast's upward push.
        var thrown = block.GetComponent<RigidBody>()!.velocity;
        Assert.True(thrown.X < -1f, $"the block beside the crate should be thrown away from it, at {thrown}");
        Assert.True(thrown.Y > 0.5f, $"the blast should lift the block beside the crate, at {thrown}");
        rig.StepFor(0.3f);
        var pushedBall = ball.GetComponent<RigidBody>()!.velocity;

        Assert.True(otherCrate.gameObject.activeSelf);
        Assert.True(Vec3.Distance(otherCrate.transform.position, before.Other) > 0.3f);
        Assert.True(Vec3.Distance(block.transform.position, before.Block) > 0.3f);
        Assert.True(Vec3.Distance(farBlock.transform.position, before.Far) < 0.05f);
        Assert.True(pushedBall.Length() > 1f, "a ball within reach is pushed too");
        Assert.True(pushedBall.Y > 0f);
        // A single entry also shows that the second crate, though pushed, did not go off.
        Assert.Equal([0.1f], rig.Played("explode"));
        var copy = Assert.Single(rig.Copies(effect));
        ThrowingTests.AssertNear(new Vec3(0f, 0.5f, 16f), copy.transform.position, 0.2f);
        GameplayRig.AssertRotation(GameplayRig.TemplateTilt, copy);
        Assert.Same(rig.game.scene.respawn.transform, copy.transform.parent);
        // The decay setting picks one of two effects, so the other must not appear as well.
        Assert.Empty(rig.Copies(hasDecay ? "explosionNoDecay" : "explosion"));
    }

    [Fact]
    public void A_crate_goes_off_within_reach_of_the_runner_and_knocks_it_too()
    {
        using var rig = new GameplayRig();
        var runner = rig.game.scene.player!;
        // The crate stands 2.5 units ahead of the runner, the same distance at which the
        // neighbours in the test above are thrown.
        var crate = rig.Crate(runner.transform.position + new Vec3(0f, 0f, 2.5f));
        rig.StepFor(0.5f);

        crate.GetComponent<Obstacle>()!.explode();
        rig.Step();

        Assert.True(runner.GetComponent<RigidBody>()!.velocity.Length() > 0.5f);
    }

    [Fact]
    public void Setting_off_a_plain_block_does_nothing()
    {
        using var rig = new GameplayRig();
        var block = rig.Block(new Vec3(0f, 0.5f, 16f));
        rig.StepFor(0.3f);

        // The same call that sets off a crate must leave an ordinary block in place, with no sound
        // and no flash.
        block.explode();
        rig.Step();

        Assert.True(block.gameObject.activeSelf);
        Assert.Empty(rig.Played("explode"));
        Assert.NotEqual("flash", rig.manager.flashAnim.currentStateName);
    }
}
