using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Services;

namespace Clearway.Game.Content.Pages;

/// <summary>The privacy questions, the options panel and the ad test panel of one load of the game scene.</summary>
public sealed class ConsentParts
{
    /// <summary>The object carrying the five components.</summary>
    public required GameObject privacy { get; init; }

    /// <summary>The ad test panel's component, which owns the console.</summary>
    public required AdsManager ads { get; init; }

    /// <summary>Keeps the open pop-ups stacked and lets only the settled front one take presses.</summary>
    public required ConsentDeck stack { get; init; }

    /// <summary>The COPPA question.</summary>
    public required COPPA coppa { get; init; }

    /// <summary>The GDPR question.</summary>
    public required GDPR gdpr { get; init; }

    /// <summary>The CCPA question.</summary>
    public required CCPA ccpa { get; init; }

    /// <summary>The options panel's component.</summary>
    public required Options options { get; init; }

    /// <summary>The start page's settings control, which opens the options panel.</summary>
    public required UiButton settingsButton { get; init; }

    /// <summary>The COPPA pop-up, in front while all three are open.</summary>
    public required GameObject coppaPopup { get; init; }

    /// <summary>The GDPR pop-up.</summary>
    public required GameObject gdprPopup { get; init; }

    /// <summary>The CCPA pop-up, at the back.</summary>
    public required GameObject ccpaPopup { get; init; }

    /// <summary>The COPPA pop-up's agree control.</summary>
    public required UiButton coppaAgree { get; init; }

    /// <summary>The COPPA pop-up's decline control.</summary>
    public required UiButton coppaDecline { get; init; }

    /// <summary>The GDPR pop-up's agree control.</summary>
    public required UiButton gdprAgree { get; init; }

    /// <summary>The GDPR pop-up's decline control.</summary>
    public required UiButton gdprDecline { get; init; }

    /// <summary>The CCPA pop-up's agree control.</summary>
    public required UiButton ccpaAgree { get; init; }

    /// <summary>The CCPA pop-up's decline control.</summary>
    public required UiButton ccpaDecline { get; init; }

    /// <summary>The options panel.</summary>
    public required GameObject optionsPanel { get; init; }

    /// <summary>The ad test panel.</summary>
    public required GameObject testPanel { get; init; }

    /// <summary>The options panel's control that opens the ad test panel.</summary>
    public required UiButton testPanelButton { get; init; }
}
