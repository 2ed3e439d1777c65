using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;

namespace Clearway.Game.Autoplay;

/// <summary>
/// The autoplayer's answers to the privacy questions of a first run: it agrees to the question in front, one
/// press at a time with a pause between, as a player reading each would, until none is left. Presses go
/// through the autoplayer's own press, which only presses a control where it can be seen.
/// </summary>
internal sealed class ConsentAnswerer(Func<UiButton, bool> press)
{
    /// <summary>Seconds between two answers.</summary>
    public const float AnswerDelay = 0.5f;

    private double answeredAt = double.NegativeInfinity;

    /// <summary>Questions answered so far.</summary>
    public int answers { get; private set; }

    /// <summary>
    /// Presses the agree control of the front question when one is showing; returns whether one is showing, in
    /// which case nothing else of the scene can be pressed yet.
    /// </summary>
    public bool Answer(PageParts? pages, double now)
    {
        if (pages?.consent is not { } consent || Front(consent) is not { } agree)
        {
            return false;
        }

        if (now - answeredAt >= AnswerDelay && press(agree))
        {
            answeredAt = now;
            answers++;
        }

        return true;
    }

    /// <summary>The agree control of the question in front (COPPA, then GDPR, then CCPA), or null when none is showing.</summary>
    private static UiButton? Front(ConsentParts consent) =>
        IsUp(consent.coppaPopup) ? consent.coppaAgree
        : IsUp(consent.gdprPopup) ? consent.gdprAgree
        : IsUp(consent.ccpaPopup) ? consent.ccpaAgree
        : null;

    private static bool IsUp(GameObject popup) => !popup.destroyed && popup.activeInHierarchy;
}
