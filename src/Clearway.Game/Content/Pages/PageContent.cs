using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Runner;
using Clearway.Game.Services;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The user interface of the game scene: one portrait canvas (1080 x 1920 reference units) holding the start
/// page, the in-play pages, the end pages, the diamond counter, the diamond flight and the flash and fade
/// overlays, plus the floating plus texts and pick-up bursts. It fills every interface field of the manager and
/// the runner's progress marker.
/// </summary>
/// <remarks>
/// Children of the canvas draw in order, so the order below is the stacking: the flash at the back, the play
/// pages, the end pages over them, the diamond counter over the end pages (the flight lands on it), the fade on top of all.
/// </remarks>
public static partial class PageContent
{
    /// <summary>The layout's design size.</summary>
    public static readonly Vec2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Builds the pages on the world side of the game scene, before its first frame.</summary>
    public static PageParts Build(GameWorld world, WorldParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Build(world, parts.manager, parts.player, parts.haptics);
    }

    /// <summary>
    /// Builds the pages for a manager and its runner; every control gives the touch haptic through
    /// <paramref name="haptics"/> when there is one.
    /// </summary>
    public static PageParts Build(GameWorld world, _Manager manager, Player player, HapticManager? haptics = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(player);

        var canvasObject = new GameObject("Canvas", world);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = ReferenceResolution;

        // Half way between keeping the width and keeping the height: the portrait layout stays whole on
        // taller phones and on squarer tablets alike.
        canvas.matchWidthOrHeight = 0.5f;

        // The flash lights the course only: every page and counter is drawn over it and stays readable.
        var flash = BuildFlash(canvasObject, out var flashAnim);
        var play = BuildGamePlayPage(canvasObject, manager, player);
        var rush = BuildGemRushPage(canvasObject, manager);
        var complete = BuildLevelCompleteIndicator(canvasObject);
        var tutorial = BuildTutorial(canvasObject, manager);
        var start = BuildStartPage(canvasObject, manager);
        var shop = BuildShopPage(canvasObject, manager, start.page, haptics);
        var failed = BuildFailedPage(canvasObject);
        var finished = BuildFinishedPage(canvasObject);
        var rushDone = BuildRushCompletedPage(canvasObject);
        var hud = BuildHud(canvasObject);
        var burst = BuildFlight(canvasObject, hud, finished, rushDone);
        var consent = BuildConsent(canvasObject, start.page, haptics);
        var fade = BuildFade(canvasObject, out var fadeAnim);

        // An end page opening while the finish caption still shows takes its place.
        complete.Attach(new GiveWay { pages = [failed.page, finished.page, rushDone.page] });
        var popups = PagePopups.Build();
        new ManagerPages
        {
            levelIndicator1 = start.levelIndicator,
            levelIndicator2 = play.levelIndicator,
            tutorialObject = tutorial,
            soundImage = start.soundImage,
            vibrationImage = start.vibrationImage,
            soundOn = PageArt.SoundOn,
            soundOff = PageArt.SoundOff,
            vibrationOn = PageArt.VibrationOn,
            vibrationOff = PageArt.VibrationOff,
            gamePlayPage = play.page,
            scoreIndicator = play.score,
            totalsBallsText = play.ballsText,
            outOfBallsAnim = play.outOfBalls,
            gemRushPage = rush.page,
            diamondRushFillAmount = rush.fill,
            diamondRushTotalIndicator = rush.total,
            diamondPopAnim = rush.pop,
            levelCompleteIndicPage = complete,
            levelFailedPage = failed.page,
            nextButtonAnim_lf = failed.nextAnim,
            levelFinishedPage = finished.page,
            levelRewardIndicText = finished.levelReward,
            bonusRewardIndicText = finished.bonusReward,
            diamondRushFill = finished.rushFill,
            nextButtonAnim_lc = finished.nextAnim,
            DiamondRushCompletedPage = rushDone.page,
            diamondsCollectedIndic_Rush = rushDone.collected,
            nextButtonAnim_gr = rushDone.nextAnim,
            diamondIndicatorText = hud.balance,
            flashAnim = flashAnim,
            fadeOutAnim = fadeAnim,
            ScorePlusIndicator = popups.score,
            DiamondPlusIndicator = popups.diamond,
            diamondBurst = popups.burst,
            diamondNBigBurst = popups.bigBurst,
            closeButtonShopUI = shop.closeObject,
            shop_select_buttons = shop.selectButtons,
            exclamations = shop.exclamations,
        }.Wire(manager);

        BindOnce(finished.continueButton, burst.burstDiamonds, haptics);
        BindOnce(rushDone.collectButton, burst.burstDiamondsRush, haptics);
        BindOnce(failed.retryButton, manager.fadeAndLoadScene, haptics);
        Bind(start.startButton, start.control.press, haptics);
        Bind(start.soundButton, manager.soundButtonClicked, haptics);

        // The vibration switch is felt after it is set, so turning vibration on is felt and turning it off is not.
        Bind(
            start.vibrationButton,
            () =>
            {
                manager.vibrationButtonClicked();
                haptics?.PlayTouchHaptic();
            },
            null);

        return new PageParts
        {
            canvas = canvas,
            hud = hud.root,
            startPage = start.page,
            startButton = start.startButton,
            soundButton = start.soundButton,
            vibrationButton = start.vibrationButton,
            shopButton = shop.shopButton,
            shopPage = shop.page,
            unlockButton = shop.unlockButton,
            closeShopButton = shop.closeButton,
            tutorial = tutorial,
            gamePlayPage = play.page,
            gemRushPage = rush.page,
            progressBar = play.bar,
            ballsCounter = play.balls,
            levelCompleteIndicPage = complete,
            levelFinishedPage = finished.page,
            continueButton = finished.continueButton,
            levelFailedPage = failed.page,
            retryButton = failed.retryButton,
            rushCompletedPage = rushDone.page,
            collectButton = rushDone.collectButton,
            diamondBurst = burst,
            flashOverlay = flash,
            fadeOverlay = fade,
            consent = consent,
        };
    }

