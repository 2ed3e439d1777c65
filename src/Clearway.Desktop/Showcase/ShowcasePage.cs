/*
 * Builds the showcase's interface once, as a tree of UI objects under one canvas, and leaves all
 * later change to the director. Build works from the page root down: Node places an object under
 * its parent, Stretch is a Node that fills its parent, and Image and Text each add one visible
 * component and return it for further settings. Parts that change are stored in the director's
 * fields, and clicks return to it through the buttons' onClick. A second call would build a second
 * page and point the director at that one.
 */
using Clearway.Engine;

namespace Clearway.Desktop.Showcase;

/// <summary>The showcase's UI page, laid out on a 1080 x 1920 portrait canvas.</summary>
internal static class ShowcasePage
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, x from the left and y from the bottom, so
    /// offsets down from a top anchor are negative.
    /// </summary>
    private static readonly Vec2 TopLeft = new(0f, 1f);
    private static readonly Vec2 TopCenter = new(0.5f, 1f);
    private static readonly Vec2 TopRight = new(1f, 1f);
    private static readonly Vec2 BottomCenter = new(0.5f, 0f);

    /// <summary>Builds the page and hands its live parts to the director.</summary>
    public static void Build(GameWorld world, ShowcaseDirector director)
    {
        // Radius 24 gives a 52-pixel texture with 25-pixel borders, so only the middle 2 pixels
        // stretch and one sprite serves pills of different widths.
        var rounded = ShowcaseArt.RoundedSprite();
        var circle = ShowcaseArt.RoundedSprite(32, sliced: false);
        var page = new GameObject("Page", world);
        page.AddComponent<Canvas>().referenceResolution = new Vec2(1080f, 1920f);
        var root = page.transform;
        var white = Color.white;
        var rim = new Color(0.05f, 0.1f, 0.25f, 0.45f);

        var title = Text(Node(world, root, "Title", TopCenter, TopCenter, new Vec2(0f, -170f), new Vec2(1000f, 150f)), "LEVEL 7", 96f, white);
        title.outline = true;
        title.outlineColor = rim;

        // The progress bar: a dark pill, a gold fill that keeps its round ends, the percent on top.
        var bar = Node(world, root, "Bar", TopCenter, TopCenter, new Vec2(0f, -320f), new Vec2(820f, 64f));
        Image(bar, rounded, ShowcaseArt.Panel);
        var fill = Image(Stretch(world, bar.transform, "Fill", 8f), rounded, ShowcaseArt.Gold);
        fill.fillMethod = ImageFillMethod.Horizontal;
        fill.fillAmount = 0f;
        // The starting text is a placeholder: the director's shownPercent begins at -1, so its
        // first frame writes the label whatever the value.
        var percent = Text(Stretch(world, bar.transform, "Percent", 0f), "0%", 30f, white);
        percent.outline = true;
        percent.outlineColor = rim;
        director.barFill = fill;
        director.barLabel = percent;

        var score = Node(world, root, "Score", TopLeft, TopLeft, new Vec2(40f, -40f), new Vec2(330f, 90f), pivot: TopLeft);
        Image(score, rounded, ShowcaseArt.Panel);
        director.scoreLabel = Text(Stretch(world, score.transform, "Label", 0f), "SCORE 0", 36f, white);

        // A round timer in the corner that sweeps once per bar cycle.
        var dial = Node(world, root, "Dial", new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-40f, 30f), new Vec2(84f, 84f), pivot: new Vec2(1f, 0f));
        Image(dial, circle, ShowcaseArt.Panel);
        var ring = Image(Stretch(world, dial.transform, "Sweep", 10f), circle, ShowcaseArt.Gold);
        ring.fillMethod = ImageFillMethod.Radial360;
        ring.fillOrigin = 2;
        director.ring = ring;

        var diamonds = Node(world, root, "Diamonds", TopRight, TopRight, new Vec2(-40f, -40f), new Vec2(300f, 90f), pivot: TopRight);
        Image(diamonds, rounded, ShowcaseArt.Panel);
        Image(Node(world, diamonds.transform, "Icon", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(50f, 0f), new Vec2(60f, 60f)), ShowcaseArt.DiamondSprite(), white).preserveAspect = true;
        // The anchors span the pill, so the size is a difference: 300 - 100 = 200 wide. Shifted 40
        // right, it runs from x = 90 to 290, clear of the icon, which ends at 80.
        var count = Text(Node(world, diamonds.transform, "Count", new Vec2(0f, 0f), new Vec2(1f, 1f), new Vec2(40f, 0f), new Vec2(-100f, 0f)), "1250", 40f, white);
        count.alignment = TextAnchor.MiddleCenter;

        var sound = Node(world, root, "Sound", new Vec2(0f, 0f), new Vec2(0f, 0f), new Vec2(40f, 40f), new Vec2(250f, 64f), pivot: new Vec2(0f, 0f));
        // The image takes the click for the button on the same object. The director throws a ball
        // only when the UI system's lastClicked is null, so a press on a button is kept apart from
        // one on the course.
        Image(sound, rounded, ShowcaseArt.Panel).raycastTarget = true;
        // Only toggleSound rewrites this label, so the starting text holds as long as the listener
        // volume starts above zero.
        director.soundLabel = Text(Stretch(world, sound.transform, "Label", 0f), "SOUND ON", 24f, white);
        sound.AddComponent<UiButton>().onClick = director.toggleSound;

        var drop = Node(world, root, "Drop", BottomCenter, BottomCenter, new Vec2(0f, 190f), new Vec2(660f, 150f), pivot: BottomCenter);
        Image(drop, rounded, ShowcaseArt.ButtonRed).raycastTarget = true;
        var dropLabel = Text(Stretch(world, drop.transform, "Label", 0f), "DROP BLOCKS", 54f, white);
        dropLabel.outline = true;
        dropLabel.outlineColor = new Color(0.5f, 0.05f, 0.08f, 0.35f);
        var button = drop.AddComponent<UiButton>();
        // The blocks are looked up at the click, so they may be registered with the director after
        // the page is built.
        button.onClick = director.dropBlocks;

        var hint = Text(Node(world, root, "Hint", BottomCenter, BottomCenter, new Vec2(0f, 120f), new Vec2(1000f, 60f)), "CLICK THE COURSE TO THROW", 30f, new Color(1f, 1f, 1f, 0.9f));
        hint.outline = true;
        hint.outlineColor = rim;

        // A black cover over everything that fades away as the scene starts.
        var cover = Stretch(world, root, "Cover", 0f);
        Image(cover, null, Color.black);
        // The director lowers this group's alpha from 1 to 0 over 0.6 seconds, then deactivates
        // the object.
        director.cover = cover.AddComponent<UiGroup>();
    }

    /// <summary>
    /// Position runs from the anchor to the pivot, which is the centre unless given: the title's
    /// centre lies 170 below the top edge, so its 150 height covers 95 to 245.
    /// </summary>
    private static GameObject Node(GameWorld world, Transform parent, string name, Vec2 anchorMin, Vec2 anchorMax, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var go = new GameObject(name, world);
        go.transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot ?? new Vec2(0.5f, 0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// The inset is taken off both sides, hence the factor -2: 8 inside the 820 x 64 bar leaves 804
    /// x 48.
    /// </summary>
    private static GameObject Stretch(GameWorld world, Transform parent, string name, float inset)
    {
        var go = Node(world, parent, name, Vec2.Zero, Vec2.One, Vec2.Zero, new Vec2(-2f * inset, -2f * inset));
        return go;
    }

    /// <summary>
    /// The rounded sprites are white, so the colour gives them their shade; the diamond has its own
    /// blues and is passed white.
    /// </summary>
    private static UiImage Image(GameObject go, Sprite? sprite, Color color)
    {
        var image = go.AddComponent<UiImage>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    private static UiText Text(GameObject go, string text, float size, Color color)
    {
        var label = go.AddComponent<UiText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }
}
