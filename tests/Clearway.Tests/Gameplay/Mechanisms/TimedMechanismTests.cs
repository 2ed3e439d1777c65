/*
 * Follows the mechanisms that run as timed tasks: a hammer that relaxes, holds, strikes and
 * bounces, and a gate that turns after three board hits and then sways. The tests find the current
 * phase by asking which named task is running, step the world until it changes, and read angles
 * back from the local rotation. Boards are hit by calling their contact handler directly, so no
 * physics contact is needed.
 */
using Clearway.Engine.Scenes;
using Clearway.Game.Runner;

namespace Clearway.Tests.Gameplay.Mechanisms;

public sealed class TimedMechanismTests
{
    /// <summary>
    /// These repeat the relaxed and compressed angles given to the hammer by the scene's builder,
    /// so the two places have to change together.
    /// </summary>
    private const float Relaxed = 30f;
    private const float Compressed = -90f;

    [Theory]
    [InlineData(0.34f, 0.4f, true)]
    [InlineData(0f, 0.3f, false)]
    public void The_first_relax_completes_in_its_first_frame_only_when_its_random_start_is_0_34_s_or_more(float low, float high, bool completes)
    {
        // The seed is chosen by its first draw, so this works as long as the hammer's random start
        // is the first number its world draws.
        var s = new MechanismScene(MechanismScene.SeedDrawing(0.4f, low, high));
        var hammer = s.Hammer();

        s.Frames(1);

        var angle = MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation);
        Assert.Equal(completes, MathF.Abs(angle - Relaxed) < 1e-2f);
        // The task is still listed as running even when the angle has already arrived, so the end
        // of the movement and the end of the task are separate moments.
        Assert.True(hammer.isTaskRunning("relax"));
    }

    [Fact]
    public void A_hammer_hit_during_its_hold_stays_at_the_relaxed_angle_and_never_moves_again()
    {
        var s = new MechanismScene();
        var hammer = s.Hammer();
        Assert.True(s.Until(() => hammer.isTaskRunning("compress")));
        // The compress task opens with a hold of about 0.4 s, so 0.2 s lands in the middle of it,
        // before the strike moves the pivot.
        s.Seconds(0.2f);
        Assert.Equal(Relaxed, MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation), 0.01f);

        hammer.stopRotation();
        s.Seconds(3f);

        Assert.Equal(Relaxed, MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation), 0.01f);
        Assert.False(hammer.isTaskRunning("compress") || hammer.isTaskRunning("relax") || hammer.isTaskRunning("Vibrate"));
        Assert.True(hammer.myAnim.IsInState("pop"));
        Assert.Equal([s.grey, s.grey, s.grey], hammer.myMesh[0].sharedMaterials);
    }

    [Fact]
    public void A_hammer_hit_during_its_bounce_keeps_its_bounced_angle_and_its_pending_move_never_runs()
    {
        var s = new MechanismScene();
        var hammer = s.Hammer();
        Assert.True(s.Until(() => hammer.isTaskRunning("Vibrate")));
        // Six frames are 0.1 s into a bounce of about 0.45 s, so the call to Move that follows it
        // is still waiting.
        s.Frames(6);
        Assert.True(hammer.isCallPending("Move"));
        var bounced = MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation);
        Assert.InRange(bounced, Compressed + 0.5f, Compressed + 5f);

        hammer.stopRotation();
        // Checked before any frame runs: the stop itself has to cancel the pending call, or the
        // cycle would start again later.
        Assert.False(hammer.isCallPending("Move"));
        s.Seconds(3f);

        Assert.Equal(bounced, MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation), 0.01f);
        Assert.False(hammer.isTaskRunning("relax"));
        Assert.False(hammer.isTaskRunning("Vibrate"));
    }

    [Fact]
    public void A_hammer_cycles_relax_hold_strike_and_bounce_striking_to_the_compressed_angle_and_back()
    {
        // A draw close to zero starts the first relax near its beginning, so the cycle is followed
        // from a known point.
        var s = new MechanismScene(MechanismScene.SeedDrawing(0.4f, 0f, 0.01f));
        var hammer = s.Hammer();
        Assert.True(s.Until(() => hammer.isTaskRunning("compress")));
        var holdStart = s.world.time.timeAsDouble;
        Assert.True(s.Until(() => MechanismScene.HandleAngle(hammer.handlePivot.transform.localRotation) < Relaxed - 0.01f));
        // The hold ends when the angle first drops below the relaxed one. Times are seen at whole
        // frames, hence one frame of slack below and two above.
        Assert.InRange(s.world.time.timeAsDouble - holdStart, 0.4 - s.dt, 0.4 + (2 * s.dt));

        Assert.True(s.Until(() => hammer.isTaskRunning("Vibrate")));
        var bounceStart = s.world.time.timeAsDouble;
        Assert.True(s.Until(() => hammer.isTaskRunning("relax")));
        Assert.InRange(s.world.time.timeAsDouble - bounceStart, 0.45 - s.dt, 0.45 + (2 * s.dt));
        Assert.False(hammer.isTaskRunning("Vibrate"));
    }

    [Fact]
    public void A_board_counts_once_three_different_boards_turn_the_gate_and_the_fourth_only_turns_green()
    {
        var s = new MechanismScene();
        var (gate, boards) = s.Gate(-90f);
        var ball = new GameObject("ball", s.world) { tag = "Player" };
        var untagged = new GameObject("block", s.world);
        s.Frames(1);

        boards[0].onContactBegin(untagged);
        Assert.NotSame(s.green, boards[0].myMeshRenderer.sharedMaterials[1]);
        boards[0].onContactBegin(ball);
        // The repeated hit must not count: three hits on two boards leave the total at 2 and the
        // gate still.
        boards[0].onContactBegin(ball);
        boards[1].onContactBegin(ball);
        Assert.Equal(2, gate.hitBoards);
        Assert.False(gate.isTaskRunning("rotateGateCor"));

        boards[2].onContactBegin(ball);
        // No frame has run since the hit, so the third board starts the turn inside its own
        // contact call.
        Assert.True(gate.isTaskRunning("rotateGateCor"));
        Assert.True(s.Until(() => gate.isTaskRunning("Vibrate")));

        // Hit after the turn is over, the last board still raises the count to 4 and turns green,
        // but must not start the turn again.
        boards[3].onContactBegin(ball);
        Assert.Equal(4, gate.hitBoards);
        Assert.All(boards, b => Assert.Same(s.green, b.myMeshRenderer.sharedMaterials[1]));
        Assert.All(boards, b => Assert.Equal("slot0", b.myMeshRenderer.sharedMaterials[0].name));
        Assert.False(gate.isTaskRunning("rotateGateCor"));
    }

    [Fact]
    public void A_gates_turn_and_sway_allocate_nothing_from_the_third_hit_on()
    {
        var s = new MechanismScene();
        // All gates are built before measuring, so their construction stays out of the byte
        // counts.
        var gates = Enumerable.Range(0, 3).Select(_ => s.Gate(-90f)).ToArray();
        var ball = new GameObject("ball", s.world) { tag = "Player" };
        s.Frames(1);

        // A gate of its own each round; the runtime now and then allocates a few bytes on a test's thread, so the
        // quietest round is judged.
        var quietest = long.MaxValue;
        foreach (var (gate, boards) in gates)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 3; i++)
            {
                boards[i].onContactBegin(ball);
            }

            // Forty frames, about 0.67 s, take in the whole turn and the start of the sway, as the
            // two checks below confirm.
            s.Frames(40);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(gate.isTaskRunning("Vibrate"));
            Assert.False(gate.isTaskRunning("rotateGateCor"));
        }

        Assert.Equal(0, quietest);
    }

    [Theory]
    [InlineData(-90f)]
    [InlineData(0f)]
    [InlineData(35f)]
    public void The_gate_turns_from_minus_90_whatever_its_placed_yaw_then_sways_about_minus_180_within_its_envelope(float placedYaw)
    {
        var s = new MechanismScene();
        var (gate, boards) = s.Gate(placedYaw);
        var ball = new GameObject("ball", s.world) { tag = "Player" };
        s.Frames(1);
        for (var i = 0; i < 3; i++)
        {
            boards[i].onContactBegin(ball);
        }

        // The third hit runs the turn's first step at once: a sliver of the way from -90.
        var first = MechanismScene.Yaw(gate.transform.localRotation);
        Assert.InRange(first, -90.5f, -90f);

        Assert.True(s.Until(() => gate.isTaskRunning("Vibrate")));
        var t = 0f;
        var (low, high) = (0f, 0f);
        for (var frame = 0; frame < 90; frame++)
        {
            t += s.dt;
            // Yaw doubles an arctangent, so it can run past -180 without jumping: a reading of
            // -182 gives an offset of -2.
            var offset = MechanismScene.Yaw(gate.transform.localRotation) + 180f;
            // The allowed offset shrinks from 10 degrees by exp(-9t): about 8.6 after one frame
            // and about 1.1 after a quarter of a second.
            Assert.True(MathF.Abs(offset) <= (10f * MathF.Exp(-9f * t)) + 1e-3f, $"at {t:0.000} s the gate is {offset} degrees off -180");
            (low, high) = (MathF.Min(low, offset), MathF.Max(high, offset));
            s.Frames(1);
        }

        // The envelope alone would accept a gate that stands still, so the sway must also pass
        // half a degree on both sides.
        Assert.True(low < -0.5f && high > 0.5f, $"the sway went only from {low} to {high}");
        Assert.True(gate.isTaskRunning("Vibrate"));
    }
}
