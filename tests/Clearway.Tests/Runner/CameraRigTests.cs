/*
 * Checks how the camera follows the runner, how it drifts back and stops, and how its field of
 * view is fitted to the screen. Build gives the follow tests a runner at the origin and a camera
 * 10 above and 10 behind it, with a chosen smoothing and frame length. Tests then move the runner
 * by hand and step the harness, so each camera move can be worked out in numbers. The fitting
 * tests make their own camera and need no runner.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Runner;

namespace Clearway.Tests.Runner;

public sealed class CameraRigTests
{
    [Fact]
    public void The_camera_eases_toward_the_runner_after_the_frame_keeping_its_horizontal_offset_and_its_own_height()
    {
        var (h, follow, runner) = Build(smoothingTime: 3f, frameTime: 0.1f);
        // Deconstructed variables can't be declared with using, so this second name is what
        // disposes the harness at the end of the test.
        using var owner = h;
        var seen = new List<Vec3>();
        runner.AddComponent<Mover>().onFrameHook = () =>
        {
            runner.transform.position = new Vec3(2f, 5f, 10f);
            seen.Add(follow.transform.position);
        };

        h.Step();

        // The runner moved in this frame's onFrame; the camera saw it only afterwards.
        Assert.Equal(new Vec3(0f, 10f, -10f), seen[0]);
        // A step covers smoothing times frame length of the way left, here 3 * 0.1 = 0.3. X goes
        // from 0 toward 2 and reaches 0.6; Z goes from -10 toward 10 - 10 = 0 and reaches -7. The
        // runner's height of 5 has no effect.
        AssertNear(new Vec3(0.6f, 10f, -7f), follow.transform.position);

        h.Step(200);
        AssertNear(new Vec3(2f, 10f, 0f), follow.transform.position);
    }

    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(50f, 0.1f)]
    [InlineData(1e6f, 1f / 60f)]
    public void A_step_of_a_whole_frame_or_more_lands_exactly_on_the_goal_never_past_it(float smoothingTime, float frameTime)
    {
        // The products are 1, 5 and about 16667. Unless the share is capped at 1, the last two
        // would throw the camera past the goal.
        var (h, follow, runner) = Build(smoothingTime, frameTime);
        using var owner = h;
        runner.transform.position = new Vec3(0.3f, 0f, 7.7f);

        h.Step();

        // Compared without tolerance. The sum keeps the float rounding of adding the offset, from
        // which a literal -2.3f differs in its last bits.
        Assert.Equal(new Vec3(0.3f, 10f, 7.7f + -10f), follow.transform.position);
    }

    [Fact]
    public void Shop_and_normal_heights_stay_while_following()
    {
        var (h, follow, runner) = Build(smoothingTime: 5f, frameTime: 0.1f);
        using var owner = h;
        follow.shopYpos = 30f;
        follow.normalYPos = 12f;

        follow.setShopPosition();
        runner.transform.position = new Vec3(0f, 4f, 50f);
        h.Step(10);
        Assert.Equal(30f, follow.transform.position.Y);

        follow.setNormalPosition();
        h.Step(10);
        Assert.Equal(12f, follow.transform.position.Y);
        // Shows that the camera did follow meanwhile, from Z -10 toward 50 - 10 = 40; a camera
        // standing still would keep its height too.
        Assert.True(follow.transform.position.Z > 0f);
    }

    [Fact]
    public void The_drift_waits_a_frame_then_accelerates_for_two_seconds_then_slows_to_a_tiny_forward_creep()
    {
        const float dt = 1f / 60f;
        var (h, follow, runner) = Build(smoothingTime: 5f, frameTime: dt);
        using var owner = h;
        h.Step(3);

        follow.moveBackward();
        var steps = new List<float>();
        var last = follow.transform.position.Z;
        // 270 frames are 4.5 s, which ends before the camera's full stop at 5 s.
        for (var i = 0; i < 4.5f * 60; i++)
        {
            // The runner keeps running ahead, so any following left over would show up as large
            // forward steps.
            runner.transform.position += new Vec3(0f, 0f, 1f);
            h.Step();
            steps.Add(follow.transform.position.Z - last);
            last = follow.transform.position.Z;
        }

        Assert.Equal(0f, steps[0]);
        // Each frame adds dt * 0.085 to the step, so after two seconds, or 120 frames, it has
        // grown to 120 / 60 * 0.085 = 0.17, the peak checked below.
        Assert.Equal(-dt * 0.085f, steps[1], 1e-5f);

        var fastest = steps.Min();
        var fastestFrame = steps.IndexOf(fastest);
        Assert.Equal(-0.17f, fastest, 0.003f);
        Assert.InRange(fastestFrame * dt, 1.9f, 2.1f);
        Assert.All(steps.Take(fastestFrame), s => Assert.True(s <= 0f));

        // After the slow-down the speed goes just below zero once and stays there: a constant tiny creep forward.
        var forward = steps.Where(s => s > 0f).ToList();
        Assert.NotEmpty(forward);
        Assert.All(forward, s => Assert.Equal(forward[0], s, 1e-5f));
        Assert.True(forward[0] < 0.5f * dt);
        // The steps that are not forward must all come before the first forward one: their count
        // equals its index only if the camera never turns back again.
        Assert.Equal(steps.Count - forward.Count, steps.FindIndex(s => s > 0f));
    }

    [Fact]
    public void The_camera_stops_for_good_five_seconds_after_the_first_pull_back_and_a_second_call_changes_nothing()
    {
        var (h, follow, runner) = Build(smoothingTime: 5f, frameTime: 0.05f);
        using var owner = h;
        h.Step();
        var start = h.world.time.timeAsDouble;

        follow.moveBackward();
        h.StepFor(3f);
        // Called 3 s into the drift; if it set the timer anew, the stop would move to 8 s and the
        // checks below would fail.
        follow.moveBackward();
        // Runs to one 0.05 s frame before the stop. The 1e-6 absorbs rounding in the summed time,
        // and the wait gives up after 3 s.
        Assert.True(h.StepUntil(() => h.world.time.timeAsDouble >= start + 4.95 - 1e-6, 3f));
        var lastMoving = follow.transform.position;
        h.Step();
        var stoppedAt = follow.transform.position;
        // The camera still moves in the very frame in which the stop falls due, and only then
        // stands still.
        Assert.NotEqual(lastMoving, stoppedAt);
        Assert.False(follow.isCallPending("completlyStop"));

        runner.transform.position = new Vec3(40f, 0f, 400f);
        h.StepFor(10f);

        Assert.Equal(stoppedAt, follow.transform.position);
    }

    [Fact]
    public void Once_drifting_the_camera_never_follows_the_runner_again()
    {
        var (h, follow, runner) = Build(smoothingTime: 5f, frameTime: 0.05f);
        using var owner = h;
        h.Step();

        follow.moveBackward();
        var before = follow.transform.position;
        runner.transform.position = new Vec3(5f, 0f, 100f);
        h.StepFor(2f);

        // X must be exactly unchanged although the runner is 5 to the side, and Z must fall
        // although it is far ahead.
        Assert.Equal(before.X, follow.transform.position.X);
        Assert.True(follow.transform.position.Z < before.Z);
    }

    [Theory]
    [InlineData(33.75f, 0.5625f, 56.674f)]
    [InlineData(60f, 1f, 60f)]
    [InlineData(90f, 2f, 53.130f)]
    public void The_vertical_field_of_view_follows_the_horizontal_angle_and_aspect(float hFov, float aspect, float expected)
    {
        // The expected values are 2 * atan(tan(h / 2) / aspect). For 90 degrees and aspect 2 that
        // is 2 * atan(0.5) = 53.130.
        Assert.Equal(expected, FitCamera.calcVertivalFOV(hFov, aspect), 3);
    }

    [Theory]
    [InlineData(540f, 960f, 56.674f)]
    [InlineData(600f, 600f, 60f)]
    public void Fitting_hands_over_the_horizontal_angle_times_the_aspect_of_the_screen(float width, float height, float expected)
    {
        using var h = new HeadlessHarness();
        h.world.screenSize = new Vec2(width, height);
        var camera = new GameObject("camera", h.world).AddComponent<Camera>();
        var fit = camera.gameObject.AddComponent<FitCamera>();
        // On a 540 by 960 screen the aspect is 0.5625, so 60 * 0.5625 = 33.75 degrees is handed
        // on, which gives the 56.674 of the first case above. A square screen leaves 60 as it is.
        fit.horizontalFOV = 60f;

        fit.fitCamera();

        Assert.Equal(expected, camera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(true, 56.674f)]
    [InlineData(false, 45f)]
    public void The_fit_runs_at_creation_only_when_asked(bool activateOnAwake, float expected)
    {
        using var h = new HeadlessHarness();
        var camera = new GameObject("camera", h.world);
        camera.Attach(new Camera { fieldOfView = 45f });
        // The fields are set before Attach, so the flag already has its value when the component
        // is created. When it is false, the camera keeps its own 45 degrees.
        camera.Attach(new FitCamera { horizontalFOV = 60f, activateOnAwake = activateOnAwake });

        h.Step();

        Assert.Equal(expected, Camera.MainOf(h.world)!.fieldOfView, 3);
    }

    /// <summary>
    /// Places the camera before the follow component is attached, so that the offset is the (0, 10,
    /// -10) the tests count on. The closing step lets the component start, and it moves nothing
    /// because the camera is already at its goal. The caller must dispose the harness.
    /// </summary>
    private static (HeadlessHarness H, CameraFollow Follow, GameObject Runner) Build(float smoothingTime, float frameTime)
    {
        var h = new HeadlessHarness(frameTime: frameTime);
        var runner = new GameObject("runner", h.world);
        var camera = new GameObject("camera", h.world);
        camera.transform.position = new Vec3(0f, 10f, -10f);
        var follow = camera.Attach(new CameraFollow { target = runner, smoothingTime = smoothingTime });
        h.Step();
        return (h, follow, runner);
    }

    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Runs a test's code inside the runner's own onFrame, which lets a test see where the camera
    /// is before it follows in that frame.
    /// </summary>
    private sealed class Mover : Component
    {
        public Action? onFrameHook;

        protected internal override void onFrame() => onFrameHook?.Invoke();
    }
}
