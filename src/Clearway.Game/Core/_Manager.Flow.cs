using System.Collections;
using System.Globalization;
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Runner;
using Clearway.Game.Services;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>The in-play page of a numbered level.</summary>
    public GameObject gamePlayPage = null!;

    /// <summary>The in-play page of the gem rush.</summary>
    public GameObject gemRushPage = null!;

    /// <summary>The page shown when a numbered level is finished.</summary>
    public GameObject levelFinishedPage = null!;

    /// <summary>The page shown when the gem rush is completed.</summary>
    public GameObject DiamondRushCompletedPage = null!;

    /// <summary>Full-screen fade played before the scene reloads.</summary>
    public Animator fadeOutAnim = null!;

    /// <summary>Diamonds of the bonus line the runner stopped on; written by the runner at the finish.</summary>
    public int bonusDiamondValue;

    /// <summary>Diamonds paid for finishing the level being played.</summary>
    public int levelDiamondsReward;

    /// <summary>The level reward figure of the finished page.</summary>
    public UiText levelRewardIndicText = null!;

    /// <summary>The bonus figure of the finished page.</summary>
    public UiText bonusRewardIndicText = null!;

    /// <summary>The page shown when the runner is knocked down.</summary>
    public GameObject levelFailedPage = null!;

    /// <summary>Next button of the finished page.</summary>
    public Animator nextButtonAnim_lc = null!;

    /// <summary>Next button of the failed page.</summary>
    public Animator nextButtonAnim_lf = null!;

    /// <summary>Next button of the gem-rush completed page.</summary>
    public Animator nextButtonAnim_gr = null!;

    /// <summary>Gem-rush fill bar of the finished page.</summary>
    public UiImage diamondRushFill = null!;

    private const int fillStep = 25;
    private const float fillDelay = 0.5f;
    private const float fillTime = 0.4f;

    // The finished page's bar and the gem-rush bar move through routine objects made with the manager, started
    // by name as before, so finishing a level or picking up a diamond in a gem rush makes no routine.
    private readonly StepFill stepFill;
    private readonly RushFill rushFill;

    /// <summary>Makes the manager with its bars' routines.</summary>
    public _Manager()
    {
        stepFill = new StepFill(this);
        rushFill = new RushFill(this);
    }
    private const float reloadDelay = 0.5f;

    // How much of this level's reward is already in the saved balance. The reward is banked when its page
    // opens, not when the first flying diamond lands, so quitting in between cannot lose it.
    private int rewardBanked;

    /// <summary>The start control: reports the start, allows throwing and sets the runner going.</summary>
    public void startRunning()
    {
        // A missing reporter is skipped: reports are fire-and-forget, and the level must still start.
        var n = currentLevel + 1;
        AppEventsManager.agent?.LogLevelStartedEvent(n);
        AppEventsManager.agent?.EngineCustomEvent(AnalyticsNames.LevelStartCustom, AnalyticsNames.LevelIndexKey, n);
        AnalyticsManager.Agent?.LogLevelStartEvent(n);
        canThrowBall = true;
        world.FindObjectOfType<Player>()!.run(diamondRush);
    }

    /// <summary>Shows the in-play page of the level being played.</summary>
    public void gamePlayPageActivate()
    {
        if (diamondRush)
        {
            gemRushPage.SetActive(true);
        }
        else
        {
            gamePlayPage.SetActive(true);
        }
    }

    /// <summary>Opens the failed page; nothing is saved, so the same level is played again.</summary>
    public void levelFailedPageActivate()
    {
        AppEventsManager.agent?.LogLevelFailedEvent(currentLevel + 1);
        gamePlayPage.SetActive(false);
        levelFailedPage.SetActive(true);
        nextButtonAnim_lf.SetTrigger("open");
    }

    /// <summary>Opens the finished page of a numbered level (saving progress) or the gem-rush completed page.</summary>
    public void levelFinishedPageActivate()
    {
        gamePlayPage.SetActive(false);
        if (diamondRush)
        {
            DiamondRushCompletedPage.SetActive(true);
            diamondsCollectedIndic_Rush.text = NumberTexts.Of(diamondRushColleced);
            nextButtonAnim_gr.SetTrigger("open");
            bankReward();
            store.Checkpoint();
            log.Info($"Gem rush finished; {diamonds} diamonds saved");
            return;
        }

        levelFinishedPage.SetActive(true);
        levelRewardIndicText.text = NumberTexts.Of(levelDiamondsReward);
        bonusRewardIndicText.text = NumberTexts.Of(bonusDiamondValue);
        bankReward();

        var n = currentLevel + 1;
        AppEventsManager.agent?.LogLevelCompleteEvent(n);
        AppEventsManager.agent?.EngineCustomEvent(AnalyticsNames.LevelCompleteCustom, AnalyticsNames.LevelIndexKey, n);
        AnalyticsManager.Agent?.LogLevelEndEvent(n);

        currentLevel += 1;
        store.SetInt(SaveKeys.CurrentLevel, currentLevel);

        // Saved with the level number rather than when the bar starts moving, so quitting during the
        // bar's delay cannot keep the new level but drop its step toward the gem rush.
        diamondRushFill.fillAmount = currentDiamondFill / 100f;
        store.SetInt(SaveKeys.CurrentDiamondFill, currentDiamondFill + fillStep);
        startTask(nameof(diamondFill));

        var themes = environmentColors.Count;
        environmentColorIndex = themes > 0 ? (((environmentColorIndex + 1) % themes) + themes) % themes : 0;
        store.SetInt(SaveKeys.EnvironmentColorIndex, environmentColorIndex);

        if (currentLevel >= 20)
        {
            setRandomLevelWithout(currentLevelIndex);
        }

        // Everything this page earned goes to disk now: a quit or a crash while it shows must not lose the level.
        store.Checkpoint();
        log.Info($"Level {n} finished; level {currentLevel + 1} and {diamonds} diamonds saved");
    }

    /// <summary>The first flying diamond reached the counter: the counter shows the balance with the reward.</summary>
    public void absorbDiaminds()
    {
        // Normally banked already when the page opened; this picks up anything counted since.
        if (bankReward())
        {
            store.Checkpoint();
        }

        diamondIndicatorText.text = NumberTexts.Of(diamonds);
    }

    /// <summary>Fades out and reloads the game scene half a second later.</summary>
    public void fadeAndLoadScene()
    {
        if (levelFailedPage.activeInHierarchy)
        {
            AppEventsManager.agent?.LogLevelRestartEvent(currentLevel + 1);
        }

        fadeOutAnim.Play("fadeIn", 0, 0f);
        callLater(nameof(loadScene), reloadDelay);
    }

    /// <summary>Loads the game scene afresh; reached by name through a delayed call.</summary>
    private void loadScene()
    {
        world.LoadScene(1);
    }

    /// <summary>Moves the finished page's gem-rush bar up by one step, then opens the next button.</summary>
    private StepFill diamondFill() => restartRoutine(stepFill, nameof(diamondFill));

    /// <summary>After the page's delay, eases the bar to the next step from where it stands then.</summary>
    private sealed class StepFill(_Manager manager) : PreparedRoutine
    {
        // Made with the manager: a static wait is made at its class's first use, the first finished page, in play.
        private readonly Wait fillDelayWait = Wait.Seconds(fillDelay);
        private int stage;
        private float from;
        private float to;
        private float elapsed;

        public override bool MoveNext()
        {
            switch (stage)
            {
                case 0:
                    stage = 1;
                    Current = fillDelayWait;
                    return true;
                case 1:
                    stage = 2;
                    from = manager.diamondRushFill.fillAmount;
                    to = (manager.currentDiamondFill + fillStep) / 100f;
                    elapsed = 0f;
                    break;
                case 3:
                    return false;
            }

            elapsed += manager.time.deltaTime;
            var e = Ease.Quintic(elapsed, fillTime);
            manager.diamondRushFill.fillAmount = from + ((to - from) * e);
            if (e >= 1f)
            {
                manager.nextButtonAnim_lc.SetTrigger("open");
                stage = 3;
                return false;
            }

            Current = null;
            return true;
        }

        public override void Reset() => stage = 0;

        public override PreparedRoutine Copy() => new StepFill(manager);
    }

    /// <summary>Puts whatever part of this level's reward is not yet saved into the balance and the store; true if any was.</summary>
    private bool bankReward()
    {
        var reward = diamondRush ? diamondRushColleced : bonusDiamondValue + levelDiamondsReward;
        var due = reward - rewardBanked;
        if (due == 0)
        {
            return false;
        }

        rewardBanked = reward;
        diamonds += due;
        store.SetInt(SaveKeys.Diamonds, diamonds);
        return true;
    }
}
