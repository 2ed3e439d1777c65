using Clearway.Desktop.Window;
using Clearway.Engine.Input;
using Raylib_cs;

namespace Clearway.Desktop.Input;

/// <summary>
/// The primary pointer from the window: the left mouse button, or the first touch where one is reported.
/// Raylib only notices a press when two input polls see different button states, so a quick click can fall
/// between two frames; <see cref="Latch"/> runs after every poll (the frame pacer polls about once a millisecond
/// while it waits) and keeps each press until a frame takes it.
/// </summary>
internal sealed class RaylibPointer : IPointerBackend
{
    private const int Capacity = 8;

    private readonly Vec2[] pending = new Vec2[Capacity];
    private int head;
    private int count;
    private bool wasDown;
    private Vec2 lastPosition;

    /// <summary>The picture placement the pointer maps through; updated when the window changes size.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    /// <summary>Presses waiting for a frame to take them.</summary>
    public int PendingPresses => count;

    /// <summary>Looks at the state the last input poll left and keeps a new press. Allocation-free.</summary>
    public void Latch()
    {
        var touches = Raylib.GetTouchPointCount();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var down = mouseDown || touches > 0;

        // The edge is judged against this pointer's own last look, so looking twice after one poll cannot count twice.
        var pressed = down && !wasDown;
        wasDown = down;

        var windowPoint = touches > 0 && !mouseDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var inside = Letterbox.TryMapPointer(windowPoint, out var screenPoint);
        lastPosition = screenPoint;

        // A press on the bars beside the picture touches nothing in the game.
        if (pressed && inside)
        {
            Enqueue(screenPoint);
        }
    }

    /// <summary>Queues a press at a game screen point, as if the window had reported it.</summary>
    public void Enqueue(Vec2 screenPoint)
    {
        if (count == Capacity)
        {
            // A burst this long within a few frames is noise; the oldest press goes.
            head = (head + 1) % Capacity;
            count--;
        }

        pending[(head + count) % Capacity] = screenPoint;
        count++;
    }

    /// <inheritdoc />
    public PointerSample Sample()
    {
        if (count > 0)
        {
            var p = pending[head];
            head = (head + 1) % Capacity;
            count--;
            return new PointerSample(true, p, wasDown);
        }

        return new PointerSample(false, lastPosition, wasDown);
    }
}
