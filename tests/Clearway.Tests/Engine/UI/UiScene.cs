/*
 * Builds canvases, rectangles and buttons for UI tests and compares rectangles. Boxes and buttons
 * all go through MakeRect, which takes the world from the parent, so a canvas has to be made
 * first.
 */
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Tests.Engine.UI;

/// <summary>Builds small UI trees on a headless world.</summary>
internal static class UiScene
{
    public static Canvas MakeCanvas(GameWorld w, int sortingOrder = 0, string name = "canvas")
    {
        var go = new GameObject(name, w);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static UiRect MakeRect(Component parent, string name, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        var go = new GameObject(name, parent.world);
        // The parent is set before the layout values, and without keeping the world position, so
        // the anchors and offsets below are read relative to the parent.
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var r = go.AddComponent<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = anchoredPosition;
        r.sizeDelta = sizeDelta;
        return r;
    }

    /// <summary>A centre-anchored rectangle of a size at an offset from its parent's centre.</summary>
    public static UiRect MakeBox(Component parent, string name, Vec2 offset, Vec2 size) =>
        MakeRect(parent, name, new Vec2(0.5f), new Vec2(0.5f), new Vec2(0.5f), offset, size);

    /// <summary>
    /// A click appends the button's name to the caller's list. Buttons that share one list
    /// therefore record both the order of clicks and any repeats.
    /// </summary>
    public static UiButton MakeButton(Component parent, string name, Vec2 offset, Vec2 size, List<string> clicks)
    {
        var rect = MakeBox(parent, name, offset, size);
        rect.gameObject.AddComponent<UiImage>();
        var button = rect.gameObject.AddComponent<UiButton>();
        button.onClick = () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Compares position and size separately, with the tolerance itself still passing. A NaN in
    /// either rectangle fails the check.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
