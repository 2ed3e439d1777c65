using System.Diagnostics;
using System.Globalization;

namespace Clearway.Desktop.Diagnostics;

/// <summary>
/// Frame timings and allocations of a run, kept in arrays sized up front so recording costs nothing per frame.
/// Frames before <see cref="WarmUpFrames"/> (scene build, first shader use) are left out of the steady figures.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames at the start that are not counted as steady play.</summary>
    public const int WarmUpFrames = 120;

    private const int Capacity = 1 << 16;

    private readonly double[] intervals = new double[Capacity];
    private readonly double[] workTimes = new double[Capacity];
    private long recorded;
    private long steadyAllocated;
    private long steadyFrames;
    private long allocatingFrames;
    private int gen0AtSteadyStart = -1;
    private int gen0AtEnd;
    private double steadySeconds;

    /// <summary>What the last frame drew, for the summary.</summary>
    public string? LastFrame { get; set; }

    /// <summary>Milliseconds from process start to the first frame on screen, once known.</summary>
    public double? StartToFirstFrameMs { get; private set; }

    /// <summary>Notes that the first frame has been shown.</summary>
    public void FirstFrameShown()
    {
        if (StartToFirstFrameMs is null)
        {
            using var process = Process.GetCurrentProcess();
            StartToFirstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Records one frame: seconds since the previous frame began, seconds of work (simulation and drawing)
    /// and bytes allocated on the main thread during it.
    /// </summary>
    public void Record(long frameIndex, double intervalSeconds, double workSeconds, long allocatedBytes)
    {
        if (frameIndex < WarmUpFrames)
        {
            return;
        }

        if (gen0AtSteadyStart < 0)
        {
            gen0AtSteadyStart = GC.CollectionCount(0);
        }

        var slot = (int)(recorded % Capacity);
        intervals[slot] = intervalSeconds;
        workTimes[slot] = workSeconds;
        recorded++;
        steadyFrames++;
        steadySeconds += intervalSeconds;
        steadyAllocated += allocatedBytes;
        if (allocatedBytes > 0)
        {
            allocatingFrames++;
        }

        gen0AtEnd = GC.CollectionCount(0);
    }

    /// <summary>The summary printed at exit.</summary>
    public string Summary()
    {
        var lines = new List<string>();
        if (StartToFirstFrameMs is double start)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"start to first frame: {start:F0} ms"));
        }

        if (LastFrame is not null)
        {
            lines.Add($"last frame: {LastFrame}");
        }

        var n = (int)Math.Min(recorded, Capacity);
        if (n == 0)
        {
            lines.Add($"steady frames: none (the first {WarmUpFrames} frames are warm-up)");
            return string.Join(Environment.NewLine, lines);
        }

        var frame = Sorted(intervals, n);
        var work = Sorted(workTimes, n);
        var fps = steadySeconds > 0 ? steadyFrames / steadySeconds : 0;
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"steady frames: {steadyFrames} (after {WarmUpFrames} warm-up frames), {fps:F1} frames per second"));
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"frame time: median {Percentile(frame, 0.5) * 1000:F2} ms, 99th percentile {Percentile(frame, 0.99) * 1000:F2} ms, max {frame[^1] * 1000:F2} ms"));
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"work per frame (simulation and drawing): median {Percentile(work, 0.5) * 1000:F2} ms, 99th percentile {Percentile(work, 0.99) * 1000:F2} ms"));
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"allocated in steady frames: {steadyAllocated} bytes ({allocatingFrames} of {steadyFrames} frames allocated), gen0 collections: {Math.Max(0, gen0AtEnd - gen0AtSteadyStart)}"));
        return string.Join(Environment.NewLine, lines);
    }

    private static double[] Sorted(double[] source, int n)
    {
        var copy = source.AsSpan(0, n).ToArray();
        Array.Sort(copy);
        return copy;
    }

    private static double Percentile(double[] sorted, double p)
    {
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
