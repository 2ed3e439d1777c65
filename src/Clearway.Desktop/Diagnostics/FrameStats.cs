using System.Diagnostics;
using System.Globalization;

namespace Clearway.Desktop.Diagnostics;

/// <summary>
/// Frame timings and allocations of a run, kept in arrays sized up front so recording costs nothing per frame.
/// Frames before <see cref="WarmUpFrames"/> (scene build, first shader use) are left out of the steady figures,
/// and so is every frame that loads a scene: loads are reported on their own, whenever they happen.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames at the start that are not counted as steady play.</summary>
    public const int WarmUpFrames = 120;

    private const int Capacity = 1 << 16;
    private const int LoadCapacity = 256;

    private readonly double[] intervals = new double[Capacity];
    private readonly double[] workTimes = new double[Capacity];
    private long recorded;
    private long intervalCount;
    private long steadyAllocated;
    private long steadyFrames;
    private long allocatingFrames;
    private int gen0Seen = -1;
    private int steadyGen0;
    private int loadGen0;
    private bool followsLoad;
    private double steadySeconds;
    private readonly double[] loadTimes = new double[LoadCapacity];
    private readonly int[] loadScenes = new int[LoadCapacity];
    private int loads;
    private long loadAllocated;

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
    /// Records one frame: seconds since the previous frame began, seconds of work (simulation and drawing),
    /// bytes allocated on the main thread during it, and the scene it swapped in (or -1 when it loaded none).
    /// </summary>
    public void Record(long frameIndex, double intervalSeconds, double workSeconds, long allocatedBytes, int loadedScene = -1)
    {
        var gen0 = GC.CollectionCount(0);
        var collections = gen0Seen < 0 ? 0 : gen0 - gen0Seen;
        gen0Seen = gen0;
        var afterLoad = followsLoad;
        followsLoad = loadedScene >= 0;
        if (loadedScene >= 0)
        {
            loadGen0 += collections;
            if (loads < LoadCapacity)
            {
                loadTimes[loads] = workSeconds;
                loadScenes[loads] = loadedScene;
            }

            loads++;
            loadAllocated += allocatedBytes;
            return;
        }

        if (frameIndex < WarmUpFrames)
        {
            return;
        }

        // The frame after a load began late because of it; its interval says nothing about steady play.
        if (!afterLoad)
        {
            intervals[(int)(intervalCount % Capacity)] = intervalSeconds;
            intervalCount++;
            steadySeconds += intervalSeconds;
        }

        workTimes[(int)(recorded % Capacity)] = workSeconds;
        recorded++;
        steadyFrames++;
        steadyAllocated += allocatedBytes;
        steadyGen0 += collections;
        if (allocatedBytes > 0)
        {
            allocatingFrames++;
        }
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

        if (loads > 0)
        {
            lines.Add(LoadLine());
        }

        var n = (int)Math.Min(recorded, Capacity);
        if (n == 0)
        {
            lines.Add($"steady frames: none (the first {WarmUpFrames} frames are warm-up)");
            return string.Join(Environment.NewLine, lines);
        }

        var frame = Sorted(intervals, Math.Max(1, (int)Math.Min(intervalCount, Capacity)));
        var work = Sorted(workTimes, n);
        var fps = steadySeconds > 0 ? Math.Min(intervalCount, steadyFrames) / steadySeconds : 0;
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
            $"allocated in steady frames: {steadyAllocated} bytes ({allocatingFrames} of {steadyFrames} frames allocated), gen0 collections: {steadyGen0}"));
        return string.Join(Environment.NewLine, lines);
    }

    // Each load's work in order, with its scene: the first load of a scene pays for code the runtime has not
    // compiled yet, so it is the figure a player waits for at start-up.
    private string LoadLine()
    {
        var shown = Math.Min(loads, LoadCapacity);
        var parts = new string[shown];
        for (var i = 0; i < shown; i++)
        {
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"scene {loadScenes[i]} {loadTimes[i] * 1000:F1}");
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"scene loads: {loads} ({string.Join(", ", parts)} ms), allocated {loadAllocated} bytes, gen0 collections: {loadGen0}");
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
