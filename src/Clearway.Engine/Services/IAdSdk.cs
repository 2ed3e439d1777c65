namespace Clearway.Engine.Services;

/// <summary>The ad network's client: loading state, showing the three kinds of ad, their handlers and the privacy switches.</summary>
public interface IAdSdk
{
    /// <summary>Starts the network, which then loads one ad of each kind; asking again changes nothing.</summary>
    void Initialize();

    /// <summary>Whether an interstitial ad is ready to show.</summary>
    bool IsInterstitialLoaded();

    /// <summary>Shows the interstitial ad; the outcome comes later through the interstitial handler.</summary>
    void ShowInterstitial();

    /// <summary>Whether a rewarded ad is ready to show.</summary>
    bool IsRewardedLoaded();

    /// <summary>Shows the rewarded ad; the outcome comes later through the rewarded handler.</summary>
    void ShowRewarded();

    /// <summary>Shows a banner at the network's default placement (the bottom of the screen).</summary>
    void ShowBanner();

    /// <summary>Sets the one handler of interstitial events, replacing any earlier one.</summary>
    void SetInterstitialHandler(AdEventCallback handler);

    /// <summary>Sets the one handler of rewarded-ad events, replacing any earlier one.</summary>
    void SetRewardedHandler(AdEventCallback handler);

    /// <summary>Sets the one handler of banner events, replacing any earlier one.</summary>
    void SetBannerHandler(AdEventCallback handler);

    /// <summary>Whether the player consented to personalised ads.</summary>
    void SetGdprConsent(bool consent);

    /// <summary>Whether the player is to be treated as a child (ads suited to a younger audience).</summary>
    void SetAgeRestrictedUser(bool restricted);

    /// <summary>The CCPA do-not-sell flag.</summary>
    void SetDoNotSell(bool doNotSell);
}
