using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>
/// A resolved UI rectangle: where its pivot lands on screen, how many pixels one of its local units covers,
/// and its rectangle in local units measured from the pivot.
/// </summary>
internal readonly record struct UiLayout(Vec2 pivotScreen, Vec2 scale, Vec2 localMin, Vec2 localSize)
{
    /// <summary>The full screen with one pixel per unit, for rectangles outside any canvas.</summary>
    public static UiLayout Screen(GameWorld world) => new(Vec2.Zero, Vec2.One, Vec2.Zero, world.screenSize);

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect ScreenRect => Rect.FromCorners(pivotScreen + (localMin * scale), pivotScreen + ((localMin + localSize) * scale));

    /// <summary>Lays out a child rectangle inside this one, as anchors, pivot, offset, size and scale say.</summary>
    public UiLayout Child(UiRect r)
    {
        var anchorLo = localMin + (localSize * r.anchorMin);
        var anchorHi = localMin + (localSize * r.anchorMax);
        var size = anchorHi - anchorLo + r.sizeDelta;
        var pivotInParent = anchorLo + ((anchorHi - anchorLo) * r.pivot) + r.anchoredPosition;
        var s = r.transform.localScale;
        return new UiLayout(pivotScreen + (pivotInParent * scale), scale * new Vec2(s.X, s.Y), -size * r.pivot, size);
    }
}
