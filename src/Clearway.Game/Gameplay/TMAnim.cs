using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay;

/// <summary>Fades the floating score text: its animation clip drives <see cref="alpha"/>, applied every frame.</summary>
public sealed class TMAnim : Component
{
    /// <summary>Opacity to apply, 0..1.</summary>
    public float alpha;

    /// <summary>Whether <see cref="alpha"/> is applied every frame.</summary>
    public bool canAnimate;

    /// <summary>The text whose colour is set.</summary>
    public TextMesh3D myTextMesh = null!;

    /// <summary>Colour of an ordinary score.</summary>
    public Color normalColor;

    /// <summary>Colour of a special score.</summary>
    public Color speacialColor;

    /// <summary>Gives the text the ordinary colour.</summary>
    public void applyNormalColor() => myTextMesh.color = normalColor;

    /// <summary>Gives the text the special colour.</summary>
    public void applySpecialColor() => myTextMesh.color = speacialColor;

    /// <summary>Applies the animated opacity, keeping the text's red, green and blue.</summary>
    protected internal override void onFrame()
    {
        if (canAnimate)
        {
            myTextMesh.color = myTextMesh.color.WithAlpha(alpha);
        }
    }
}
