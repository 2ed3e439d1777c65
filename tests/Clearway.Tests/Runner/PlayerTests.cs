/*
 * Checks how the runner reacts to being set running, to touching tagged objects and to reaching
 * the finish, in a game scene whose course is empty. Game builds and starts the scene, Tagged
 * places a bare object ahead of the runner, and Touch hands a contact straight to the runner's
 * hooks, so its immediate effects can be read before another frame runs. Delayed effects are timed
 * on the world's clock through SecondsUntil, and VelocityProbe records the body's velocity at each
 * physics step. A started scene leaves the runner waiting, so a test that needs it moving calls
 * startRunning or run first.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Runner;

public sealed class PlayerTests
{
    /// <summary>
    /// Default frame length of the scenes. The time checks also allow it as overshoot, because a
    /// condition is only looked at between frames and can be seen up to one frame late.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Pairs each of the five hazard tags with both ways of touching, which gives ten rows. The
    /// flag picks a Stay contact when true and a Begin contact when false, so a hazard has to work
    /// even if the first moment of contact was missed.
    /// </summary>
    public static TheoryData<string, bool> HazardContacts()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var tag in new[] { "obstacle", "rotatorGate", "semi rotator", "swingBall", "blade" })
        {
            rows.Add(tag, false);
            rows.Add(tag, true);
        }

        return rows;
    }

    [Theory]
    [InlineData(false, 19.5f, 1f)]
    [InlineData(true, 33.15f, 1.2f)]
    public void Running_sets_the_forward_speed_at_every_physics_step_and_keeps_a_straight_line(bool diamondRush, float speed, float animationSpeed)
    {
        // The second row's 33.15 is 1.7 times the normal 19.5, while the animation only goes from
        // 1 to 1.2 times its speed.
        using var f = Game();
        var player = f.scene.player!;
        var probe = Probe(f);

        player.run(diamondRush);
        f.StepFor(0.3f);
        // Knocks the body off course halfway through. The next physics step has to put X back to 0
        // and Z back to the running speed, while Y is left to gravity and is not compared.
        player.myRB.velocity = new Vec3(6f, player.myRB.velocity.Y, 2f);
        f.StepFor(0.3f);

        // Two stretches of 0.3 seconds make 30 physics steps of 0.02 seconds. A probe that missed
        // steps would let the check of all velocities below pass on too few samples.
        Assert.Equal(30, probe.seen.Count);
        Assert.All(probe.seen, v => Assert.Equal((0f, speed), (v.X, v.Z)));
        Assert.Equal(0f, player.transform.position.X, 3);
        Assert.Equal(animationSpeed, player.myAnim.speed);
        Assert.Equal("run", player.myAnim.currentStateName);
        Assert.Empty(f.harness.errors);
    }

    [Fact]
    public void A_waiting_runner_is_not_pushed_forward()
    {
        // Nothing calls startRunning here, so one second of frames must leave the runner where it
        // stood.
        using var f = Game();
        var player = f.scene.player!;
        var z = player.transform.position.Z;

        f.StepFor(1f);

        Assert.Equal(z, player.transform.position.Z, 3);
        Assert.Equal(0f, player.myRB.velocity.Z, 3);
    }

    [Fact]
    public void A_block_falling_on_the_waiting_runner_knocks_it_down_and_fails_the_level()
    {
        using var f = Game();
        var player = f.scene.player!;
        var block = GameSceneFixture.MakeBlock(f.world, "falling", f.scene.blockMaterial, new Template("burst", w => new GameObject("burst", w)));
        // The block starts three units above the runner and drops by itself. This is a real
        // collision in the physics world, not one delivered through Touch, so four seconds are
        // allowed for the fall and the delay before the page.
        block.transform.position = player.transform.position + new Vec3(0f, 3f, 0f);

        Assert.True(f.harness.StepUntil(() => f.manager.levelFailedPage.activeSelf, 4f));

        Assert.Equal("fall", player.myAnim.currentStateName);
        Assert.False(f.manager.canThrowBall);
        Assert.Equal(4f, player.myRB.drag);
    }

    [Theory]
    [MemberData(nameof(HazardContacts))]
    public void A_hazard_knocks_the_runner_down_with_a_cry_and_the_failed_page_opens_one_second_later(string tag, bool asStay)
    {
        using var f = Game();
        var player = f.scene.player!;
        f.manager.startRunning();
        f.StepFor(0.2f);
        // Read directly before the touch with no frame in between, so the difference measured
        // below comes from the knock alone.
        var before = player.myRB.velocity;

        Touch(f, Tagged(f, tag), asStay ? TouchKind.Stay : TouchKind.Begin);

        // The knock is a backward impulse of 20, so the speed lost is 20 divided by the mass. With
        // a mass of 2, for example, the runner would lose 10 units per second at once.
        Assert.Equal(before.Z - (20f / player.myRB.mass), player.myRB.velocity.Z, 3);
        Assert.Equal(4f, player.myRB.drag);
        Assert.False(f.manager.canThrowBall);
        Assert.Equal(0.1f, Volume(f, "man_hurt"));
        var waited = SecondsUntil(f, () => f.manager.levelFailedPage.activeSelf, 2f);
        // The lower bound proves the page is held back for a full second, and the upper one that
        // it opens on the first frame after that. The extra 1e-4 absorbs rounding in the summed
        // frame times.
        Assert.InRange(waited, 1f - 1e-4, 1f + FrameTime + 1e-4);
        Assert.Equal("fall", player.myAnim.currentStateName);
        Assert.False(f.manager.levelFinishedPage.activeSelf);
    }

    [Fact]
    public void A_spike_knocks_the_runner_down_silently_and_fails_the_level()
    {
        using var f = Game();
        var player = f.scene.player!;
        f.manager.startRunning();
        f.StepFor(0.2f);

        // A spike acts through an overlap, not through a solid contact. It shares the drag, the
        // throwing stop and the one-second delay with the other hazards, but plays no cry.
        Touch(f, Tagged(f, "spike"), TouchKind.Overlap);

        Assert.False(f.manager.canThrowBall);
        Assert.Equal(4f, player.myRB.drag);
        Assert.False(Playing(f, "man_hurt"));
        var waited = SecondsUntil(f, () => f.manager.levelFailedPage.activeSelf, 2f);
        Assert.InRange(waited, 1f - 1e-4, 1f + FrameTime + 1e-4);
        Assert.Equal("fall", player.myAnim.currentStateName);
    }

    /// <summary>
    /// Each row pairs a tag with a kind of touch that must not react to it. A spike counts only as
    /// an overlap, an obstacle or blade only as a solid contact, and the finish line not as a Stay.
    /// </summary>
    [Theory]
    [InlineData("Untagged", TouchKind.Begin)]
    [InlineData("diamond", TouchKind.Begin)]
    [InlineData("spike", TouchKind.Begin)]
    [InlineData("winLine", TouchKind.Stay)]
    [InlineData("Player", TouchKind.Begin)]
    [InlineData("obstacle", TouchKind.Overlap)]
    [InlineData("blade", TouchKind.Overlap)]
    public void Touches_that_are_not_hazards_of_their_kind_change_nothing(string tag, TouchKind kind)
    {
        using var f = Game();
        var player = f.scene.player!;
        var probe = Probe(f);
        f.manager.startRunning();
        f.StepFor(0.2f);

        Touch(f, Tagged(f, tag), kind);
        // Longer than the one second a knock-down needs to open the failed page, so a wrongly
        // started failure would have shown itself by now.
        f.StepFor(1.5f);

        Assert.True(f.manager.canThrowBall);
        Assert.Equal(19.5f, probe.seen[^1].Z);
        Assert.False(f.manager.levelFailedPage.activeSelf);
        Assert.Equal("run", player.myAnim.currentStateName);
    }

    [Fact]
    public void Only_the_first_knock_down_counts()
    {
        using var f = Game();
        var player = f.scene.player!;
        f.manager.startRunning();
        f.StepFor(0.2f);

        Touch(f, Tagged(f, "obstacle"), TouchKind.Begin);
        // Taken after the first knock, so that a second impulse from the blade or the spike would
        // show as a difference even though no frame has passed.
        var afterFirst = player.myRB.velocity;
        Touch(f, Tagged(f, "blade"), TouchKind.Stay);
        Touch(f, Tagged(f, "spike"), TouchKind.Overlap);
        Touch(f, Tagged(f, "finishGlass"), TouchKind.Begin);

        Assert.Equal(afterFirst, player.myRB.velocity);
        // Three seconds outlast both the one-second failure delay and the two-second finish delay,
        // so a second failure event or a finished page set off by the later touches would have
        // appeared.
        f.StepFor(3f);
        Assert.Single(f.appEvents.Events, e => e.Name == "Level Failed");
        Assert.False(f.manager.levelFinishedPage.activeSelf);
    }

    [Fact]
    public void Moving_backward_logs_HELLO_at_every_physics_step_whether_waiting_or_knocked_down()
    {
        // One physics step per frame, so the velocity read before a frame is the one its step checks.
        using var f = Game(frameTime: 0.02f);
        var player = f.scene.player!;
        var expected = 0;
        // Predicts the log by looking at the velocity before each frame: a backward Z adds one
        // expected line, and zero or forward adds none. This holds only while a frame contains
        // exactly one physics step.
        void StepCounting(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                expected += player.myRB.velocity.Z < 0f ? 1 : 0;
                f.Step();
            }
        }

        player.myRB.velocity = new Vec3(0f, 0f, -4f);
        StepCounting(30);
        // Guards against an empty proof, since zero expected lines and zero logged lines would
        // also be equal.
        Assert.True(expected > 0);
        Assert.Equal(expected, f.harness.errors.Count());

        // Running forward overrides the backward velocity before the check.
        f.manager.startRunning();
        f.Step(10);
        var whileRunning = f.harness.errors.Count();
        Assert.Equal(expected, whileRunning);

        // The knock adds its own backward impulse to this speed. The raised drag then slows the
        // body over the 200 frames, which is why the lines are predicted frame by frame instead of
        // being a fixed number.
        player.myRB.velocity = new Vec3(0f, 0f, -10f);
        Touch(f, Tagged(f, "obstacle"), TouchKind.Begin);
        StepCounting(200);

        Assert.True(expected > whileRunning);
        Assert.Equal(expected, f.harness.errors.Count());
        Assert.All(f.harness.errors, line => Assert.Equal("HELLO", line));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_final_glass_wall_leads_to_the_finished_page_with_the_bonus_line_under_the_runner(bool crossedLineFirst)
    {
        // The configure callback changes the scene before it starts, so the bonus lines and the
        // confetti settings are in place from the first frame.
        using var f = Game(configure: s =>
        {
            // Two lines under the start, the nearer one decides; the deck above both is no line and is ignored.
            BonusLine(s.world, s.player!.transform.position.Z, -0.3f, 37);
            BonusLine(s.world, s.player!.transform.position.Z, -0.6f, 99);

            // Confetti that streams on from the finish line until the finished page starts it afresh.
            foreach (var confetti in new[] { s.player.leftConfettiSystem, s.player.rightConfettiSystem })
            {
                confetti.loop = true;
                confetti.rateOverTime = 60f;
                confetti.startLifetime = new FloatRange(5f);
            }
        });
        var player = f.scene.player!;
        f.manager.startRunning();
        if (crossedLineFirst)
        {
            Touch(f, Tagged(f, "winLine"), TouchKind.Overlap);
        }

        f.Step();
        // Both delays below are measured from this moment. The second wait begins only after the
        // first has ended, so the value returned by SecondsUntil would be too short to compare
        // with the full two seconds.
        var touched = f.world.time.timeAsDouble;
        Touch(f, Tagged(f, "finishGlass"), TouchKind.Begin);

        Assert.False(f.manager.canThrowBall);
        Assert.False(Playing(f, "man_hurt"));
        Assert.True(f.scene.cameraFollow!.isCallPending("completlyStop"));

        SecondsUntil(f, () => player.myAnim.currentStateName == "stand", 1f);
        Assert.InRange(f.world.time.timeAsDouble - touched, 0.5f - 1e-4, 0.5f + FrameTime + 1e-4);

        SecondsUntil(f, () => f.manager.levelFinishedPage.activeSelf, 2f);
        Assert.InRange(f.world.time.timeAsDouble - touched, 2f - 1e-4, 2f + FrameTime + 1e-4);
        Assert.Equal(37, f.manager.bonusDiamondValue);
        Assert.Equal(0.2f, Volume(f, "game_win"));
        Assert.Equal(0.2f, Volume(f, "cheers"));
        Assert.True(player.leftConfettiSystem.isPlaying);
        Assert.True(player.rightConfettiSystem.isPlaying);
        // At 60 particles per second and 60 frames per second a fresh start has emitted one or
        // two. Confetti still streaming from the finish line would hold about 120 after two
        // seconds, as each particle lives for five.
        Assert.All([player.leftConfettiSystem, player.rightConfettiSystem], c => Assert.InRange(c.particleCount, 1, 2));
        Assert.True(f.manager.flashAnim.IsInState("flash"));
        // A low normalized time shows that the flash was started again with the page and is not
        // the end of one begun at the finish line.
        Assert.InRange(f.manager.flashAnim.normalizedTime, 0f, 0.2f);

        // Outlasts the one-second failure delay, so the end at the glass wall cannot also have
        // queued a failed page.
        f.StepFor(2f);
        Assert.False(f.manager.levelFailedPage.activeSelf);
    }

    [Fact]
    public void With_no_bonus_line_under_the_runner_the_bonus_stays_zero_and_the_finish_goes_on()
    {
        using var f = Game();
        f.manager.startRunning();
        f.Step();

        Touch(f, Tagged(f, "finishGlass"), TouchKind.Begin);
        // Just past the two seconds that the finish takes, so the page must be open although the
        // search below the runner found no line.
        f.StepFor(2.1f);

        Assert.True(f.manager.levelFinishedPage.activeSelf);
        Assert.Equal(0, f.manager.bonusDiamondValue);
        Assert.True(Playing(f, "game_win"));
    }

    [Fact]
    public void Crossing_the_finish_line_in_a_numbered_level_celebrates_speeds_up_and_keeps_throwing_once()
    {
        using var f = Game();
        var player = f.scene.player!;
        var probe = Probe(f);
        f.manager.startRunning();
        f.Step();

        // The same line is touched twice on purpose. Only the first may count: the multiplier has
        // to be 1 + 0.45 = 1.45, not 1.9.
        var line = Tagged(f, "winLine");
        Touch(f, line, TouchKind.Overlap);
        Touch(f, line, TouchKind.Overlap);
        f.Step();

        Assert.Equal(1.45f, player.speedMultiplier, 5);
        Assert.True(f.manager.canThrowBall);
        Assert.True(player.leftConfettiSystem.isPlaying);
        Assert.True(player.rightConfettiSystem.isPlaying);
        Assert.True(f.manager.levelCompleteIndicPage.activeSelf);
        Assert.Equal("flash", f.manager.flashAnim.currentStateName);
        Assert.Equal(0.1f, Volume(f, "game_finish"));

        f.StepFor(0.2f);
        Assert.Equal(1.45f * 19.5f, probe.seen[^1].Z, 4);
        // In a numbered level the line by itself does not end the run, so more than two seconds
        // later the finished page must still be closed.
        f.StepFor(2f);
        Assert.False(f.manager.levelFinishedPage.activeSelf);
    }

    [Fact]
    public void Crossing_the_finish_line_in_a_gem_rush_stops_throwing_dances_after_a_tenth_and_finishes_after_a_second()
    {
        using var f = Game(gemRush: true);
        var player = f.scene.player!;
        f.manager.startRunning();
        f.Step();
        var crossed = f.world.time.timeAsDouble;

        Touch(f, Tagged(f, "winLine"), TouchKind.Overlap);
        Assert.False(f.manager.canThrowBall);
        // A gem rush sets 1.7 here, where a numbered level would reach 1.45. The boost lasts only
        // until the dance begins a tenth of a second later and sets the multiplier to zero.
        Assert.Equal(1.7f, player.speedMultiplier, 5);

        SecondsUntil(f, () => player.myAnim.currentStateName == "dance", 1f);
        Assert.InRange(f.world.time.timeAsDouble - crossed, 0.1f - 1e-4, 0.1f + FrameTime + 1e-4);
        Assert.Equal(0f, player.speedMultiplier);
        Assert.True(Playing(f, "game_win"));
        Assert.True(Playing(f, "cheers"));
        Assert.True(f.scene.cameraFollow!.isCallPending("completlyStop"));
        f.StepFor(0.2f);
        Assert.Equal(0f, player.myRB.velocity.Z, 3);

        SecondsUntil(f, () => f.manager.DiamondRushCompletedPage.activeSelf, 1f);
        // Counted from the crossing, not from the start of the dance, so the waits before this
        // line are part of the one second.
        Assert.InRange(f.world.time.timeAsDouble - crossed, 1f - 1e-4, 1f + FrameTime + 1e-4);
    }

    [Theory]
    [InlineData("diamond", 1)]
    [InlineData("diamondBig", 100)]
    public void Diamonds_are_collected_while_running_and_after_a_normal_finish_line(string tag, int worth)
    {
        using var f = Game();
        f.manager.startRunning();
        f.Step();
        var start = f.manager.diamonds;

        var first = Tagged(f, tag);
        Touch(f, first, TouchKind.Overlap);
        // The line lies between the two gems, so the total proves that collecting goes on after
        // it. For the big diamond the expected gain is 2 times 100.
        Touch(f, Tagged(f, "winLine"), TouchKind.Overlap);
        var second = Tagged(f, tag);
        Touch(f, second, TouchKind.Overlap);

        Assert.Equal(start + (2 * worth), f.manager.diamonds);
        Assert.False(first.activeSelf);
        Assert.False(second.activeSelf);
    }

    [Theory]
    [InlineData("spike", "diamond")]
    [InlineData("obstacle", "diamondBig")]
    [InlineData("finishGlass", "diamond")]
    public void Diamonds_touched_after_a_fall_are_neither_counted_nor_hidden(string ender, string tag)
    {
        using var f = Game();
        f.manager.startRunning();
        f.Step();
        var start = f.manager.diamonds;

        // The spike needs an overlap to take effect while the other two need a solid contact. With
        // the wrong kind the run would go on and the gem would be collected. The glass wall is no
        // fall, but it ends collecting as well.
        Touch(f, Tagged(f, ender), ender == "spike" ? TouchKind.Overlap : TouchKind.Begin);
        var gem = Tagged(f, tag);
        Touch(f, gem, TouchKind.Overlap);

        Assert.Equal(start, f.manager.diamonds);
        Assert.True(gem.activeSelf);
    }

    [Fact]
    public void Diamonds_touched_while_dancing_are_neither_counted_nor_hidden()
    {
        using var f = Game(gemRush: true);
        f.manager.startRunning();
        f.Step();
        Touch(f, Tagged(f, "winLine"), TouchKind.Overlap);
        // The dance begins a tenth of a second after the line, so two tenths make sure it is under
        // way before the gem is touched.
        f.StepFor(0.2f);
        var collected = f.manager.diamondRushColleced;

        var gem = Tagged(f, "diamondBig");
        Touch(f, gem, TouchKind.Overlap);

        Assert.Equal(collected, f.manager.diamondRushColleced);
        Assert.True(gem.activeSelf);
    }

    /// <summary>
    /// The expected value is 1 + 0.45 times the number of boosts, capped at seven. Three boards
    /// give 2.35, and seven or more give 4.15. The finish line uses up one boost, so six boards
    /// with the line reach the cap and seven with it stay there.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(1, false, 1.45f)]
    [InlineData(3, false, 2.35f)]
    [InlineData(7, false, 4.15f)]
    [InlineData(8, false, 4.15f)]
    [InlineData(20, false, 4.15f)]
    [InlineData(0, true, 1.45f)]
    [InlineData(6, true, 4.15f)]
    [InlineData(7, true, 4.15f)]
    public void Speed_rises_by_steps_of_045_at_most_seven_times_counting_the_finish_line(int boards, bool crossLine, float expected)
    {
        using var f = Game();
        var player = f.scene.player!;
        var probe = Probe(f);
        f.manager.startRunning();
        f.Step();

        for (var i = 0; i < boards; i++)
        {
            player.increaseSpeed();
        }

        if (crossLine)
        {
            Touch(f, Tagged(f, "winLine"), TouchKind.Overlap);
        }

        // Lets some physics steps pass, because the probe sees the new speed only once the runner
        // has set it on its body.
        f.StepFor(0.1f);
        Assert.Equal(expected, player.speedMultiplier, 4);
        Assert.Equal(expected * 19.5f, probe.seen[^1].Z, 3);
    }

    /// <summary>
    /// X grows evenly from -200 at the start to 200 at the finish: a quarter of the way, z = 25,
    /// gives -200 + 0.25 times 400 = -100. Positions before the start or past the finish stay at
    /// the nearer end.
    /// </summary>
    [Theory]
    [InlineData(-30f, -200f)]
    [InlineData(0f, -200f)]
    [InlineData(25f, -100f)]
    [InlineData(50f, 0f)]
    [InlineData(100f, 200f)]
    [InlineData(180f, 200f)]
    public void The_progress_marker_runs_from_the_right_end_at_the_start_to_the_left_end_at_the_finish(float z, float expectedX)
    {
        using var f = Game();
        var player = f.scene.player!;
        player.initialZ = 0f;
        player.finalZ = 100f;
        // X starts at a value that no row expects, so it has to be written. Y must come through
        // unchanged.
        player.playerRect.anchoredPosition = new Vec2(17f, 33f);

        player.transform.position = new Vec3(0f, 1f, z);
        player.setPlayerAnchorPos();

        Assert.Equal(new Vec2(expectedX, 33f), player.playerRect.anchoredPosition);
    }

    [Fact]
    public void The_marker_follows_the_runner_every_frame_and_sits_at_the_finish_when_start_and_finish_coincide()
    {
        using var f = Game();
        var player = f.scene.player!;
        f.manager.startRunning();
        f.StepFor(1f);

        // The share of the course still ahead, 1 at the start and 0 at the finish, which 200 -
        // 400t turns into the marker's X. One unit either way is tolerated.
        var t = (player.finalZ - player.transform.position.Z) / (player.finalZ - player.initialZ);
        Assert.InRange(player.playerRect.anchoredPosition.X, 200f - (400f * t) - 1f, 200f - (400f * t) + 1f);

        // Start and finish at the same point leave a course of length zero, for which the share
        // above cannot be worked out by division. The marker must then stand at its finish end.
        player.initialZ = player.finalZ = player.transform.position.Z;
        player.setPlayerAnchorPos();
        Assert.Equal(player.playerRectLeftEnd, player.playerRect.anchoredPosition.X);
    }

    /// <summary>What the runner's body moves at during each physics step, read right after the runner set it.</summary>
    private static VelocityProbe Probe(GameSceneFixture f)
    {
        var probe = f.scene.player!.gameObject.AddComponent<VelocityProbe>();
        // Runs one frame with the probe in place and throws its readings away, so counts and last
        // values belong to the steps the test makes itself.
        f.Step();
        probe.seen.Clear();
        return probe;
    }

    /// <summary>
    /// Names the three contact hooks the tests can set off; Touch turns each into the engine's
    /// hook. Begin and Stay belong to solid contacts, Overlap to passing through a trigger.
    /// </summary>
    public enum TouchKind
    {
        Begin,
        Stay,
        Overlap,
    }

    private static GameSceneFixture Game(float frameTime = FrameTime, bool gemRush = false, Action<GameScene>? configure = null)
    {
        var options = new GameSceneOptions
        {
            frameTime = frameTime,
            configure = configure,

            // An empty course: nothing but what a test puts there stands in the runner's way.
            piece = name => new Template(name.ToString(), w => new GameObject("empty", w)),
        };
        var f = new GameSceneFixture(options);
        // The store is filled before Start so that the scene finds these values when it begins. A
        // full currentDiamondFill of 100 is what makes it a gem rush.
        f.store.SetInt("tut", 7);
        f.store.SetInt("sound_on", 1);
        if (gemRush)
        {
            f.store.SetInt("currentDiamondFill", 100);
        }

        return f.Start();
    }

    /// <summary>
    /// The object has no collider, so the physics world never reports it by itself. It affects the
    /// runner only when a test passes it to Touch. The tag also serves as its name.
    /// </summary>
    private static GameObject Tagged(GameSceneFixture f, string tag)
    {
        var go = new GameObject(tag, f.world) { tag = tag };
        go.transform.position = f.scene.player!.transform.position + new Vec3(0f, 0f, 1f);
        return go;
    }

    /// <summary>
    /// Calls the hook at once, without a physics step. Tests can therefore compare velocities and
    /// flags right after it, and can deliver contacts in an exact order.
    /// </summary>
    private static void Touch(GameSceneFixture f, GameObject other, TouchKind kind) =>
        f.world.DispatchContact(f.scene.player!.gameObject, other, kind switch
        {
            TouchKind.Begin => HookSet.ContactBegin,
            TouchKind.Stay => HookSet.ContactStay,
            _ => HookSet.OverlapBegin,
        });

    private static bool Playing(GameSceneFixture f, string sound) =>
        f.scene.audio!.sounds.Any(s => s.nameOfSound == sound && s.audioSource.isPlaying);

    // The volume of the one player of a sound that is playing it.
    private static float Volume(GameSceneFixture f, string sound) =>
        Assert.Single(f.scene.audio!.sounds, s => s.nameOfSound == sound && s.audioSource.isPlaying).audioSource.volume;

    /// <summary>
    /// Fails the test if the condition is not met within the limit, and otherwise returns the
    /// elapsed world time. That is simulated time, so the speed of the machine does not matter.
    /// </summary>
    private static double SecondsUntil(GameSceneFixture f, Func<bool> condition, float maxSeconds)
    {
        var start = f.world.time.timeAsDouble;
        Assert.True(f.harness.StepUntil(condition, maxSeconds));
        return f.world.time.timeAsDouble - start;
    }

    /// <summary>
    /// Lays a thin, numbered plate under the course. It is long in Z because the runner moves on
    /// between the start and the moment the bonus is looked up.
    /// </summary>
    private static void BonusLine(GameWorld world, float z, float y, int value)
    {
        var line = new GameObject("line" + value.ToString(), world) { layer = 7 };
        line.transform.position = new Vec3(0f, y, z);
        line.Attach(new BoxCollider { size = new Vec3(8f, 0.1f, 30f) });
        line.Attach(new ColoredPlatform { myValue = value });
    }

    private sealed class VelocityProbe : Component
    {
        public readonly List<Vec3> seen = [];

        /// <summary>
        /// Needs a RigidBody on the same object, which is why Probe adds this component to the
        /// runner's own.
        /// </summary>
        protected internal override void onPhysicsStep() => seen.Add(GetComponent<RigidBody>()!.velocity);
    }
}