    /// <summary>A control: a touch haptic (the haptics switch decides whether it is felt), then its operation.</summary>
    private static void Bind(UiButton button, Action action, HapticManager? haptics) =>
        button.onClick = haptics is null ? action : () =>
        {
            haptics.PlayTouchHaptic();
            action();
        };

    /// <summary>
    /// An end page's control takes one press: a second would start a second diamond shower and a second
    /// reload on top of the first.
    /// </summary>
    private static void BindOnce(UiButton button, Action action, HapticManager? haptics)
    {
        button.disabledTint = button.pressedTint;
        Bind(
            button,
            () =>
            {
                button.interactable = false;
                action();
            },
            haptics);
    }

    /// <summary>
    /// An end page: a dimmed backdrop that catches stray presses and a card that grows into place as the page
    /// opens. Returns the card.
    /// </summary>
    private static GameObject EndPage(GameObject canvas, string name, Vec2 cardSize, out GameObject page)
    {
        page = Page(canvas, name, visible: false);
        var group = page.AddComponent<UiGroup>();
        var backdrop = Image(Stretch(page, "Backdrop"), null, PageArt.Backdrop);
        backdrop.raycastTarget = true;
        var card = Node(page, "Card", Center, new Vec2(0f, 20f), cardSize);

        // A faint light rim behind the face lifts the card off the dimmed scene.
        Image(Stretch(card, "Rim", -6f), PageArt.Pill, new Color(1f, 1f, 1f, 0.1f));
        Panel(Stretch(card, "Face"), PageArt.Card);
        var anim = page.AddComponent<Animator>();
        anim.AddState("open", PageClips.PageOpen("open", card.transform, group));
        return card;
    }

    /// <summary>
    /// A next button that stays hidden until its page fires "open", then pops in and keeps breathing.
    /// Returns the button; the animator is on the same object.
    /// </summary>
    private static UiButton NextButton(GameObject card, string name, Color color, string caption, Sprite? glyph, out Animator anim)
    {
        var go = Node(card, name, Bottom, new Vec2(0f, 145f), new Vec2(600f, 170f), Center);
        var button = Button(go, color, caption, 68f, glyph);
        var group = go.AddComponent<UiGroup>();
        anim = go.AddComponent<Animator>();
        anim.AddState("closed", PageClips.ButtonClosed("closed", go.transform, group));
        anim.AddState("open", PageClips.ButtonOpen("open", go.transform, group), next: "waiting");
        anim.AddState("waiting", PageClips.Breathe("waiting", go.transform));
        anim.AddTrigger("open", "open");
        anim.defaultState = "closed";
        return button;
    }

    /// <summary>A card row: a caption on the left, a diamond and a figure on the right. Returns the figure; the diamond is the flight's anchor.</summary>
    private static UiText RewardRow(GameObject card, string name, string caption, float y, string figureName, out UiRect diamond)
    {
        var row = Node(card, name, Top, new Vec2(0f, y), new Vec2(760f, 130f), Center);
        Panel(row, PageArt.CardRow);
        Label(row, "Caption", caption, 46f, new Color(0.82f, 0.88f, 1f), Left, new Vec2(200f, 0f), new Vec2(340f, 90f), TextAnchor.MiddleLeft);
        diamond = Icon(row, "Diamond", PageArt.Diamond, Right, new Vec2(-300f, 0f), 86f).rect;
        return Label(row, figureName, "0", 68f, Color.white, Right, new Vec2(-135f, 0f), new Vec2(240f, 100f));
    }
}
