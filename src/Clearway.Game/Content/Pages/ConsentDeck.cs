using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Keeps the open privacy pop-ups stacked one behind another, the front one lowest with the titles of the others
/// showing above it. When the front one is answered the next slides forward into its place, and it takes presses
/// only once it has settled there, so a quick second tap meant for the answered question never answers the next.
/// </summary>
public sealed class ConsentDeck : Component
{
    /// <summary>The pop-ups, front first.</summary>
    public GameObject[] popups = [];

    /// <summary>Each pop-up's card, in the same order.</summary>
    public UiRect[] cards = [];

    /// <summary>Each card's group, which locks its controls while it is not settled in front.</summary>
    public UiGroup[] groups = [];

    /// <summary>Height of the front card's place.</summary>
    public float frontY;

    /// <summary>How much higher each card behind stands.</summary>
    public float stagger = 120f;

    /// <summary>Seconds a card must stand in front before it takes presses.</summary>
    public float settleSeconds = 0.35f;

    /// <summary>Share of the way to its place a card moves in a second of frame time.</summary>
    public float slideRate = 14f;

    private float[] frontFor = [];

    /// <summary>Whether the front card takes presses.</summary>
    public bool frontSettled { get; private set; }

    /// <summary>Puts each card at its place in a full stack, so the first frame already shows them stacked.</summary>
    public void Arrange()
    {
        frontFor = new float[popups.Length];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].anchoredPosition = new Vec2(cards[i].anchoredPosition.X, frontY + (i * stagger));
            groups[i].interactable = false;
        }
    }

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        var dt = time.deltaTime;
        var depth = 0;
        frontSettled = false;
        for (var i = 0; i < popups.Length; i++)
        {
            var popup = popups[i];
            if (popup.destroyed || !popup.activeSelf)
            {
                frontFor[i] = 0f;
                continue;
            }

            var card = cards[i];
            var target = frontY + (depth * stagger);
            var y = card.anchoredPosition.Y;
            y += (target - y) * Math.Min(1f, dt * slideRate);
            if (MathF.Abs(target - y) < 1f)
            {
                y = target;
            }

            card.anchoredPosition = new Vec2(card.anchoredPosition.X, y);
            frontFor[i] = depth == 0 ? frontFor[i] + dt : 0f;
            var settled = depth == 0 && y == target && frontFor[i] >= settleSeconds;
            groups[i].interactable = settled;
            frontSettled |= settled;
            depth++;
        }
    }
}
