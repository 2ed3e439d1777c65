using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a UI tree laid out in reference units and scaled to the screen, as a
/// "scale with screen size" canvas does. Its own rectangle is always the whole screen. Canvases draw in
/// <see cref="sortingOrder"/> (higher on top); a canvas under another canvas is part of that one's tree.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout is designed for, in reference units (portrait phone).</summary>
    public Vec2 referenceResolution = new(1080, 1920);

    /// <summary>Draw order among canvases: higher is drawn later, on top, and gets clicks first.</summary>
    public int sortingOrder;

    /// <summary>
    /// Whether a press caught by this canvas (by a button or a graphic that takes presses) stays with it: the
    /// game's frame hooks then see no press that frame. For overlays such as ads, whose taps must not reach play.
    /// </summary>
    public bool claimsPresses;

    /// <summary>
    /// How the scale follows the screen: 0 keeps the reference width across the screen, 1 the reference height,
    /// 0.5 a balance of the two (the log-average), which keeps a portrait layout whole on narrower and wider screens.
    /// </summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per reference unit for the world's current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = world.screenSize;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            {
                return 1f;
            }

            var byWidth = MathF.Log2(screen.X / referenceResolution.X);
            var byHeight = MathF.Log2(screen.Y / referenceResolution.Y);
            var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * m));
        }
    }

    /// <summary>Size of the whole screen in reference units.</summary>
    public Vec2 size => world.screenSize / scaleFactor;

    /// <summary>The screen in pixels (the canvas covers all of it).</summary>
    public Rect screenRect => new(0, 0, world.screenSize.X, world.screenSize.Y);

    internal override void EngineActivated() => UiSystem.For(world);

    internal UiLayout RootLayout()
    {
        var s = scaleFactor;
        return new UiLayout(Vec2.Zero, new Vec2(s, s), Vec2.Zero, world.screenSize / s);
    }
}
