using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Everything on the page side that the game manager shows and plays. Every member is required, so a manager
/// field added here must be given by each scene that builds pages (the game's own and any smaller stand-in), and
/// <see cref="Wire"/> is the one place that hands it over.
/// </summary>
public sealed record ManagerPages
{
    /// <summary>The start page's level caption.</summary>
    public required UiText levelIndicator1 { get; init; }

    /// <summary>The play page's level caption.</summary>
    public required UiText levelIndicator2 { get; init; }

    /// <summary>The first-run hint.</summary>
    public required GameObject tutorialObject { get; init; }

    /// <summary>The sound switch's image.</summary>
    public required UiImage soundImage { get; init; }

    /// <summary>The vibration switch's image.</summary>
    public required UiImage vibrationImage { get; init; }

    /// <summary>The sound switch while sound is on.</summary>
    public required Sprite soundOn { get; init; }

    /// <summary>The sound switch while sound is off.</summary>
    public required Sprite soundOff { get; init; }

    /// <summary>The vibration switch while haptics are on.</summary>
    public required Sprite vibrationOn { get; init; }

    /// <summary>The vibration switch while haptics are off.</summary>
    public required Sprite vibrationOff { get; init; }

    /// <summary>The in-play page of a numbered level.</summary>
    public required GameObject gamePlayPage { get; init; }

    /// <summary>The level's score.</summary>
    public required UiText scoreIndicator { get; init; }

    /// <summary>The balls left.</summary>
    public required UiText totalsBallsText { get; init; }

    /// <summary>The out-of-balls jolt.</summary>
    public required Animator outOfBallsAnim { get; init; }

    /// <summary>The in-play page of the gem rush.</summary>
    public required GameObject gemRushPage { get; init; }

    /// <summary>The gem-rush bar.</summary>
    public required UiImage diamondRushFillAmount { get; init; }

    /// <summary>Collected over target, on the gem-rush page.</summary>
    public required UiText diamondRushTotalIndicator { get; init; }

    /// <summary>The gem-rush counter's pulse.</summary>
    public required Animator diamondPopAnim { get; init; }

    /// <summary>The finish caption.</summary>
    public required GameObject levelCompleteIndicPage { get; init; }

    /// <summary>The page of a failed level.</summary>
    public required GameObject levelFailedPage { get; init; }

    /// <summary>Its next button.</summary>
    public required Animator nextButtonAnim_lf { get; init; }

    /// <summary>The page of a finished numbered level.</summary>
    public required GameObject levelFinishedPage { get; init; }

    /// <summary>Its level reward.</summary>
    public required UiText levelRewardIndicText { get; init; }

    /// <summary>Its bonus.</summary>
    public required UiText bonusRewardIndicText { get; init; }

    /// <summary>Its gem-rush bar.</summary>
    public required UiImage diamondRushFill { get; init; }

    /// <summary>Its next button.</summary>
    public required Animator nextButtonAnim_lc { get; init; }

    /// <summary>The page of a completed gem rush.</summary>
    public required GameObject DiamondRushCompletedPage { get; init; }

    /// <summary>Its diamonds collected.</summary>
    public required UiText diamondsCollectedIndic_Rush { get; init; }

    /// <summary>Its next button.</summary>
    public required Animator nextButtonAnim_gr { get; init; }

    /// <summary>The diamond balance.</summary>
    public required UiText diamondIndicatorText { get; init; }

    /// <summary>The full-screen flash.</summary>
    public required Animator flashAnim { get; init; }

    /// <summary>The full-screen fade.</summary>
    public required Animator fadeOutAnim { get; init; }

    /// <summary>The floating score text.</summary>
    public required Template ScorePlusIndicator { get; init; }

    /// <summary>The floating diamond text.</summary>
    public required Template DiamondPlusIndicator { get; init; }

    /// <summary>The small pick-up burst.</summary>
    public required Template diamondBurst { get; init; }

    /// <summary>The big pick-up burst.</summary>
    public required Template diamondNBigBurst { get; init; }

    /// <summary>The shop's close control.</summary>
    public required GameObject closeButtonShopUI { get; init; }

    /// <summary>The shop's skin buttons, in grid order.</summary>
    public required List<GameObject> shop_select_buttons { get; init; }

    /// <summary>The badges that show an unlock is affordable.</summary>
    public required List<_Manager.Exclamation> exclamations { get; init; }

    /// <summary>Fills the page-side fields of <paramref name="manager"/> and returns it.</summary>
    public _Manager Wire(_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.levelIndicator1 = levelIndicator1;
        manager.levelIndicator2 = levelIndicator2;
        manager.tutorialObject = tutorialObject;
        manager.soundImage = soundImage;
        manager.vibrationImage = vibrationImage;
        manager.soundOn = soundOn;
        manager.soundOff = soundOff;
        manager.vibrationOn = vibrationOn;
        manager.vibrationOff = vibrationOff;
        manager.gamePlayPage = gamePlayPage;
        manager.scoreIndicator = scoreIndicator;
        manager.totalsBallsText = totalsBallsText;
        manager.outOfBallsAnim = outOfBallsAnim;
        manager.gemRushPage = gemRushPage;
        manager.diamondRushFillAmount = diamondRushFillAmount;
        manager.diamondRushTotalIndicator = diamondRushTotalIndicator;
        manager.diamondPopAnim = diamondPopAnim;
        manager.levelCompleteIndicPage = levelCompleteIndicPage;
        manager.levelFailedPage = levelFailedPage;
        manager.nextButtonAnim_lf = nextButtonAnim_lf;
        manager.levelFinishedPage = levelFinishedPage;
        manager.levelRewardIndicText = levelRewardIndicText;
        manager.bonusRewardIndicText = bonusRewardIndicText;
        manager.diamondRushFill = diamondRushFill;
        manager.nextButtonAnim_lc = nextButtonAnim_lc;
        manager.DiamondRushCompletedPage = DiamondRushCompletedPage;
        manager.diamondsCollectedIndic_Rush = diamondsCollectedIndic_Rush;
        manager.nextButtonAnim_gr = nextButtonAnim_gr;
        manager.diamondIndicatorText = diamondIndicatorText;
        manager.flashAnim = flashAnim;
        manager.fadeOutAnim = fadeOutAnim;
        manager.ScorePlusIndicator = ScorePlusIndicator;
        manager.DiamondPlusIndicator = DiamondPlusIndicator;
        manager.diamondBurst = diamondBurst;
        manager.diamondNBigBurst = diamondNBigBurst;
        manager.closeButtonShopUI = closeButtonShopUI;
        manager.shop_select_buttons = shop_select_buttons;
        manager.exclamations = exclamations;
        return manager;
    }
}
