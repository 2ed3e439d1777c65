using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>Something the window draws on a canvas, filling its object's <see cref="UiRect"/>.</summary>
public abstract class UiGraphic : Component
{
    private UiRect? rectValue;

    /// <summary>Colour (tint), alpha included.</summary>
    public Color color = Color.white;

    /// <summary>
    /// Whether a press on it is caught: it goes to the button it belongs to (on its object or above it), and
    /// otherwise stops there, so panels can shield the buttons under them. Off by default.
    /// </summary>
    public bool raycastTarget;

    /// <summary>The rectangle it fills; an object without one is given one that fills its parent, as it is drawn.</summary>
    public UiRect rect => rectValue ??= UiRect.OnObject(gameObject);
}
