/*
 * Checks the list of graphics the UI hands over for drawing: its order, what is left out, and the
 * colour and scale worked out for each item.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Tests.Engine.UI;

public sealed class UiDrawOrderTests
{
    [Fact]
    public void Graphics_come_canvas_by_sorting_order_then_depth_first_and_skip_what_is_not_live()
    {
        using var w = new GameWorld();
        // Made before the lower canvas, so creation order alone would give the wrong result.
        var top = UiScene.MakeCanvas(w, sortingOrder: 2, name: "top");
        var bottom = UiScene.MakeCanvas(w, sortingOrder: -1, name: "bottom");
        Image(bottom, "background");
        var page = Image(top, "page");
        Image(page, "title");
        var hidden = Image(page, "hidden");
        Image(hidden, "under hidden");
        // Switches off the object, which also removes the child below it; "switched off" further
        // down disables just the image component.
        hidden.gameObject.SetActive(false);
        Image(page, "switched off").enabled = false;
        Image(top, "overlay");
        // Has the highest order, so it would come last in the list if inactive canvases were not
        // skipped.
        var off = UiScene.MakeCanvas(w, sortingOrder: 9, name: "off");
        Image(off, "on a dead canvas");
        off.gameObject.SetActive(false);

        var items = new List<UiDrawItem>();
        UiSystem.For(w).CollectDrawList(items);

        Assert.Equal(["background", "page", "title", "overlay"], items.Select(i => i.graphic.gameObject.name));
        Assert.Same(bottom, items[0].canvas);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_button_tints_its_graphic()
    {
        using var w = new GameWorld();
        var canvas = UiScene.MakeCanvas(w);
        var page = Image(canvas, "page");
        page.gameObject.AddComponent<UiGroup>().alpha = 0.5f;
        var panel = Image(page, "panel");
        panel.color = new Color(1, 1, 1, 0.8f);
        panel.gameObject.AddComponent<UiGroup>().alpha = 0.5f;
        var button = panel.gameObject.AddComponent<UiButton>();
        button.interactable = false;

        // No frame is run first, so group alphas and the button's tint must already apply when the
        // list is collected.
        var items = new List<UiDrawItem>();
        UiSystem.For(w).CollectDrawList(items);

        Assert.Equal(0.5f, items[0].color.a, 4);
        // The image's own 0.8 is multiplied by both groups, 0.5 x 0.5 = 0.25, and by the alpha of
        // the disabled tint.
        Assert.Equal(0.8f * 0.25f * button.disabledTint.a, items[1].color.a, 4);
        Assert.Equal(button.disabledTint.r, items[1].color.r, 4);
        Assert.Equal(new Vec2(0.5f, 0.5f), items[1].scale);
    }

    private static UiImage Image(Component parent, string name) =>
        UiScene.MakeBox(parent, name, Vec2.Zero, new Vec2(100, 100)).gameObject.AddComponent<UiImage>();
}
