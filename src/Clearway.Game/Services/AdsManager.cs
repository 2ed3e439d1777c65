using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.UI;

namespace Clearway.Game.Services;

/// <summary>
/// The ad test panel: shows banner, interstitial and rewarded ads on demand without a loaded check, counts test
/// coins for the events they raise, and keeps the on-screen console that the consent components write to.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Shows "Coins: " and the coin count.</summary>
    public UiText Coinstext = null!;

    /// <summary>The on-screen console: each message replaces the one before.</summary>
    public UiText ConsoleText = null!;

    /// <summary>The test panel's canvas.</summary>
    public GameObject CanvasDetails = null!;

    /// <summary>Test coins: they last as long as the program runs (its world) and are never saved.</summary>
    public static int coins
    {
        get => Purse().coins;
        private set => Purse().coins = value;
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (!store.HasKey(SaveKeys.Coppa))
        {
            return;
        }

        var coppa = store.GetInt(SaveKeys.Coppa, 0);
        sdk?.Initialize();
        var message = coppa == 1 ? "SDK initialized, COPPA AGREE" : "SDK initialized, COPPA NOT AGREE";
        log.Info(message);
        console(message);
        refreshCoins();
    }

    /// <summary>The test panel's rewarded button.</summary>
    public void ShowVideoReward()
    {
        console("Rewarded Video Ad Clicked ");
        sdk?.ShowRewarded();
        RewardedVideoEvents();
    }

    /// <summary>The test panel's banner button.</summary>
    public void ShowBanner()
    {
        console("Banner Ad Clicked ");
        sdk?.ShowBanner();
        BannerEvents();
    }

    /// <summary>The test panel's interstitial button.</summary>
    public void ShowInterstitial()
    {
        console("Interstitial Ad Clicked ");
        sdk?.ShowInterstitial();
        InterstitialEvents();
    }

    /// <summary>Gives the network a new rewarded-ad handler bound to this panel.</summary>
    public void RewardedVideoEvents() => sdk?.SetRewardedHandler(onRewardedEvent);

    /// <summary>Gives the network a new banner handler bound to this panel.</summary>
    public void BannerEvents() => sdk?.SetBannerHandler(onBannerEvent);

    /// <summary>Gives the network a new interstitial handler bound to this panel.</summary>
    public void InterstitialEvents() => sdk?.SetInterstitialHandler(onInterstitialEvent);

    /// <summary>Writes a message to the log and to the console.</summary>
    public void ShowTextInConsole(string text_)
    {
        log.Info(text_);
        console(text_);
    }

    /// <summary>Writes a message to the console only.</summary>
    internal void console(string text) => ConsoleText.text = text;

    private IAdSdk? sdk => world.GetService<IAdSdk>();

    private void refreshCoins() => Coinstext.text = "Coins: " + coins.ToString();

    private void earn(int amount, string message)
    {
        coins += amount;
        refreshCoins();
        console(message);
    }

    private void onRewardedEvent(int eventCode, AdError error)
    {
        AdEventLines.Rewarded(log, eventCode, error);
        if (eventCode == AdEventCode.Rewarded)
        {
            earn(15, "Rewarded Video Showed with Succes \n Reward Received +15 Coins");
        }
    }

    private void onBannerEvent(int eventCode, AdError error)
    {
        AdEventLines.Banner(log, eventCode, error);
        if (eventCode == AdEventCode.Opened)
        {
            earn(5, "Banner Ad Showed with Suces \n Reward Received + 5 coins");
        }
    }

    private void onInterstitialEvent(int eventCode, AdError error)
    {
        AdEventLines.Interstitial(log, eventCode, error);
        if (eventCode == AdEventCode.Opened)
        {
            earn(10, "Interstitial Ad Showed with Success \n Reward Received + 10 Coins");
        }
    }

    private static TestCoinPurse Purse()
    {
        var world = GameWorld.Current ?? throw new InvalidOperationException("no world on this thread");
        if (world.GetService<TestCoinPurse>() is { } purse)
        {
            return purse;
        }

        purse = new TestCoinPurse();
        world.SetService(purse);
        return purse;
    }

    /// <summary>The coins of one run of the program; a world is one run, so a new world starts at 0.</summary>
    private sealed class TestCoinPurse
    {
        public int coins;
    }
}
