/*
 * Drives the press-to-ball path of a running level. A test builds its own GameplayRig, puts the
 * manager's allowance, used count or permission into the wanted state, presses a world point or a
 * pixel, and reads the outcome back from the scene: ball copies, counter text, sound and animation
 * state. The order matters, since a press is judged by the state it finds. A gem rush is chosen
 * through the store, which has to be filled before the rig is built.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;

namespace Clearway.Tests.Gameplay;

/// <summary>Presses turned into balls: the allowance, the counter, the out-of-balls pulse and the launch itself.</summary>
public sealed class ThrowingTests
{
    // A point high above the course: a ball thrown there meets nothing.
    private static readonly Vec3 Sky = new(0f, 30f, 60f);

    /// <summary>
    /// Permission and remaining balls are varied separately. With 10 of 10 used the pulse comes
    /// whether or not throwing is allowed, while with 0 used and no permission nothing happens. The
    /// row with 12 used shows that a count beyond the allowance is refused like an exact match.
    /// </summary>
    [Theory]
    [InlineData(10, 0, false, false, false)]
    [InlineData(10, 0, true, true, false)]
    [InlineData(10, 9, true, true, false)]
    [InlineData(10, 10, true, false, true)]
    [InlineData(10, 10, false, false, true)]
    [InlineData(10, 12, true, false, true)]
    public void A_press_throws_only_while_allowed_and_with_a_ball_left_and_pulses_when_none_is_left(
        int totalBalls, int ballsUsed, bool canThrow, bool throws, bool pulses)
    {
        using var rig = new GameplayRig();
        var m = rig.manager;
        m.totalBalls = totalBalls;
        m.ballsUsed = ballsUsed;
        m.canThrowBall = canThrow;
        // Read after the fields are set and before the press, so a refused press is compared with
        // the text as it stood, not with a computed number.
        var counterBefore = m.totalsBallsText.text;

        rig.TapAt(Sky);

        Assert.Equal(throws ? 1 : 0, rig.Balls().Count);
        Assert.Equal(throws ? ballsUsed + 1 : ballsUsed, m.ballsUsed);
        // The counter shows what is left after the throw: with 10 balls and 9 used, the press
        // makes it 10 - 9 - 1 = 0.
        Assert.Equal(throws ? (totalBalls - ballsUsed - 1).ToString() : counterBefore, m.totalsBallsText.text);
        Assert.Equal(throws ? [0.05f] : [], rig.Played("ball_throw"));
        Assert.Equal(pulses, m.outOfBallsAnim.currentStateName == "pop");
    }

    [Fact]
    public void The_last_ball_leaves_the_counter_at_0_and_the_next_press_only_pulses()
    {
        using var rig = new GameplayRig();
        var m = rig.manager;
        m.canThrowBall = true;
        // Leaves one ball, so the first press is the last that can throw and the second meets an
        // empty allowance.
        m.ballsUsed = m.totalBalls - 1;

        rig.TapAt(Sky);
        Assert.Equal("0", m.totalsBallsText.text);
        Assert.Single(rig.Balls());
        Assert.NotEqual("pop", m.outOfBallsAnim.currentStateName);

        rig.TapAt(Sky);
        Assert.Single(rig.Balls());
        Assert.Equal("0", m.totalsBallsText.text);
        Assert.Equal(m.totalBalls, m.ballsUsed);
        Assert.Equal("pop", m.outOfBallsAnim.currentStateName);
    }

    [Fact]
    public void In_a_gem_rush_presses_keep_throwing_past_the_allowance_and_the_counter_goes_negative()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        // A fill of 100 is what makes this level a gem rush.
        store.SetInt("currentDiamondFill", 100);
        using var rig = new GameplayRig(store: store);
        var m = rig.manager;
        m.canThrowBall = true;
        // The allowance is already spent, so the two throws bring the counter to -1 and then -2.
        m.ballsUsed = m.totalBalls;

        rig.TapAt(Sky);
        Assert.Equal("-1", m.totalsBallsText.text);
        rig.TapAt(Sky);
        Assert.Equal("-2", m.totalsBallsText.text);

        Assert.Equal(2, rig.Balls().Count);
        Assert.Equal(m.totalBalls + 2, m.ballsUsed);
        Assert.NotEqual("pop", m.outOfBallsAnim.currentStateName);
    }

    [Fact]
    public void A_gem_rush_past_its_allowance_still_refuses_once_throwing_is_stopped()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("currentDiamondFill", 100);
        using var rig = new GameplayRig(store: store);
        // Unlike the test above, canThrowBall is not switched on here, so the rush's freedom from
        // the allowance has to give way to the missing permission.
        rig.manager.ballsUsed = rig.manager.totalBalls;

        rig.TapAt(Sky);

        Assert.Empty(rig.Balls());
        Assert.Equal("pop", rig.manager.outOfBallsAnim.currentStateName);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(30f, 900f)]
    [InlineData(500f, 100f)]
    public void A_ball_starts_15_units_ahead_on_the_ray_through_the_pressed_pixel_and_flies_away_at_115(float x, float y)
    {
        using var rig = new GameplayRig();
        rig.manager.canThrowBall = true;

        rig.game.harness.Press(new Vec2(x, y));
        rig.Step();

        var ball = Assert.Single(rig.Balls());
        // Two depths behind the same pixel give two points on its ray. Their difference is the
        // flight direction, which for a pixel away from the centre is not the camera's forward
        // axis.
        var near = rig.camera.ScreenToWorldPoint(new Vec3(x, y, 15f));
        var far = rig.camera.ScreenToWorldPoint(new Vec3(x, y, 20f));
        AssertNear(near, ball.transform.position, 1e-3f);
        AssertNear(Vec3.Normalize(far - near) * 115f, ball.GetComponent<RigidBody>()!.velocity, 1e-2f);
        Assert.Equal(Quat.Identity, ball.transform.rotation);
        Assert.Same(rig.game.scene.respawn.transform, ball.transform.parent);
    }

    [Fact]
    public void The_start_control_press_itself_throws_the_first_ball()
    {
        using var rig = new GameplayRig();
        var button = rig.game.scene.startButton.GetComponent<UiRect>()!;
        // Makes the button fill its parent, so that the press at (270, 900) below falls on it.
        button.StretchToParent();
        rig.Step();

        rig.game.harness.Press(new Vec2(270f, 900f));
        rig.Step();

        // The test never sets canThrowBall itself: the one press both allows throwing and throws.
        Assert.True(rig.manager.canThrowBall);
        Assert.Single(rig.Balls());
    }

    /// <summary>
    /// Compares by distance, not per component, and accepts a distance equal to the tolerance. A
    /// NaN coordinate fails, because the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance)
    {
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
