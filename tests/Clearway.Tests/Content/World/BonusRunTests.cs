using Clearway.Engine;
using Clearway.Game;
using Xunit.Abstractions;

namespace Clearway.Tests.Content.World;

/// <summary>
/// The bonus run behind the finish line, on a clear course: how long the runner takes to the final wall, and
/// which line it comes to rest on for each number of speed steps.
/// </summary>
public sealed class BonusRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_runner_that_breaks_no_board_reaches_the_wall_in_four_to_six_seconds_and_is_paid_its_line()
    {
        var scene = PastTheLine(out var crossedAt);
        var wall = scene.parts.course.finalWall;

        Assert.True(scene.StepUntil(() => !wall.activeSelf, 8f), "the runner never broke through the wall");
        var toWall = scene.now - crossedAt;
        output.WriteLine($"finish line to wall: {toWall:0.00} s at {scene.player.speedMultiplier * 19.5f:0.0} units/s");
        Assert.InRange(toWall, 4f, 6f);

        // It ran under every board: the only speed step was the finish line's.
        Assert.Equal(1.45f, scene.player.speedMultiplier, 3);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 3f));
        Assert.InRange(scene.manager.bonusDiamondValue, 28, 36);
        Assert.Equal(scene.manager.bonusDiamondValue.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.manager.bonusRewardIndicText.text);
        Assert.False(scene.manager.levelFailedPage.activeSelf);

        // It never slid backward (which the runner reports as an error line).
        Assert.Empty(scene.harness.errors);
    }

    [Fact]
    public void The_faster_the_runner_the_higher_the_line_it_comes_to_rest_on()
    {
        var lines = new List<int>();
        var rests = new List<float>();
        for (var extraSteps = 0; extraSteps <= 6; extraSteps++)
        {
            var scene = PastTheLine(out _);
            for (var i = 0; i < extraSteps; i++)
            {
                scene.player.increaseSpeed();
            }

            Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 10f));
            rests.Add(scene.player.transform.position.Z - scene.finishZ);
            lines.Add(scene.manager.bonusDiamondValue);
            output.WriteLine($"{extraSteps + 1} steps ({scene.player.speedMultiplier * 19.5f:0.0} units/s): rests {rests[^1]:0.0} past the line, on +{lines[^1]}");
        }

        for (var i = 1; i < rests.Count; i++)
        {
            Assert.True(rests[i] > rests[i - 1], $"{i + 1} steps rest at {rests[i]:0.0}, not beyond {rests[i - 1]:0.0}");
            Assert.True(lines[i] >= lines[i - 1]);
        }

        Assert.True(lines[^1] >= lines[0] + 3, $"the bonus runs only from +{lines[0]} to +{lines[^1]}");
    }

    [Fact]
    public void A_ball_that_breaks_a_board_ahead_speeds_the_runner_up()
    {
        var scene = PastTheLine(out _);
        var board = NextBoard(scene);

        scene.ThrowAt(board.transform.position);
        Assert.True(scene.StepUntil(() => !board.gameObject.activeSelf, 1.2f), "the ball missed the board");

        Assert.Equal(1.9f, scene.player.speedMultiplier, 3);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 8f));
    }

    [Fact]
    public void Balls_thrown_at_the_wall_before_the_runner_comes_do_not_spoil_the_finish()
    {
        var scene = PastTheLine(out _);
        var wall = scene.parts.course.finalWall;
        var place = wall.transform.position;
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > place.Z - 60f, 4f));

        var knocked = 0f;
        for (var i = 0; i < 3; i++)
        {
            scene.ThrowAt(place + new Vec3(0.8f * (i - 1), 1.2f, 0f));
            for (var frame = 0; frame < 15; frame++)
            {
                scene.Step();
                knocked = MathF.Max(knocked, Vec3.Distance(wall.transform.position, place));
            }
        }

        output.WriteLine($"the balls knocked the wall up to {knocked:0.00} from its place");
        Assert.True(knocked > 0.5f, "no ball reached the wall");
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > place.Z - 10f, 3f));
        Assert.InRange(wall.transform.position.Z, place.Z - 0.05f, place.Z + 0.05f);
        Assert.True(scene.StepUntil(() => scene.manager.levelFinishedPage.activeSelf, 6f));
        Assert.False(wall.activeSelf);
        Assert.InRange(scene.manager.bonusDiamondValue, 28, 36);
    }

    /// <summary>A clear course, started, stepped until the runner has just crossed the finish line.</summary>
    private static WorldScene PastTheLine(out float crossedAt)
    {
        var scene = WorldScene.ClearCourse();
        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > scene.finishZ, 6f));
        crossedAt = scene.now;
        Assert.Equal(1.45f, scene.player.speedMultiplier, 3);
        return scene;
    }

    private static BonusBreakObject NextBoard(WorldScene scene)
    {
        var z = scene.player.transform.position.Z;
        return scene.world.FindObjectsOfType<BonusBreakObject>()
            .Where(b => b.transform.position.Z > z + 30f)
            .MinBy(b => b.transform.position.Z)!;
    }
}
