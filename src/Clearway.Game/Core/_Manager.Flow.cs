using System.Collections;
using Clearway.Engine;

namespace Clearway.Game;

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

    /// <summary>The start control: reports the start, allows throwing and sets the runner going.</summary>
    public void startRunning()
    {
    }

    /// <summary>Shows the in-play page of the level being played.</summary>
    public void gamePlayPageActivate()
    {
    }

    /// <summary>Opens the failed page; nothing is saved, so the same level is played again.</summary>
    public void levelFailedPageActivate()
    {
    }

    /// <summary>Opens the finished page of a numbered level (saving progress) or the gem-rush completed page.</summary>
    public void levelFinishedPageActivate()
    {
    }

    /// <summary>The first flying diamond reached the counter: the counter shows the balance with the reward.</summary>
    public void absorbDiaminds()
    {
    }

    /// <summary>Fades out and reloads the game scene half a second later.</summary>
    public void fadeAndLoadScene()
    {
    }

    /// <summary>Loads the game scene afresh; reached by name through a delayed call.</summary>
    private void loadScene()
    {
    }

    /// <summary>Moves the finished page's gem-rush bar up by one step, then opens the next button.</summary>
    private IEnumerator diamondFill()
    {
        yield return null;
    }
}
