/*
 * Builds the pages that close a level, plus the overlay layers for the diamond flight, the white
 * flash and the dark fade. Each page builder lays out a card and returns a small record holding
 * the controls, texts and anchors that other code drives; the captions are fixed here. The flight
 * builder takes the HUD, finished-page and rush-page records, so those must be built before it.
 * Canvas children draw in the order they are made, so the flight layer has to follow the pages it
 * covers, and the fade has to come last to hide everything.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using Clearway.Game.Rewards;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

public static partial class PageContent
{
    private static readonly Color SoftText = new(0.82f, 0.88f, 1f);

    /// <summary>
    /// The page and its RETRY control go back to the caller unbound: no restart action is attached
    /// here, only the emblem's forwarding to whatever RETRY later holds.
    /// </summary>
    private static FailedParts BuildFailedPage(GameObject canvas)
    {
        var card = EndPage(canvas, "levelFailedPage", new Vec2(880f, 700f), out var page);
        Label(card, "Title", "LEVEL FAILED", 74f, PageArt.Retry, Top, new Vec2(0f, -110f), new Vec2(840f, 110f));
        Label(card, "Subtitle", "TRY ONCE MORE!", 44f, SoftText, Top, new Vec2(0f, -200f), new Vec2(800f, 70f));
        var emblem = Node(card, "Emblem", Center, new Vec2(0f, -15f), new Vec2(180f, 180f), Center);
        var disc = Image(emblem, PageArt.Disc, PageArt.Retry.WithAlpha(0.9f));
        disc.raycastTarget = true;
        Icon(emblem, "Glyph", PageArt.RetryGlyph, Center, Vec2.Zero, 112f);
        var retry = NextButton(card, "nextButtonAnim_lf", PageArt.Retry, "RETRY", PageArt.RetryGlyph, out var anim);

        // The round icon looks like a button, so it is one: a press on it is a press on RETRY.
        var emblemButton = emblem.AddComponent<UiButton>();
        // The disc is both the graphic that takes the press and the one the button acts on, so the
        // glyph above it stays plain decoration.
        emblemButton.targetGraphic = disc;
        emblemButton.onClick = () =>
        {
            // Both the state and the handler of RETRY are read at press time, not when the page is
            // built. A handler bound later is therefore still reached, disabling RETRY disables
            // the emblem too, and a press before any handler is bound does nothing.
            if (retry.interactable)
            {
                retry.onClick?.Invoke();
            }
        };
        return new FailedParts(page, retry, anim);
    }

    private static FinishedParts BuildFinishedPage(GameObject canvas)
    {
        var card = EndPage(canvas, "levelFinishedPage", new Vec2(880f, 1000f), out var page);
        Label(card, "Title", "LEVEL PASSED", 74f, PageArt.Gold, Top, new Vec2(0f, -100f), new Vec2(840f, 110f));
        // Each row yields two things: the text that shows its amount, and an anchor that
        // BuildFlight passes on as the place for that row's diamonds.
        var levelReward = RewardRow(card, "LevelReward", "LEVEL", -250f, "levelRewardIndicText", out var winAnchor);
        var bonusReward = RewardRow(card, "BonusReward", "BONUS", -410f, "bonusRewardIndicText", out var bonusAnchor);

        Label(card, "GemRushCaption", "GEM RUSH", 40f, SoftText, Top, new Vec2(0f, -540f), new Vec2(700f, 60f));
        // Shifted 20 left of the card's middle, the 640-wide bar spans -340 to 300, which leaves
        // room for the diamond hung past its right end.
        var bar = Node(card, "GemRushBar", Top, new Vec2(-20f, -615f), new Vec2(640f, 56f), Center);
        var rushFill = Bar(bar, PageArt.Gem);
        Icon(bar, "Diamond", PageArt.Diamond, Right, new Vec2(34f, 4f), 96f);

        var next = NextButton(card, "nextButtonAnim_lc", PageArt.Go, "CONTINUE", null, out var anim);
        return new FinishedParts(page, next, winAnchor, bonusAnchor, levelReward, bonusReward, rushFill, anim);
    }

    private static RushDoneParts BuildRushCompletedPage(GameObject canvas)
    {
        var card = EndPage(canvas, "DiamondRushCompletedPage", new Vec2(880f, 820f), out var page);
        Label(card, "Title", "GEM RUSH", 84f, PageArt.Gold, Top, new Vec2(0f, -100f), new Vec2(840f, 120f));
        Label(card, "Subtitle", "COMPLETE!", 60f, Color.white, Top, new Vec2(0f, -210f), new Vec2(800f, 90f));
        var row = Node(card, "Collected", Top, new Vec2(0f, -370f), new Vec2(760f, 170f), Center);
        Panel(row, PageArt.CardRow);
        // This icon's rect becomes the record's anchor, which ties the rush diamonds of the flight
        // to the picture beside the count.
        var icon = Icon(row, "Diamond", PageArt.Diamond, Center, new Vec2(-190f, 0f), 140f);
        var collected = Label(row, "diamondsCollectedIndic_Rush", "0", 110f, Color.white, Center, new Vec2(110f, 0f), new Vec2(400f, 150f));
        var collect = NextButton(card, "nextButtonAnim_gr", PageArt.Go, "COLLECT", null, out var anim);
        return new RushDoneParts(page, collect, icon.rect, collected, anim);
    }

    /// <summary>The diamond flight: a full-screen layer over the pages the flying diamonds are placed in.</summary>
    private static DiamondBurst BuildFlight(GameObject canvas, HudParts hud, FinishedParts finished, RushDoneParts rushDone)
    {
        var layer = Stretch(canvas, "DiamondFlight");
        var marker = new GameObject("testGO", canvas.world);
        // The factory is static and captures nothing: each diamond takes its world from the
        // argument and gets no parent here. The layer is given to DiamondBurst separately as the
        // parent.
        var flying = new Template("diamiondImageUI", static world =>
        {
            var go = new GameObject("diamiondImageUI", world);
            var rect = go.AddComponent<UiRect>();
            rect.sizeDelta = new Vec2(80f, 80f);
            Image(go, PageArt.Diamond, Color.white, preserveAspect: true);
            return go;
        })
        { reusable = true };

        // The HUD icon is passed twice, as the counter position and as the reference diamond, so
        // moving or resizing that icon affects both uses.
        return layer.Attach(new DiamondBurst
        {
            parent = Rect(layer),
            winDiamondsPos = finished.winAnchor,
            bonusDiamondsPos = finished.bonusAnchor,
            diamondsPos = hud.diamondIcon,
            winDiamondsRushPos = rushDone.anchor,
            diamiondImageUI = flying,
            testGO = marker,
            referenceDiamond = hud.diamondIcon,
        });
    }

    /// <summary>The white flash.</summary>
    private static UiImage BuildFlash(GameObject canvas, out Animator flashAnim)
    {
        var flashObject = Stretch(canvas, "flashAnim");
        // Starts at zero alpha, so the full-screen white stays unseen until the flash state plays.
        var flash = Image(flashObject, null, Color.white.WithAlpha(0f));
        flashAnim = flashObject.AddComponent<Animator>();
        flashAnim.AddState("idle", PageClips.Clear("idle", flash));
        flashAnim.AddState("flash", PageClips.Flash("flash", flash));
        return flash;
    }

    /// <summary>The dark fade, over everything.</summary>
    private static UiImage BuildFade(GameObject canvas, out Animator fadeAnim)
    {
        // Every load of the scene comes out of the dark the previous level faded into.
        var fadeObject = Stretch(canvas, "fadeOutAnim");
        // Starts opaque, matching the first value of the reveal clip; a clear start could let the
        // scene show for a moment before the fade begins.
        var fade = Image(fadeObject, null, Color.FromHex("#0B1533"));
        fadeAnim = fadeObject.AddComponent<Animator>();
        fadeAnim.AddState("reveal", PageClips.Fade("reveal", fade, 1f, 0f, 0.3f));
        // Named for the dark coming in: alpha rises from 0 to 1, so this state hides the scene,
        // while reveal runs from 1 to 0 and uncovers it.
        fadeAnim.AddState("fadeIn", PageClips.Fade("fadeIn", fade, 0f, 1f, 0.45f));
        fadeAnim.defaultState = "reveal";
        return fade;
    }

    private readonly record struct FailedParts(GameObject page, UiButton retryButton, Animator nextAnim);

    /// <summary>
    /// The two anchors share a type, as do the two reward texts, and the record is filled by
    /// position, so a swapped pair would still compile and show level and bonus amounts in each
    /// other's rows.
    /// </summary>
    private readonly record struct FinishedParts(
        GameObject page, UiButton continueButton, UiRect winAnchor, UiRect bonusAnchor,
        UiText levelReward, UiText bonusReward, UiImage rushFill, Animator nextAnim);

    private readonly record struct RushDoneParts(GameObject page, UiButton collectButton, UiRect anchor, UiText collected, Animator nextAnim);
}
