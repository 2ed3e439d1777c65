using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>
/// The game's thin wrapper of the ad network: starts it when the scene begins and offers an interstitial and a
/// rewarded ad, each shown only when one is loaded, with a handler that writes the ad's events to the log. The
/// handlers only log: a rewarded ad grants nothing in the game.
/// </summary>
public sealed class AdService : Component
{
    // Per thread like the engine's current world, so worlds on other threads (parallel tests) never share one.
    [ThreadStatic]
    private static AdService? current;

    private AdEventCallback? interstitialHandler;
    private AdEventCallback? rewardedHandler;

    /// <summary>The latest instance created; overwritten by any later one and never cleared.</summary>
    public static AdService? Agent => current;

    /// <inheritdoc />
    protected internal override void onCreate() => current = this;

    /// <inheritdoc />
    protected internal override void onBegin() => sdk?.Initialize();

    /// <summary>Shows the interstitial ad if one is loaded, then listens to its events.</summary>
    public void ShowInterstitialAd()
    {
        if (sdk is { } ads && ads.IsInterstitialLoaded())
        {
            ads.ShowInterstitial();
            InterstitialEvents();
        }
    }

    /// <summary>Shows the rewarded ad if one is loaded, then listens to its events.</summary>
    public void ShowRewarded()
    {
        if (sdk is { } ads && ads.IsRewardedLoaded())
        {
            ads.ShowRewarded();
            RewardedVideoEvents();
        }
    }

    /// <summary>Gives the network this service's interstitial handler, replacing any earlier one.</summary>
    public void InterstitialEvents() => sdk?.SetInterstitialHandler(interstitialHandler ??= onInterstitialEvent);

    /// <summary>Gives the network this service's rewarded-ad handler, replacing any earlier one.</summary>
    public void RewardedVideoEvents() => sdk?.SetRewardedHandler(rewardedHandler ??= onRewardedEvent);

    private IAdSdk? sdk => world.GetService<IAdSdk>();

    private void onInterstitialEvent(int eventCode, AdError error) => AdEventLines.Interstitial(log, eventCode, error);

    private void onRewardedEvent(int eventCode, AdError error) => AdEventLines.Rewarded(log, eventCode, error);
}
