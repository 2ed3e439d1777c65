using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>One graphic to draw, in order: where on screen, in which colour, at what scale.</summary>
/// <param name="graphic">The image or text.</param>
/// <param name="canvas">The root canvas it belongs to.</param>
/// <param name="screenRect">Its rectangle in screen pixels, y up from the bottom-left.</param>
/// <param name="color">Its colour with group fades and the button look applied.</param>
/// <param name="scale">Screen pixels per reference unit at this graphic (canvas scale x transform scales); text sizes multiply by its y.</param>
public readonly record struct UiDrawItem(UiGraphic graphic, Canvas canvas, Rect screenRect, Color color, Vec2 scale);

/// <summary>
/// The UI of a world: lays out canvases for drawing and sends presses to buttons. Created by the first canvas
/// that goes live and kept as the world's <see cref="UiSystem"/> service; it listens to
/// <see cref="GameWorld.PointerPressed"/>, which comes before the frame hooks, so the same press still reaches
/// the game's frame hooks through <c>world.input</c>.
/// </summary>
/// <remarks>
/// Order: root canvases by <see cref="Canvas.sortingOrder"/> (ties in creation order), each tree depth first,
/// parents before children, children in order. Later is on top. A press goes to the topmost live, enabled,
/// interactable button under it, unless a graphic marked <see cref="UiGraphic.raycastTarget"/> lies above it.
/// </remarks>
public sealed class UiSystem
{
    // Room for a scene's root canvases, so the first walk in play (headless, the first press) grows nothing.
    private readonly List<Canvas> roots = new(16);
    private List<UiDrawItem>? drawSink;
    private Vec2 hitPoint;
    private UiButton? hitButton;
    private Canvas? hitCanvas;

    private UiSystem(GameWorld world)
    {
        this.world = world;
        world.PointerPressed += OnPointerPressed;
    }

    /// <summary>The world served.</summary>
    public GameWorld world { get; }

    /// <summary>The button the last press clicked, or null if it clicked none.</summary>
    public UiButton? lastClicked { get; private set; }

    /// <summary>The world's UI system, made and registered on first use.</summary>
    public static UiSystem For(GameWorld world)
    {
        var existing = world.GetService<UiSystem>();
        if (existing is not null)
        {
            return existing;
        }

        var made = new UiSystem(world);
        world.SetService(made);
        return made;
    }

    /// <summary>Fills a list (cleared first) with every graphic to draw this frame, back to front.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        drawSink = items;
        try
        {
            Walk();
        }
        finally
        {
            drawSink = null;
        }
    }

    /// <summary>The button a press at a screen point would click, or null.</summary>
    public UiButton? ButtonAt(Vec2 screenPoint) => HitAt(screenPoint, out _);

    /// <summary>Clicks the button under a screen point, if any; returns whether one was clicked.</summary>
    public bool Dispatch(Vec2 screenPoint)
    {
        var button = HitAt(screenPoint, out var canvas);

        // Claimed before the click runs, so a click that opens an overlay does not change who owns this press.
        if (canvas is { claimsPresses: true })
        {
            world.input.ClaimPress();
        }

        lastClicked = button is not null && button.Click() ? button : null;
        return lastClicked is not null;
    }

    /// <summary>The button a press at a point would click, and the canvas of whatever caught the press, if anything did.</summary>
    private UiButton? HitAt(Vec2 screenPoint, out Canvas? canvas)
    {
        hitPoint = screenPoint;
        hitButton = null;
        hitCanvas = null;
        Walk();
        var found = hitButton;
        canvas = hitCanvas;
        hitButton = null;
        hitCanvas = null;
        return found;
    }

    private void OnPointerPressed(Vec2 screenPoint) => Dispatch(screenPoint);

    private void Walk()
    {
        CollectRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            Visit(canvas.gameObject, canvas, canvas.RootLayout(), 1f, true, null);
        }

        roots.Clear();
    }

    private void CollectRoots()
    {
        roots.Clear();
        var all = world.ComponentsOfType(typeof(Canvas));
        for (var i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            if (!c.isActiveAndEnabled || HasCanvasAbove(c))
            {
                continue;
            }

            // Insertion keeps equal sorting orders in creation order.
            var at = roots.Count;
            while (at > 0 && roots[at - 1].sortingOrder > c.sortingOrder)
            {
                at--;
            }

            roots.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
        {
            var above = t.gameObject.GetComponent<Canvas>();
            if (above is not null && above.enabled)
            {
                return true;
            }
        }

        return false;
    }

    private void Visit(GameObject go, Canvas canvas, UiLayout layout, float alpha, bool interactable, UiButton? above)
    {
        var components = go.Components;
        UiButton? button = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r when !ReferenceEquals(go, canvas.gameObject) && go.GetComponent<Canvas>() is null:
                    layout = layout.Child(r);
                    break;
                case UiGroup { enabled: true } g:
                    alpha *= g.alpha;
                    interactable &= g.interactable;
                    break;
                case UiButton { enabled: true } b when button is null:
                    button = b;
                    break;
            }
        }

        var screenRect = layout.ScreenRect;
        if (drawSink is null && button is not null && interactable && button.interactable && screenRect.Contains(hitPoint))
        {
            hitButton = button;
            hitCanvas = canvas;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic { enabled: true } g)
            {
                continue;
            }

            if (drawSink is not null)
            {
                var c = g.color;
                var tint = TintFor(g, button, above, interactable);
                drawSink.Add(new UiDrawItem(g, canvas, screenRect, new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha), layout.scale));
            }
            else if (g.raycastTarget && screenRect.Contains(hitPoint))
            {
                var owner = button ?? go.GetComponentInParent<UiButton>();
                hitButton = owner is { enabled: true, interactable: true } && interactable ? owner : null;
                hitCanvas = canvas;
            }
        }

        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                Visit(child, canvas, layout, alpha, interactable, button ?? above);
            }
        }
    }

    private static Color TintFor(UiGraphic g, UiButton? own, UiButton? above, bool groupInteractable)
    {
        // A button tints the graphic it names, or, naming none, the graphics on its own object.
        var button = own is not null && (own.targetGraphic is null || ReferenceEquals(own.targetGraphic, g)) ? own
            : above is not null && ReferenceEquals(above.targetGraphic, g) ? above
            : null;
        if (button is null)
        {
            return Color.white;
        }

        return groupInteractable ? button.tint : button.disabledTint;
    }
}
