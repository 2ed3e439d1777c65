/*
 * Checks the animator's state machine by reading back the poses its clips are asked for. A rig
 * holds its own world, an animator with six states and three triggers, and a list that the clips'
 * sample callbacks append to, so the last entry is the newest pose. Build attaches the animator to
 * an object, so anything that must be set before it goes live, such as the default state, comes
 * before that call. A test then gives commands, advances the world in fixed frames and inspects
 * the state, normalised time and samples. The last two tests use a bare world instead.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per frame. Sums of 0.1f are not exact in binary, which is why times reached over
    /// several frames are mostly compared to four decimals.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void The_default_state_is_entered_and_posed_when_the_object_goes_live()
    {
        using var rig = new Rig();
        rig.animator.defaultState = "idle";

        rig.Build();

        Assert.Equal("idle", rig.animator.currentStateName);
        // No frame has run yet, so this pose at time 0 must come from going live itself.
        Assert.Equal(("idle", 0f), rig.samples[^1]);
    }

    [Fact]
    public void A_trigger_moves_on_at_the_next_advance_not_at_once()
    {
        using var rig = new Rig().Build();

        rig.animator.SetTrigger("run");
        Assert.True(rig.animator.IsInState("idle"));
        rig.world.Frame(Frame);

        Assert.True(rig.animator.IsInState("run"));
        Assert.False(rig.animator.IsTriggerSet("run"));
        Assert.Equal("run", rig.samples[^1].state);
        // The transition is taken before the frame's time is spent, so the new state receives the
        // full 0.1 s: 0.1 / 0.8 = 0.125 of its length.
        Assert.Equal(Frame / 0.8f, rig.samples[^1].t, 4);
    }

    [Fact]
    public void A_new_animators_first_triggers_are_set_allocating_nothing()
    {
        // A fresh animator each round; the runtime now and then allocates a few bytes on a test's thread, so the
        // quietest of three is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            using var rig = new Rig().Build();
            // Read after Build, so the rig's own allocations stay out of the count and just the
            // two SetTrigger calls fall between the readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.animator.SetTrigger("fall");
            rig.animator.SetTrigger("stand");
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(rig.animator.IsTriggerSet("fall"));
            Assert.True(rig.animator.IsTriggerSet("stand"));
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_trigger_no_transition_takes_from_here_waits_until_one_does_or_it_is_reset()
    {
        using var rig = new Rig().Build();

        rig.animator.SetTrigger("stand");
        // The rig accepts "stand" only from "fall", so in idle the trigger stays pending through
        // these advances.
        rig.world.Frames(3, Frame);
        Assert.True(rig.animator.IsInState("idle"));
        Assert.True(rig.animator.IsTriggerSet("stand"));

        rig.animator.SetTrigger("fall");
        rig.world.Frame(Frame);
        Assert.True(rig.animator.IsInState("fall"));
        // One advance takes one transition: the frame above used "fall", and the "stand" still
        // pending from before is taken here.
        rig.world.Frame(Frame);
        Assert.True(rig.animator.IsInState("stand"));

        rig.animator.SetTrigger("stand");
        rig.animator.ResetTrigger("stand");
        rig.animator.SetTrigger("fall");
        // Three frames give a leftover "stand" time to show: had the reset not cleared it, the
        // second frame would have left "fall".
        rig.world.Frames(3, Frame);
        Assert.True(rig.animator.IsInState("fall"));
    }

    /// <summary>
    /// A looping clip wraps the pose but keeps whole rounds in the reported time, so 1.75 poses
    /// 0.75 and reports 1.75. A one-shot clamps both, so 1.5 becomes 1 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("run", 0.25f, 0.25f, 0.25f)]
    [InlineData("run", 1.75f, 0.75f, 1.75f)]
    [InlineData("pop", 0.5f, 0.5f, 0.5f)]
    [InlineData("pop", 1.5f, 1f, 1f)]
    [InlineData("pop", -3f, 0f, 0f)]
    public void Play_jumps_to_a_normalised_time_and_poses_it_at_once(string state, float start, float posed, float reported)
    {
        using var rig = new Rig().Build();

        rig.animator.Play(state, 0, start);

        Assert.Equal(state, rig.samples[^1].state);
        Assert.Equal(posed, rig.samples[^1].t, 4);
        Assert.Equal(reported, rig.animator.normalizedTime, 4);
    }

    [Fact]
    public void A_finished_one_shot_poses_its_end_and_moves_to_its_next_state_carrying_the_time_over()
    {
        using var rig = new Rig().Build();
        rig.animator.Play("open");
        // Build and Play have already posed "idle" and the start of "open"; clearing leaves only
        // what the frames below ask for.
        rig.samples.Clear();

        rig.world.Frames(4, Frame);
        Assert.True(rig.animator.IsInState("open"));
        // Four frames reach 0.4 s of the 0.45 s clip and the fifth makes 0.5 s, so idle, 1 s long,
        // begins at the spare 0.05. No frame lands on the clip's end, yet the pose at exactly 1
        // must still be sampled on the way out.
        rig.world.Frame(Frame);

        Assert.True(rig.animator.IsInState("idle"));
        Assert.Contains(("open", 1f), rig.samples);
        Assert.Equal("idle", rig.samples[^1].state);
        Assert.Equal(0.05f, rig.samples[^1].t, 4);
    }

    [Fact]
    public void A_finished_one_shot_without_a_next_state_holds_its_last_pose()
    {
        using var rig = new Rig().Build();
        rig.animator.Play("pop");

        // Ten frames cover the whole 1 s clip. The exact comparisons with 1 need the time held at
        // the end, not a rounded sum.
        rig.world.Frames(10, Frame);

        Assert.True(rig.animator.IsInState("pop"));
        Assert.Equal(1f, rig.animator.normalizedTime);
        Assert.Equal(("pop", 1f), rig.samples[^1]);
    }

    /// <summary>
    /// Each row starts at 0.25 of a 1 s clip and adds frames * 0.1 * speed: 0.25 + 3 * 0.1 * 2 =
    /// 0.85. The results stay below 1, so clamping at the end cannot hide a wrong rate.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, 0.85f)]
    [InlineData(0.5f, 4, 0.45f)]
    [InlineData(0f, 5, 0.25f)]
    public void Speed_scales_playback_and_zero_freezes_it_without_changing_the_state_length(float speed, int frames, float expected)
    {
        using var rig = new Rig().Build();
        rig.animator.Play("pop", 0, 0.25f);
        rig.animator.speed = speed;

        rig.world.Frames(frames, Frame);

        Assert.Equal(expected, rig.animator.normalizedTime, 4);
        Assert.Equal(1f, rig.animator.GetCurrentStateLength());
    }

    [Fact]
    public void A_deactivated_object_keeps_its_state_and_time_and_goes_on_from_there()
    {
        using var rig = new Rig().Build();
        rig.animator.Play("pop");
        rig.world.Frames(3, Frame);

        rig.go.SetActive(false);
        // These 2 s would finish the 1 s clip if it still advanced, so a time of 0.3 shows that it
        // stood still.
        rig.world.Frames(20, Frame);
        Assert.Equal(0.3f, rig.animator.normalizedTime, 4);
        rig.go.SetActive(true);
        rig.world.Frame(Frame);

        Assert.True(rig.animator.IsInState("pop"));
        Assert.Equal(0.4f, rig.animator.normalizedTime, 4);
    }

    [Fact]
    public void Playing_a_missing_state_is_logged_and_leaves_the_state_alone()
    {
        var sink = new Clearway.Engine.Logging.MemoryLogSink();
        using var rig = new Rig(new Clearway.Engine.Logging.Log(sink)).Build();

        rig.animator.Play("swining");

        Assert.True(rig.animator.IsInState("idle"));
        Assert.Contains(sink.Errors, l => l.Contains("swining", StringComparison.Ordinal));
        // The two bad inputs fail differently: an unknown state name is logged and ignored, while
        // 1 as the second argument throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.animator.Play("pop", 1));
    }

    [Fact]
    public void States_added_to_a_live_animator_start_from_the_default_chosen_after_them()
    {
        using var w = new GameWorld();
        var animator = new GameObject("blade", w).AddComponent<Animator>();
        animator.AddState("idle", AnimationClip.Still());
        animator.AddState("swining", new AnimationClip("swining", 2.5f, true, _ => { }));
        // The animator is already live when its states arrive, and no frame runs before the
        // checks, so a default chosen last must count as soon as the state is read.
        animator.defaultState = "swining";

        Assert.Equal(2.5f, animator.GetCurrentStateLength());
        Assert.True(animator.IsInState("swining"));
    }

    [Fact]
    public void A_clip_moves_what_its_sample_touches()
    {
        using var w = new GameWorld();
        var go = new GameObject("button", w);
        var animator = new Animator();
        animator.AddState("open", new AnimationClip("open", 0.5f, false, t => go.transform.localScale = new Vec3(t, t, t)));
        go.Attach(animator);

        // Three frames are 0.3 s of a 0.5 s clip, so the callback last receives 0.6 and writes it
        // to the scale.
        w.Frames(3, Frame);

        Assert.Equal(0.6f, go.transform.localScale.X, 4);
    }

    /// <summary>A runner-like controller whose clips write down every pose they are asked for.</summary>
    private sealed class Rig : IDisposable
    {
        public void Dispose() => world.Dispose();

        public readonly GameWorld world;
        public readonly Animator animator = new();
        public readonly List<(string state, float t)> samples = [];
        /// <summary>
        /// Null until Build runs.
        /// </summary>
        public GameObject go = null!;

        /// <summary>
        /// Idle is added first, and tests that choose no default expect to start in it. Only "open"
        /// has a next state, and only the "stand" trigger is tied to a state it must leave from.
        /// </summary>
        public Rig(Clearway.Engine.Logging.Log? log = null)
        {
            world = new GameWorld(log);
            animator.AddState("idle", Clip("idle", 1f, loop: true));
            animator.AddState("run", Clip("run", 0.8f, loop: true));
            animator.AddState("fall", Clip("fall", 1f, loop: false));
            animator.AddState("stand", Clip("stand", 1f, loop: false));
            animator.AddState("pop", Clip("pop", 1f, loop: false));
            animator.AddState("open", Clip("open", 0.45f, loop: false), next: "idle");
            animator.AddTrigger("run", "run");
            animator.AddTrigger("fall", "fall");
            animator.AddTrigger("stand", "stand", fromState: "fall");
        }

        /// <summary>
        /// Returns the rig itself, so a using declaration on the chained call disposes the rig and,
        /// through it, the world.
        /// </summary>
        public Rig Build()
        {
            go = new GameObject("runner", world);
            go.Attach(animator);
            return this;
        }

        /// <summary>
        /// The callback appends to this rig's list, so the order of samples is the order in which
        /// poses were asked for.
        /// </summary>
        private AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop, t => samples.Add((name, t)));
    }
}
