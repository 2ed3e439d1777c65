using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when a press lands on its rectangle and nothing clickable lies on
/// top. It looks pressed for a moment after a click and dimmed while not interactable; the window applies
/// <see cref="tint"/> to <see cref="targetGraphic"/> (or to the graphics on the button's own object).
/// </summary>
public sealed class UiButton : Component
{
    private UiRect? rectValue;
    private double pressedUntil = double.NegativeInfinity;

    /// <summary>What a click does.</summary>
    public Action? onClick;

    /// <summary>Whether it takes clicks; a button that does not lets presses through to what lies under it.</summary>
    public bool interactable = true;

    /// <summary>The graphic tinted by the button's look, or null for the graphics on its own object.</summary>
    public UiGraphic? targetGraphic;

    /// <summary>Seconds the pressed look lasts after a click.</summary>
    public float pressedDuration = 0.12f;

    /// <summary>Tint at rest.</summary>
    public Color normalTint = Color.white;

    /// <summary>Tint while pressed.</summary>
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The rectangle that takes presses; an object without one is given one that fills its parent, as it is hit.</summary>
    public UiRect rect => rectValue ??= UiRect.OnObject(gameObject);

    /// <summary>Whether the pressed look is showing.</summary>
    public bool pressed => world.time.timeAsDouble < pressedUntil;

    /// <summary>The colour multiplier for the look now.</summary>
    public Color tint => !interactable ? disabledTint : pressed ? pressedTint : normalTint;

    /// <summary>Clicks the button as a press on it would, if it is live and interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!isActiveAndEnabled || !interactable)
        {
            return false;
        }

        pressedUntil = world.time.timeAsDouble + pressedDuration;
        if (onClick is null)
        {
            return true;
        }

        if (world.rethrowHookExceptions)
        {
            onClick();
            return true;
        }

        try
        {
            onClick();
        }
        catch (Exception e)
        {
            log.Error($"UiButton on \"{gameObject.name}\" click failed: {e.GetType().Name}: {e.Message}");
        }

        return true;
    }
}
