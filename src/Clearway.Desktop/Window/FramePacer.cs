using System.Diagnostics;
using Clearway.Desktop.Input;
using Raylib_cs;

namespace Clearway.Desktop.Window;

/// <summary>
/// Holds frames to the target rate by waiting itself rather than through raylib: while it waits it sleeps a
/// millisecond at a time and polls input after each sleep, so a short click between two frames is still seen.
/// A close request (Esc, the close button) is latched the same way: raylib forgets it at the next poll.
/// </summary>
internal sealed class FramePacer
{
    // A 1 ms sleep can take a few milliseconds on a busy machine, so the last stretch before a frame is spun
    // instead (polling input every quarter of a millisecond), which keeps frames on time.
    private static readonly long SleepThreshold = Stopwatch.Frequency * 3 / 1000;
    private static readonly long SpinPollInterval = Stopwatch.Frequency / 4000;

    private readonly RaylibPointer pointer;
    private long deadline;

    /// <summary>Creates a pacer that feeds input polls to the pointer.</summary>
    public FramePacer(RaylibPointer pointer) => this.pointer = pointer;

    /// <summary>Whether the player asked the window to close (close button, window manager, Esc) at any poll so far.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Polls input once and keeps what the poll saw.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>Keeps what the last input poll saw (raylib's own, in <c>EndDrawing</c>, included): a press, a close request.</summary>
    public void Latch()
    {
        pointer.Latch();
        if (GameWindow.CloseRequested)
        {
            CloseRequested = true;
        }
    }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="framesPerSecond"/> (0 or less: no wait), polling input
    /// throughout, and returns the time stamp at which the frame starts.
    /// </summary>
    public long WaitForNextFrame(int framesPerSecond)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            Poll();
            deadline = now;
            return Stopwatch.GetTimestamp();
        }

        var period = Stopwatch.Frequency / framesPerSecond;
        if (deadline == 0 || now - deadline > period)
        {
            // Too far behind (a stall, the first frame): start a fresh cadence instead of racing to catch up.
            deadline = now;
        }

        var lastPoll = now;
        while (true)
        {
            var remaining = deadline - now;
            if (remaining <= 0)
            {
                break;
            }

            if (remaining > SleepThreshold)
            {
                Thread.Sleep(1);
                Poll();
                now = Stopwatch.GetTimestamp();
                lastPoll = now;
                continue;
            }

            Thread.SpinWait(64);
            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= SpinPollInterval)
            {
                Poll();
                lastPoll = now;
            }
        }

        // Read input once more right at the start, so the frame sees the latest press.
        Poll();
        deadline += period;
        return now;
    }
}
