/*
 * Feeds FrameStats a made-up run with two scene loads and checks that its summary keeps load
 * frames apart from steady ones.
 */
using Clearway.Desktop.Diagnostics;

namespace Clearway.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void FramesThatLoadAScene_AreReportedOnTheirOwnLine_AndLeaveTheSteadyFiguresAlone()
    {
        var stats = new FrameStats();
        // Ten frames follow the warm-up and one of them loads, leaving the 9 steady frames of the
        // summary.
        for (var frame = 0; frame < FrameStats.WarmUpFrames + 10; frame++)
        {
            // A load during warm-up and one in play, each allocating; steady frames allocate 8 bytes in all.
            var load = frame == 5 ? 0 : frame == FrameStats.WarmUpFrames + 4 ? 1 : -1;
            var bytes = load >= 0 ? 1000 : frame == FrameStats.WarmUpFrames + 7 ? 8 : 0;
            stats.Record(frame, 1 / 60.0, load >= 0 ? 0.2 : 0.005, bytes, load);
        }

        var summary = stats.Summary();

        Assert.Contains("allocated in steady frames: 8 bytes (1 of 9 frames allocated)", summary);
        // The load during warm-up counts here too: 2 x 1000 bytes, and 0.2 seconds each is 200.0
        // ms.
        Assert.Contains("scene loads: 2 (scene 0 200.0, scene 1 200.0 ms), allocated 2000 bytes", summary);
        Assert.Contains("work per frame (simulation and drawing): median 5.00 ms, 99th percentile 5.00 ms", summary);
    }
}
