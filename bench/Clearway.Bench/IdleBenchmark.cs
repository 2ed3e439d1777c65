/*
 * Times a headless world filled with idle components, once with a type that overrides onFrame with
 * an empty body and once with a type that overrides nothing, so the gap between the two figures is
 * the cost of that override. Sample builds a new world for each run, and Report prints the result
 * beside the target without affecting the exit code.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;

namespace Clearway.Bench;

/// <summary>Engine overhead of a frame with 2,000 live components that do nothing.</summary>
internal static class IdleBenchmark
{
    private const int Components = 2000;
    private const int FramesPerRun = 1000;

    public static int Run(string[] options)
    {
        var repeats = Measure.Option(options, "--repeats", 9);
        Console.WriteLine($"idle: {Components} components, {FramesPerRun} frames of 1/60 s per run, {repeats} runs");
        Report("with an empty onFrame", Measure.Median(() => Sample<EmptyFrameHook>(), 2, repeats));
        Report("with no hooks", Measure.Median(() => Sample<NoHooks>(), 2, repeats));
        return 0;
    }

    private static void Report(string what, double secondsPerRun)
    {
        // Seconds per run to microseconds per frame: 0.05 s over 1000 frames is 50 us, exactly the
        // target.
        var perFrame = secondsPerRun * 1e6 / FramesPerRun;
        Console.WriteLine($"  {what,-22}: {Measure.F(perFrame, 2)} us/frame  (target at most 50 us)");
    }

    private static double Sample<T>()
        where T : Component, new()
    {
        using var h = new HeadlessHarness(frameTime: 1f / 60f);
        for (var i = 0; i < Components; i++)
        {
            new GameObject($"idle{i}", h.world).AddComponent<T>();
        }

        // Sixty untimed frames keep the components' creation and first frames out of the
        // measurement.
        h.Step(60);
        return Measure.Time(() => h.Step(FramesPerRun));
    }

    private sealed class EmptyFrameHook : Component
    {
        protected internal override void onFrame()
        {
        }
    }

    private sealed class NoHooks : Component
    {
    }
}
