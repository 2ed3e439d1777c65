using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Content.Pages;

/// <summary>Small builders for UI objects on the 1080 x 1920 portrait canvas (reference units, y up).</summary>
internal static class PageUi
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);
    public static readonly Vec2 Top = new(0.5f, 1f);
    public static readonly Vec2 TopLeft = new(0f, 1f);
    public static readonly Vec2 TopRight = new(1f, 1f);
    public static readonly Vec2 Bottom = new(0.5f, 0f);
    public static readonly Vec2 Left = new(0f, 0.5f);
    public static readonly Vec2 Right = new(1f, 0.5f);

    /// <summary>A rectangle pinned at one anchor point of its parent, its pivot there too unless given.</summary>
    public static GameObject Node(GameObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var r = go.AddComponent<UiRect>();
        r.anchorMin = anchor;
        r.anchorMax = anchor;
        r.pivot = pivot ?? anchor;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return go;
    }

    /// <summary>A rectangle filling its parent, less an inset on every side.</summary>
    public static GameObject Stretch(GameObject parent, string name, float inset = 0f)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var r = go.AddComponent<UiRect>();
        r.StretchToParent();
        r.sizeDelta = new Vec2(-2f * inset, -2f * inset);
        return go;
    }

    /// <summary>A full-screen page, hidden or shown.</summary>
    public static GameObject Page(GameObject canvas, string name, bool visible)
    {
        var page = Stretch(canvas, name);
        page.SetActive(visible);
        return page;
    }

    /// <summary>An image on an object.</summary>
    public static UiImage Image(GameObject go, Sprite? sprite, Color color, bool preserveAspect = false)
    {
        var image = go.AddComponent<UiImage>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = preserveAspect;
        return image;
    }

    /// <summary>An icon: an image keeping its picture's shape.</summary>
    public static UiImage Icon(GameObject parent, string name, Sprite sprite, Vec2 anchor, Vec2 position, float size) =>
        Image(Node(parent, name, anchor, position, new Vec2(size, size), Center), sprite, Color.white, preserveAspect: true);

    /// <summary>A bold label with a dark rim, filling its object's rectangle.</summary>
    public static UiText Label(GameObject go, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool rim = true)
    {
        var label = go.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = true;
        label.outline = rim;
        label.outlineColor = PageArt.TextRim;
        return label;
    }

    /// <summary>A label in its own rectangle.</summary>
    public static UiText Label(GameObject parent, string name, string text, float fontSize, Color color, Vec2 anchor, Vec2 position, Vec2 size, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Node(parent, name, anchor, position, size, Center), text, fontSize, color, alignment);

    /// <summary>
    /// A push button: a tinted face on a lip with a caption raised off the lip. The face takes the presses and
    /// shows the pressed look.
    /// </summary>
    public static UiButton Button(GameObject go, Color color, string caption, float fontSize, Sprite? glyph = null)
    {
        var face = Image(go, PageArt.Button, color);
        face.raycastTarget = true;
        var button = go.AddComponent<UiButton>();
        button.targetGraphic = face;
        var size = go.GetComponent<UiRect>()!.sizeDelta;

        // The lip takes the bottom of the face, so the caption sits a little above the middle.
        var captionBox = Stretch(go, "Caption");
        var captionRect = captionBox.GetComponent<UiRect>()!;
        captionRect.anchoredPosition = new Vec2(glyph is null ? 0f : size.Y * 0.28f, 6f);
        Label(captionBox, caption, fontSize, Color.white).outlineColor = new Color(0f, 0f, 0f, 0.28f);
        if (glyph is not null)
        {
            var glyphSize = size.Y * 0.52f;
            var icon = Icon(go, "Glyph", glyph, Left, new Vec2(size.Y * 0.62f, 6f), glyphSize);
            icon.color = Color.white;
        }

        return button;
    }

    /// <summary>A translucent rounded panel.</summary>
    public static UiImage Panel(GameObject go, Color color) => Image(go, PageArt.Pill, color);

    /// <summary>
    /// A rounded bar: a dark track and a fill inset in it that grows from the left and keeps its round ends.
    /// Returns the fill.
    /// </summary>
    public static UiImage Bar(GameObject go, Color fillColor, float inset = 9f)
    {
        Image(go, PageArt.Pill, PageArt.Track);
        var fill = Image(Stretch(go, "Fill", inset), PageArt.Pill, fillColor);
        fill.fillMethod = ImageFillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>A rectangle's own rect component.</summary>
    public static UiRect Rect(GameObject go) => go.GetComponent<UiRect>()!;
}
