using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Gameplay;

/// <summary>A numbered line of the bonus area; the runner collects its value if it comes to rest on it.</summary>
public sealed class ColoredPlatform : Component
{
    /// <summary>Shows "+" and the value.</summary>
    public TextMesh3D myTextMesh = null!;

    /// <summary>The line's bonus value.</summary>
    public int myValue;

    /// <summary>Numbers the line.</summary>
    public void setValue(int value)
    {
        myValue = value;
        myTextMesh.text = NumberTexts.Plus(value);
    }
}
