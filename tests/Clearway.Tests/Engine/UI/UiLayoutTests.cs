/*
 * Checks the arithmetic that turns anchors, pivots, offsets and scales into screen pixels, and the
 * image areas that result. Each test sets up a world and a canvas, places rectangles in canvas
 * units and compares the pixel rectangle with one worked out by hand. MakeRect takes the lower and
 * upper anchor, the pivot, the position and the size, where the size is added to the span between
 * the anchors. Rectangles are given as left, bottom, width and height, with y pointing up.
 */
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Tests.Engine.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is 1 at 1080 x 1920. At 1080 x 1080 the width alone gives 1 and the height alone
    /// 1080 / 1920 = 0.5625; halfway is 0.75, the square root of their product, not their average
    /// of 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    public void The_canvas_scale_follows_the_screen_between_width_and_height(float sw, float sh, float match, float scale)
    {
        using var w = new GameWorld { screenSize = new Vec2(sw, sh) };
        var canvas = UiScene.MakeCanvas(w);
        canvas.matchWidthOrHeight = match;

        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(sw / scale, canvas.size.X, 2);
    }

    /// <summary>
    /// The square screen has scale 0.75. There the box centre is (540 + 75, 540 - 37.5) = (615,
    /// 502.5) and its size 150 x 75, so its lower left corner is (540, 465).
    /// </summary>
    public static TheoryData<string, float, float, Rect> Layouts => new()
    {
        // Centred box 200 x 100, moved 100 right and 50 down, on a 540 x 960 screen (half scale).
        { "box", 540, 960, new Rect(270, 430, 100, 50) },
        { "box", 1080, 1080, new Rect(540, 465, 150, 75) },

        // A bar across the top, 150 high, hanging from its top edge.
        { "bar", 540, 960, new Rect(0, 885, 540, 75) },
        { "bar", 1080, 1080, new Rect(0, 967.5f, 1080, 112.5f) },

        // A corner badge anchored to the lower left, 20 units in.
        { "corner", 540, 960, new Rect(10, 10, 40, 40) },
        { "corner", 1080, 1080, new Rect(15, 15, 60, 60) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchored_rectangles_land_on_screen_pixels_at_portrait_and_wider_screens(string which, float sw, float sh, Rect expected)
    {
        using var w = new GameWorld { screenSize = new Vec2(sw, sh) };
        var canvas = UiScene.MakeCanvas(w);
        var rect = which switch
        {
            "box" => UiScene.MakeBox(canvas, "box", new Vec2(100, -50), new Vec2(200, 100)),
            "bar" => UiScene.MakeRect(canvas, "bar", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), Vec2.Zero, new Vec2(0, 150)),
            _ => UiScene.MakeRect(canvas, "corner", Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(20, 20), new Vec2(80, 80)),
        };

        UiScene.AssertRect(expected, rect.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_scale_about_its_pivot()
    {
        using var w = new GameWorld { screenSize = new Vec2(540, 960) };
        var canvas = UiScene.MakeCanvas(w);
        var panel = UiScene.MakeRect(canvas, "panel", new Vec2(0.5f), new Vec2(0.5f), new Vec2(0.5f), new Vec2(0, 400), new Vec2(800, 400));
        // The fill spans the left half and full height of the panel, 400 x 400 units, less 20 each
        // way: 380 x 380 units, or 190 x 190 pixels at half scale.
        var fill = UiScene.MakeRect(panel, "fill", Vec2.Zero, new Vec2(0.5f, 1), Vec2.Zero, Vec2.Zero, new Vec2(-20, -20));

        UiScene.AssertRect(new Rect(70, 580, 190, 190), fill.GetScreenRect());

        // Scaling happens about the panel's pivot at pixel (270, 680), so that point stays put
        // while the lower left corner moves from (70, 580) to (-130, 480).
        panel.transform.localScale = new Vec3(2, 2, 1);
        UiScene.AssertRect(new Rect(-130, 480, 380, 380), fill.GetScreenRect());
        Assert.Equal(new Vec2(270, 680), panel.screenPosition);
    }

    [Fact]
    public void A_plain_object_between_rectangles_passes_its_parents_rectangle_through()
    {
        using var w = new GameWorld();
        var canvas = UiScene.MakeCanvas(w);
        // The page gets no rectangle of its own, so the stretched label must measure itself
        // against the canvas.
        var page = new GameObject("page", w);
        page.transform.SetParent(canvas.transform);
        var fader = page.AddComponent<UiGroup>();
        var label = UiScene.MakeRect(fader, "label", Vec2.Zero, Vec2.One, new Vec2(0.5f), Vec2.Zero, Vec2.Zero);

        UiScene.AssertRect(new Rect(0, 0, 540, 960), label.GetScreenRect());
    }

    [Fact]
    public void An_image_on_an_object_without_a_rectangle_fills_its_parent_when_drawn_and_when_asked()
    {
        using var w = new GameWorld();
        var canvas = UiScene.MakeCanvas(w);
        var panel = UiScene.MakeBox(canvas, "panel", new Vec2(0, 200), new Vec2(600, 300));
        var go = new GameObject("shade", w);
        go.transform.SetParent(panel.transform);
        var shade = go.AddComponent<UiImage>();
        var items = new List<UiDrawItem>();

        UiSystem.For(w).CollectDrawList(items);

        // The shade is the deepest and last object in the tree, so its item is the final one.
        UiScene.AssertRect(panel.GetScreenRect(), items[^1].screenRect);
        UiScene.AssertRect(panel.GetScreenRect(), shade.rect.GetScreenRect());
    }

    /// <summary>
    /// The last two points lie outside the parent, which shows that the conversion also succeeds
    /// there.
    /// </summary>
    [Theory]
    [InlineData(270, 480)]
    [InlineData(30, 900)]
    [InlineData(500, 15)]
    public void A_screen_point_converted_into_a_parent_and_used_as_anchored_position_puts_the_child_there(float x, float y)
    {
        using var w = new GameWorld { screenSize = new Vec2(540, 960) };
        var canvas = UiScene.MakeCanvas(w);
        var parent = UiScene.MakeBox(canvas, "parent", new Vec2(-60, 120), new Vec2(600, 900));
        parent.transform.localScale = new Vec3(1.5f, 1.5f, 1);
        var diamond = UiScene.MakeBox(parent, "diamond", Vec2.Zero, new Vec2(40, 40));

        // For (270, 480) the parent's centre is at pixel (240, 540). The difference (30, -60)
        // divided by the total scale 0.5 x 1.5 = 0.75 gives (40, -80), measured from the centre,
        // where the diamond is anchored too.
        Assert.True(parent.ScreenPointToLocalPoint(new Vec2(x, y), out var local));
        diamond.anchoredPosition = local;

        Assert.True(Vec2.Distance(new Vec2(x, y), diamond.screenPosition) < 1e-3f, $"diamond at {diamond.screenPosition}");
        Assert.True(Vec2.Distance(new Vec2(x, y), diamond.GetScreenRect().center) < 1e-3f);
    }

    /// <summary>
    /// NaN needs its own row because Math.Clamp would return it unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_to_one(float set, float read)
    {
        using var world = new GameWorld();
        var image = new GameObject("bar", world).AddComponent<UiImage>();

        image.fillAmount = set;

        Assert.Equal(read, image.fillAmount);
    }

    /// <summary>
    /// The full bar is (100, 200, 400, 50) in pixels. Origin 0 keeps the left or bottom quarter;
    /// origin 1 keeps the opposite one, so x starts at 100 + 300 = 400 or y at 200 + 37.5 = 237.5.
    /// With no fill method the amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0, 100, 200, 100, 50)]
    [InlineData(ImageFillMethod.Horizontal, 1, 400, 200, 100, 50)]
    [InlineData(ImageFillMethod.Vertical, 0, 100, 200, 400, 12.5f)]
    [InlineData(ImageFillMethod.Vertical, 1, 100, 237.5f, 400, 12.5f)]
    [InlineData(ImageFillMethod.None, 0, 100, 200, 400, 50)]
    public void A_quarter_fill_draws_the_quarter_on_the_side_of_its_origin(ImageFillMethod method, int origin, float x, float y, float width, float height)
    {
        using var w = new GameWorld { screenSize = new Vec2(540, 960) };
        var canvas = UiScene.MakeCanvas(w);
        var rect = UiScene.MakeRect(canvas, "bar", Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(200, 400), new Vec2(800, 100));
        var image = rect.gameObject.AddComponent<UiImage>();
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;

        var (screen, uv) = image.GetFilledArea();

        UiScene.AssertRect(new Rect(x, y, width, height), screen);
        // The texture area is cut by the same fraction along the same axis, so the picture is
        // cropped rather than squeezed.
        Assert.Equal(method == ImageFillMethod.None ? 1f : 0.25f, method == ImageFillMethod.Vertical ? uv.height : uv.width);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_and_centres_it()
    {
        using var w = new GameWorld { screenSize = new Vec2(540, 960) };
        var canvas = UiScene.MakeCanvas(w);
        var rect = UiScene.MakeRect(canvas, "icon", Vec2.Zero, Vec2.Zero, Vec2.Zero, Vec2.Zero, new Vec2(400, 200));
        var image = rect.gameObject.AddComponent<UiImage>();
        // The sprite is half as wide as it is tall. In a 200 x 100 pixel rectangle the height
        // limits it to 50 x 100, leaving (200 - 50) / 2 = 75 pixels on each side.
        image.sprite = new Sprite(new Texture(10, 20));
        image.preserveAspect = true;

        UiScene.AssertRect(new Rect(75, 0, 50, 100), image.GetDrawRect());
    }
}
