namespace Clearway.Engine.Input;

/// <summary>One reading of the primary pointer since the previous frame.</summary>
public readonly record struct PointerSample(bool Pressed, Vec2 Position, bool Down);

/// <summary>Where pointer readings come from: the window, or a test script.</summary>
public interface IPointerBackend
{
    /// <summary>Reads the pointer once per frame; pixels, y up from the bottom-left.</summary>
    PointerSample Sample();
}

/// <summary>The primary pointer as the game sees it during one frame.</summary>
public sealed class PointerInput
{
    /// <summary>The source of readings; headless by default.</summary>
    public IPointerBackend backend { get; set; } = new ScriptedPointer();

    /// <summary>Whether the primary button was pressed this frame.</summary>
    public bool pressedThisFrame { get; private set; }

    /// <summary>Whether the primary button is held.</summary>
    public bool isDown { get; private set; }

    /// <summary>Pointer position in screen pixels, y growing upward from the bottom-left.</summary>
    public Vec2 position { get; private set; }

    /// <summary>Primary button (0) pressed this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && pressedThisFrame;

    /// <summary>Keeps this frame's press from the frame hooks: something drawn over the game (an ad) took it.</summary>
    internal void ClaimPress() => pressedThisFrame = false;

    internal void Sample()
    {
        var s = backend.Sample();
        pressedThisFrame = s.Pressed;
        isDown = s.Down;
        position = s.Position;
    }
}

/// <summary>A pointer driven by code: presses queued for coming frames. Used headless and by the autoplayer.</summary>
public sealed class ScriptedPointer : IPointerBackend
{
    // Room for a few presses ahead, so the first press queued in play grows nothing.
    private readonly Queue<Vec2> presses = new(8);
    private Vec2 last;

    /// <summary>Queues a press (and release) at a screen point for the next frame that samples.</summary>
    public void Press(Vec2 screenPoint) => presses.Enqueue(screenPoint);

    /// <inheritdoc />
    public PointerSample Sample()
    {
        if (presses.TryDequeue(out var p))
        {
            last = p;
            return new PointerSample(true, p, false);
        }

        return new PointerSample(false, last, false);
    }
}
