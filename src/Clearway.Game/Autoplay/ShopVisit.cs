using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;
using Clearway.Game.Core;
using Clearway.Game.Rewards;

namespace Clearway.Game.Autoplay;

/// <summary>
/// The autoplayer's trip to the skin shop before a level starts, through the same buttons a player presses:
/// with the price in hand it opens the shop, pays for a random unlock if a skin is still locked, taps the skin it
/// won to wear it, and closes the shop again. One trip per load of the game scene.
/// </summary>
internal sealed class ShopVisit
{
    /// <summary>Seconds between two presses of the trip, long enough for each to show.</summary>
    private const float Pause = 0.4f;

    private readonly Func<UiButton, bool> press;
    private Stage stage;
    private double stageAt;

    /// <summary>A trip that presses buttons with <paramref name="press"/> (true once the press is queued).</summary>
    public ShopVisit(Func<UiButton, bool> press) => this.press = press;

    private enum Stage
    {
        Waiting,
        Open,
        Unlocking,
        Wearing,
        Done,
    }

    /// <summary>Unlocks paid for so far.</summary>
    public int unlocksBought { get; private set; }

    /// <summary>A new load of the game scene: a new trip may be made.</summary>
    public void BeginScene()
    {
        stage = Stage.Waiting;
        stageAt = double.NegativeInfinity;
    }

    /// <summary>Takes the trip's next step; true while the trip keeps the level from being started.</summary>
    public bool Act(_Manager manager, PageParts pages, double now)
    {
        if (now - stageAt < Pause)
        {
            return stage is not (Stage.Waiting or Stage.Done);
        }

        switch (stage)
        {
            case Stage.Waiting:
                if (manager.diamonds < _Manager.UnlockPrice)
                {
                    stage = Stage.Done;
                    return false;
                }

                Next(pages.shopButton, Stage.Open, now);
                return true;

            case Stage.Open:
                if (!pages.shopPage.activeInHierarchy)
                {
                    // The press was lost: try again.
                    stage = Stage.Waiting;
                    return true;
                }

                if (HasLockedSkin(manager))
                {
                    if (Next(pages.unlockButton, Stage.Unlocking, now))
                    {
                        unlocksBought++;
                    }
                }
                else
                {
                    Next(pages.closeShopButton, Stage.Done, now);
                }

                return true;

            case Stage.Unlocking:
                if (manager.randomUnlocking || manager.currentSelectedButton is not { } won)
                {
                    return true;
                }

                Next(won.GetComponent<UiButton>()!, Stage.Wearing, now);
                return true;

            case Stage.Wearing:
                Next(pages.closeShopButton, Stage.Done, now);
                return true;

            default:
                // Once the shop is closed again the start page is back and play can begin.
                return pages.shopPage.activeInHierarchy;
        }
    }

    private bool Next(UiButton button, Stage then, double now)
    {
        if (!press(button))
        {
            return false;
        }

        stage = then;
        stageAt = now;
        return true;
    }

    private static bool HasLockedSkin(_Manager manager)
    {
        foreach (var buttonObject in manager.shop_select_buttons)
        {
            if (buttonObject.activeInHierarchy && buttonObject.GetComponent<ShopUiButton>() is { isLocked: true, isCurrent: false })
            {
                return true;
            }
        }

        return false;
    }
}
