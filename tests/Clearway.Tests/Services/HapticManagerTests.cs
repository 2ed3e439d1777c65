/*
 * Checks when haptic requests reach the haptics service and when they are held back. Most tests
 * call Build for a harness with a recording service and a chosen gap, step whole frames to move
 * time on, and compare the recorded list. Time moves between requests only through those steps, so
 * the number of frames decides whether a transient request falls inside the gap. The last two
 * tests leave Build aside: one registers no service, the other starts the game scene with
 * vibration saved as off.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Services;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Services;

public sealed class HapticManagerTests
{
    // Quarter-second frames sum exactly, so "at the gap" is exact.
    private const float FrameTime = 0.25f;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1000f)]
    public void The_first_transient_haptic_always_plays(float gap)
    {
        var (h, haptics, recorder) = Build(gap);
        using var owner = h;
        // Three frames make 0.75 s, far below the 1000 s gap of the last case, so the first
        // request must not be measured against the start of the world.
        h.Step(3);

        haptics.playTransientHapticIntereveled(0.4f, 0.7f);

        Assert.Equal([new PlayedHaptic(null, 0.4f, 0.7f)], recorder.Played);
    }

    [Fact]
    public void A_transient_request_inside_the_gap_is_dropped_and_the_next_one_at_the_gap_plays()
    {
        var (h, haptics, recorder) = Build(0.5f);
        using var owner = h;
        haptics.playTransientHapticIntereveled(1f, 1f);

        // One frame puts the next request 0.25 s after the haptic that played, under the 0.5 s
        // gap, so it is dropped. The second frame brings the time to exactly 0.5 s, which already
        // counts as enough.
        h.Step();
        haptics.playTransientHapticIntereveled(0.2f, 0.2f);
        h.Step();
        Assert.Single(recorder.Played);

        haptics.playTransientHapticIntereveled(0.3f, 0.3f);
        Assert.Equal(2, recorder.Played.Count);
        Assert.Equal(new PlayedHaptic(null, 0.3f, 0.3f), recorder.Played[^1]);

        // The gap counts from the last haptic that played, not from the dropped request.
        h.Step();
        haptics.playTransientHapticIntereveled(0.4f, 0.4f);
        Assert.Equal(2, recorder.Played.Count);
    }

    [Fact]
    public void A_long_pause_after_a_haptic_still_lets_the_next_one_play()
    {
        var (h, haptics, recorder) = Build(0.5f);
        using var owner = h;
        haptics.playTransientHapticIntereveled(1f, 1f);

        // Forty frames are 10 s, twenty times the gap.
        h.Step(40);
        haptics.playTransientHapticIntereveled(1f, 1f);

        Assert.Equal(2, recorder.Played.Count);
    }

    [Fact]
    public void With_no_gap_every_transient_request_plays_even_in_one_frame()
    {
        var (h, haptics, recorder) = Build(0f);
        using var owner = h;

        // No step separates the three requests, so zero elapsed time has to satisfy a zero gap.
        haptics.playTransientHapticIntereveled(1f, 1f);
        haptics.playTransientHapticIntereveled(1f, 1f);
        haptics.playTransientHapticIntereveled(1f, 1f);

        Assert.Equal(3, recorder.Played.Count);
    }

    [Fact]
    public void The_touch_haptic_plays_the_soft_impact_preset_every_time_and_leaves_the_transient_gate_alone()
    {
        var (h, haptics, recorder) = Build(10f);
        using var owner = h;

        haptics.PlayTouchHaptic();
        haptics.PlayTouchHaptic();
        // This comes last on purpose: if the touch haptics started the 10 s gap, this request
        // would be dropped and the list would end after two entries.
        haptics.playTransientHapticIntereveled(0.5f, 0.5f);

        Assert.Equal(
            [new PlayedHaptic(HapticPreset.SoftImpact, 0, 0), new PlayedHaptic(HapticPreset.SoftImpact, 0, 0), new PlayedHaptic(null, 0.5f, 0.5f)],
            recorder.Played);
    }

    [Fact]
    public void Without_a_haptics_library_requests_play_nothing_and_do_not_fail()
    {
        using var h = new HeadlessHarness(frameTime: FrameTime);
        var haptics = new GameObject("haptics", h.world).AddComponent<HapticManager>();
        h.Step();

        haptics.playTransientHapticIntereveled(1f, 1f);
        haptics.PlayTouchHaptic();
        h.Step();

        Assert.Empty(h.errors);
    }

    [Fact]
    public void The_saved_vibration_switch_silences_both_haptics_until_it_is_switched_back_on()
    {
        using var f = new GameSceneFixture();
        f.store.SetInt("tut", 7);
        // Saved before Start, so the switch is already off when the scene comes up.
        f.store.SetInt("vibration_on", 0);
        f.Start();
        var haptics = f.world.FindObjectOfType<HapticManager>()!;

        haptics.playTransientHapticIntereveled(1f, 1f);
        haptics.PlayTouchHaptic();
        Assert.Empty(f.haptics.Played);

        f.manager.vibrationButtonClicked();
        f.StepFor(1f);
        haptics.playTransientHapticIntereveled(1f, 1f);
        haptics.PlayTouchHaptic();

        // The exact list also shows that clicking the button recorded no haptic of its own.
        Assert.Equal([null, HapticPreset.SoftImpact], f.haptics.Played.Select(p => p.Preset));
    }

    private static (HeadlessHarness H, HapticManager Haptics, RecordingHaptics Recorder) Build(float gap)
    {
        var h = new HeadlessHarness(frameTime: FrameTime);
        var recorder = new RecordingHaptics();
        // The service and the gap are both in place before the first step, so the component's
        // first frame runs with them. The caller owns the returned harness and disposes it through
        // its own using variable, as a deconstructed tuple cannot be declared with using.
        h.world.SetService<IHaptics>(recorder);
        var haptics = new GameObject("haptics", h.world).AddComponent<HapticManager>();
        haptics.intervaledHapticGap = gap;
        h.Step();
        return (h, haptics, recorder);
    }
}
