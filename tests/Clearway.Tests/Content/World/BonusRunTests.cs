/*
 * Runs the stretch behind the finish line at full physics in a WorldScene. Each test starts from
 * PastTheLine, which hands over a runner that has just crossed at a speed multiplier of 1.45. A
 * broken board adds 0.45 to it, whether the runner or a ball breaks it, and the speed decides how
 * far the runner gets. The result is read from the manager's bonusDiamondValue once
 * levelFinishedPage is active, so tests wait for that page first.
 */
using Clearway.Game.Runner;
using Xunit.Abstractions;

namespace Clearway.Tests.Content.World;

/// <summary>
/// The bonus run behind the finish line, on a clear course: how long the runner takes to the final wall, and
/// which line it comes to rest on for each number of speed steps.
/// </summary>
public sealed class BonusRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_runner_smashes_every_board_it_runs_through_on_its_way_to_the_wall_and_is_paid_its_line()
    {
        using var scene = PastTheLine(out var crossedAt);
        var wall = scene.parts.course.finalWall;
        var wallZ = wall.transform.position.Z;
        // Listed before the run, so the same boards can be checked after they have been switched
        // off.
        var before = Boards(scene).Where(b => b.transform.position.Z < wallZ).ToList();
        Assert.NotEmpty(before);

        // The limit is longer than the range allowed below, so a slow run fails with its measured
        // time and not merely as a wall never broken.
        Assert.True(scene.StepUntil(() => !wall.activeSelf, 8f), "the runner never broke through the wall");
        var toWall = scene.now - crossedAt;
        output.WriteLine($"finish line to wall: {toWall:0.00} s at {scene.player.speedMultiplier * 19.5f:0.0} units/s, {before.Count} boards on the way");
        Assert.InRange(toWall, 3f, 6f);

        // Every board on the way broke on the runner itself, each a speed step on top of the finish line's, and
        // none of them knocked it down or held it back.
        Assert.All(before, b => Assert.False(b.gameObject.activeSelf));
        // With two boards on the way this is 1.45 + 0.90 = 2.35, about 45.8 units/s; a board that
        // counted twice or not at all would show here.
        Assert.Equal(1.45f + (0.45f * before.Count), scene.player.speedMultiplier, 3);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 3f));
        output.WriteLine($"rests on +{scene.manager.bonusDiamondValue}");
        Assert.InRange(scene.manager.bonusDiamondValue, 28, 36);
        Assert.Equal(scene.manager.bonusDiamondValue.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.manager.bonusRewardIndicText.text);
        Assert.False(scene.manager.levelFailedPage.activeSelf);

        // It never slid backward (which the runner reports as an error line).
        Assert.Empty(scene.harness.errors);
    }

    /// <summary>
    /// Two runs from the same start differ only by one throw, so a higher line in the second comes
    /// from the board that was shot.
    /// </summary>
    [Fact]
    public void A_runner_whose_balls_also_break_boards_beyond_the_wall_rests_on_a_higher_line()
    {
        using var plain = PastTheLine(out _);
        Assert.True(plain.StepUntil(() => plain.manager.levelFinishedPage.activeSelf, 10f));

        using var shooter = PastTheLine(out _);
        var wallZ = shooter.parts.course.finalWall.transform.position.Z;
        // The nearest board behind the wall, which the runner cannot have touched while it is
        // still in front of the wall.
        var beyond = Boards(shooter).Where(b => b.transform.position.Z > wallZ).OrderBy(b => b.transform.position.Z).First();
        Assert.True(shooter.StepUntil(() => shooter.player.transform.position.Z > wallZ - 40f, 4f));

        // A ball drops about 2 on its way to a board this far, so the player aims that much above it.
        shooter.ThrowAt(beyond.transform.position + new Vec3(0f, 2f, 0f));
        Assert.True(shooter.StepUntil(() => !beyond.gameObject.activeSelf, 1.5f), "the ball never reached the board beyond the wall");
        // Proves that the ball broke the board and that the extra speed came before the wall was
        // hit.
        Assert.True(shooter.player.transform.position.Z < wallZ, "the board broke only after the runner had reached the wall");
        Assert.True(shooter.StepUntil(() => shooter.manager.levelFinishedPage.activeSelf, 10f));

        output.WriteLine($"rests on +{plain.manager.bonusDiamondValue} without the shot, +{shooter.manager.bonusDiamondValue} with it");
        Assert.True(
            shooter.manager.bonusDiamondValue > plain.manager.bonusDiamondValue,
            $"the shot board left the runner on +{shooter.manager.bonusDiamondValue}, not above +{plain.manager.bonusDiamondValue}");
        Assert.False(shooter.manager.levelFailedPage.activeSelf);
    }

    /// <summary>
    /// Each pass uses a fresh scene and adds its extra steps right at the line, ahead of the
    /// boards. With four extra steps the multiplier goes from 1.45 to 3.25 if each adds 0.45,
    /// before any board is reached.
    /// </summary>
    [Fact]
    public void The_faster_the_runner_the_higher_the_line_it_comes_to_rest_on()
    {
        var lines = new List<int>();
        var rests = new List<float>();
        // The finish line and the boards on the way to the wall already give three of the seven steps.
        for (var extraSteps = 0; extraSteps <= 4; extraSteps++)
        {
            using var scene = PastTheLine(out _);
            for (var i = 0; i < extraSteps; i++)
            {
                scene.player.increaseSpeed();
            }

            Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 10f));
            // Measured from the finish line, and only after the finished page is up, when the
            // runner has its final place.
            rests.Add(scene.player.transform.position.Z - scene.finishZ);
            lines.Add(scene.manager.bonusDiamondValue);
            output.WriteLine($"{extraSteps} extra steps ({scene.player.speedMultiplier * 19.5f:0.0} units/s): rests {rests[^1]:0.0} past the line, on +{lines[^1]}");
        }

        for (var i = 1; i < rests.Count; i++)
        {
            Assert.True(rests[i] > rests[i - 1], $"{i + 1} steps rest at {rests[i]:0.0}, not beyond {rests[i - 1]:0.0}");
            // Lines are whole values, so two neighbouring speeds may share one; the resting
            // distance above must still grow strictly.
            Assert.True(lines[i] >= lines[i - 1]);
        }

        // Guards against a run that passes the step by step check with nearly equal lines: from
        // slowest to fastest the reward must climb by at least 3.
        Assert.True(lines[^1] >= lines[0] + 3, $"the bonus runs only from +{lines[0]} to +{lines[^1]}");
    }

    [Fact]
    public void A_ball_that_breaks_a_board_ahead_speeds_the_runner_up()
    {
        using var scene = PastTheLine(out _);
        var board = NextBoard(scene);

        scene.ThrowAt(board.transform.position);
        Assert.True(scene.StepUntil(() => !board.gameObject.activeSelf, 1.2f), "the ball missed the board");

        // One step on top of the finish line's: 1.45 + 0.45 = 1.9. A second board broken by now
        // would give 2.35 and fail.
        Assert.Equal(1.9f, scene.player.speedMultiplier, 3);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 8f));
    }

    /// <summary>
    /// The wall may be pushed about by balls, but it must stand in its place again when the runner
    /// arrives and still break for it.
    /// </summary>
    [Fact]
    public void Balls_thrown_at_the_wall_before_the_runner_comes_do_not_spoil_the_finish()
    {
        using var scene = PastTheLine(out _);
        var wall = scene.parts.course.finalWall;
        var place = wall.transform.position;
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > place.Z - 60f, 4f));

        var knocked = 0f;
        for (var i = 0; i < 3; i++)
        {
            // The three throws aim 0.8 to the left, at the middle and 0.8 to the right, all 1.2
            // above the wall's position.
            scene.ThrowAt(place + new Vec3(0.8f * (i - 1), 1.2f, 0f));
            for (var frame = 0; frame < 15; frame++)
            {
                scene.Step();
                // The peak is kept frame by frame, since the wall may already be on its way back
                // when the 15 frames end.
                knocked = MathF.Max(knocked, Vec3.Distance(wall.transform.position, place));
            }
        }

        output.WriteLine($"the balls knocked the wall up to {knocked:0.00} from its place");
        // Makes sure the balls really moved the wall; otherwise the check of its place below would
        // prove nothing.
        Assert.True(knocked > 0.5f, "no ball reached the wall");
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > place.Z - 10f, 3f));
        // Checked with the runner about 10 short of the wall, so the runner itself has not moved
        // it yet.
        Assert.InRange(wall.transform.position.Z, place.Z - 0.05f, place.Z + 0.05f);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 6f));
        Assert.False(wall.activeSelf);
        // The same range as for a run without balls: hitting the wall early neither costs nor
        // earns a better line.
        Assert.InRange(scene.manager.bonusDiamondValue, 28, 36);
    }

    /// <summary>A clear course, started, stepped until the runner has just crossed the finish line.</summary>
    private static WorldScene PastTheLine(out float crossedAt)
    {
        // The caller owns the returned scene and has to dispose it.
        var scene = WorldScene.ClearCourse();
        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > scene.finishZ, 6f));
        crossedAt = scene.now;
        // Fixes the starting speed the tests calculate from: the finish line's step is in, and no
        // board has added to it yet.
        Assert.Equal(1.45f, scene.player.speedMultiplier, 3);
        return scene;
    }

    private static List<BonusBreakObject> Boards(WorldScene scene) => scene.world.FindObjectsOfType<BonusBreakObject>().ToList();

    private static BonusBreakObject NextBoard(WorldScene scene)
    {
        var z = scene.player.transform.position.Z;
        // Boards within 30 of the runner are passed over to leave the ball room to get there
        // first. MinBy gives null if none lies farther ahead, so this needs a call early in the
        // bonus run.
        return scene.world.FindObjectsOfType<BonusBreakObject>()
            .Where(b => b.transform.position.Z > z + 30f)
            .MinBy(b => b.transform.position.Z)!;
    }
}
