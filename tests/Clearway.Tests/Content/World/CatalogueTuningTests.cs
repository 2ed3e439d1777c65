/*
 * Throws a ball at block stacks, crates and spikes and checks what it moves, hides and scores,
 * then checks that a runner who throws nothing is stopped. The throwing tests start from Settled,
 * which opens the throw path but leaves the runner standing. They pick a target among the placed
 * objects, throw, step the world and read positions, active flags and score. The last test builds
 * its own scene because the run itself must start there.
 */
using Clearway.Engine.Physics;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Xunit.Abstractions;

namespace Clearway.Tests.Content.World;

/// <summary>
/// One ball against each catalogue piece, thrown through the real camera and throw path from the start of the
/// course at a piece 45 units ahead: what the player does in the first seconds of a level.
/// </summary>
public sealed class CatalogueTuningTests(ITestOutputHelper output)
{
    /// <summary>
    /// Half the width of the strip that must end up clear: a block at x = -1.1 still counts as in
    /// the lane, one at x = 1.3 does not.
    /// </summary>
    private const float RunnersLane = 1.2f;

    public static TheoryData<_Manager.levelNames> BlockPieces() =>
    [
        _Manager.levelNames.cubeType1, _Manager.levelNames.cubeType2, _Manager.levelNames.cubeType3,
        _Manager.levelNames.cubeType4, _Manager.levelNames.cubeType5, _Manager.levelNames.cubeType6,
        _Manager.levelNames.cubeType7, _Manager.levelNames.cubeType8, _Manager.levelNames.cubeType9,
        _Manager.levelNames.cubeType10,
    ];

    public static TheoryData<_Manager.levelNames> CratePieces() =>
    [
        _Manager.levelNames.explosionLevel1, _Manager.levelNames.explosionLevel2, _Manager.levelNames.explosionLevel3,
    ];

    [Theory]
    [MemberData(nameof(BlockPieces))]
    public void A_ball_at_the_top_front_block_knocks_blocks_off_the_side(_Manager.levelNames piece)
    {
        using var scene = Settled(piece);

        // Loose blocks only: a board gate's fixed frame carries the obstacle tag but nothing knocks it away.
        var blocks = scene.Blocks().Where(b => b.GetComponent<RigidBody>() is not null).ToList();
        Assert.NotEmpty(blocks);
        Assert.All(blocks, b => Assert.InRange(b.transform.position.Y, 0f, 6f));

        // Well aimed: the highest block of the front row, a little toward its own side and above its middle.
        var front = blocks.Min(b => b.transform.position.Z);
        // The 0.3 of slack keeps front-row blocks that do not share exactly the same z; among
        // equally high ones, the block nearest the centre line wins.
        var target = blocks.Where(b => b.transform.position.Z < front + 0.3f)
            .OrderByDescending(b => b.transform.position.Y).ThenBy(b => MathF.Abs(b.transform.position.X)).First();
        // A block at x = -0.6 is aimed at x = -0.95, so the ball pushes it outward on its own
        // side; x = 0 counts as the positive side.
        var side = target.transform.position.X >= 0f ? 1f : -1f;
        scene.ThrowAt(target.transform.position + new Vec3(0.35f * side, 0.3f, 0f));
        scene.StepFor(2f);

        var off = blocks.Count(b => MathF.Abs(b.transform.position.X) >= 3.7f);
        output.WriteLine($"{piece}: {off} of {blocks.Count} blocks off the side, score {scene.score}");
        Assert.True(off >= 1, $"{piece}: no block left the course");
        Assert.True(scene.score >= 1, $"{piece}: nothing scored");
        Assert.Empty(scene.harness.errors);
    }

    [Theory]
    [MemberData(nameof(CratePieces))]
    public void A_ball_at_a_crate_sets_it_off_and_clears_the_runners_lane(_Manager.levelNames piece)
    {
        using var scene = Settled(piece);
        var blocks = scene.Blocks();
        var crates = blocks.Where(b => b.GetComponent<tnt>() is not null).ToList();
        Assert.NotEmpty(crates);
        Assert.All(crates, c => Assert.Equal(7, c.id));

        scene.ThrowAt(crates[0].transform.position + new Vec3(0f, 0.3f, 0f));
        scene.StepFor(2.5f);

        Assert.False(crates[0].gameObject.activeSelf);
        // Hidden blocks, blocks fallen more than 0.5 below zero and blocks past the finish line
        // cannot obstruct the run, so they are left out of the count.
        var inLane = blocks.Where(b => b.gameObject.activeInHierarchy && MathF.Abs(b.transform.position.X) < RunnersLane
            && b.transform.position.Y > -0.5f && b.transform.position.Z < scene.finishZ).ToList();
        output.WriteLine($"{piece}: {inLane.Count} of {blocks.Count} left in the lane, score {scene.score}");
        Assert.Empty(inLane);
    }

    [Theory]
    [InlineData(_Manager.levelNames.spikes)]
    [InlineData(_Manager.levelNames.spikesLong)]
    public void A_ball_along_the_runners_line_cuts_spikes_and_every_spike_varies_its_look(_Manager.levelNames piece)
    {
        using var scene = Settled(piece);
        var spikes = scene.Spikes();
        Assert.NotEmpty(spikes);
        Assert.Equal(spikes.Count, spikes.Select(s => s.myMesh.material.color).Distinct().Count());
        // Each spike's z scale must lie between 1.05 and 1.75.
        Assert.All(spikes, s => Assert.InRange(s.transform.localScale.Z, 1.4f - 0.35f, 1.4f + 0.35f));

        // MinBy gives null when no spike lies within 0.7 of the centre line, so a piece without
        // one fails on the next line.
        var first = spikes.Where(s => MathF.Abs(s.transform.position.X) < 0.7f).MinBy(s => s.transform.position.Z)!;
        scene.ThrowAt(first.transform.position + new Vec3(0f, 0.6f, 0f));
        scene.StepFor(1.5f);

        Assert.False(first.gameObject.activeSelf);
        // The ball may cut more than the aimed spike, so the score is compared with the number
        // hidden, one point each.
        Assert.Equal(spikes.Count(s => !s.gameObject.activeSelf), scene.score);
    }

    [Theory]
    [InlineData(_Manager.levelNames.cubeType1)]
    [InlineData(_Manager.levelNames.explosionLevel2)]
    [InlineData(_Manager.levelNames.spikes)]
    [InlineData(_Manager.levelNames.spikesLong)]
    public void A_runner_that_throws_nothing_is_stopped_by_the_piece(_Manager.levelNames piece)
    {
        using var scene = new WorldScene(WorldScene.OnePiece(piece));
        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();

        Assert.True(scene.StepUntil(() => scene.manager.levelFailedPage.activeSelf, 6f), $"{piece}: the runner got through");
        // The piece stands at z = 45, so the upper bound lets the runner end at most 2 units past
        // that.
        Assert.InRange(scene.player.transform.position.Z, 0f, 47f);
    }

    private static WorldScene Settled(_Manager.levelNames piece)
    {
        var scene = new WorldScene(WorldScene.OnePiece(piece));
        scene.AllowThrows();
        scene.StepFor(0.3f);
        return scene;
    }
}
