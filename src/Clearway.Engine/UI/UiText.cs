using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Engine.UI;

/// <summary>A text label placed in its rectangle by <see cref="alignment"/>.</summary>
public sealed class UiText : UiGraphic
{
    /// <summary>The text; "\n" starts a new line.</summary>
    public string text = string.Empty;

    /// <summary>Letter height in reference units (scaled with the canvas).</summary>
    public float fontSize = 48f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Heavy letters.</summary>
    public bool bold = true;

    /// <summary>Draw a dark rim around the letters so they read over the 3D scene.</summary>
    public bool outline;

    /// <summary>Colour of the rim.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
}
