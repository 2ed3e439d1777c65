using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>
/// A UI rectangle laid out against its parent rectangle, in reference units, the way a RectTransform is: the
/// anchors mark fractions of the parent, the pivot is the rectangle's own fixed point, <see cref="anchoredPosition"/>
/// moves the pivot away from the anchor point, and <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// The transform's local scale scales the rectangle (and everything under it) about the pivot; its position and
/// rotation are not used. Objects without a UiRect between two rectangles pass the parent's rectangle through.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor as fractions of the parent (0,0 its lower-left corner).</summary>
    public Vec2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as fractions of the parent.</summary>
    public Vec2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The rectangle's own fixed point as fractions of its size (0.5,0.5 its centre).</summary>
    public Vec2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vec2 anchoredPosition;

    /// <summary>Size beyond the span of the anchors, in reference units (the plain size when the anchors meet).</summary>
    public Vec2 sizeDelta = new(100, 100);

    /// <summary>The rectangle in its own units, measured from its pivot.</summary>
    public Rect rect
    {
        get
        {
            var l = Resolve();
            return new Rect(l.localMin.X, l.localMin.Y, l.localSize.X, l.localSize.Y);
        }
    }

    /// <summary>Screen pixels of the pivot (y up from the bottom-left): the rectangle's screen position.</summary>
    public Vec2 screenPosition => Resolve().pivotScreen;

    /// <summary>The canvas this rectangle belongs to, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Makes the rectangle fill its parent exactly.</summary>
    public void StretchToParent()
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        anchoredPosition = Vec2.Zero;
        sizeDelta = Vec2.Zero;
    }

    /// <summary>The rectangle in screen pixels, y up from the bottom-left, after every parent's layout and scale.</summary>
    public Rect GetScreenRect() => Resolve().ScreenRect;

    /// <summary>Whether a screen point lies on the rectangle.</summary>
    public bool Contains(Vec2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>
    /// Converts a screen point into this rectangle's local units, measured from its pivot; false (and zero) when
    /// the rectangle is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vec2 screenPoint, out Vec2 localPoint)
    {
        var l = Resolve();
        if (l.scale.X == 0f || l.scale.Y == 0f)
        {
            localPoint = Vec2.Zero;
            return false;
        }

        localPoint = (screenPoint - l.pivotScreen) / l.scale;
        return true;
    }

    /// <summary>The object's rectangle, or a new one filling the parent (how an object without one is laid out).</summary>
    internal static UiRect OnObject(GameObject go)
    {
        var existing = go.GetComponent<UiRect>();
        if (existing is not null)
        {
            return existing;
        }

        var made = go.AddComponent<UiRect>();
        made.StretchToParent();
        return made;
    }

    internal UiLayout Resolve()
    {
        var ownCanvas = gameObject.GetComponent<Canvas>();
        if (ownCanvas is not null)
        {
            return ownCanvas.RootLayout();
        }

        return ParentLayout(transform.parent).Child(this);
    }

    private UiLayout ParentLayout(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            var c = go.GetComponent<Canvas>();
            if (c is not null)
            {
                return c.RootLayout();
            }

            var r = go.GetComponent<UiRect>();
            if (r is not null)
            {
                return r.Resolve();
            }
        }

        return UiLayout.Screen(world);
    }
}
