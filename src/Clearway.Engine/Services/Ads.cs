namespace Clearway.Engine.Services;

/// <summary>The codes an ad network reports to an <see cref="AdEventHandler"/>.</summary>
public static class AdEventCode
{
    /// <summary>The ad failed to load or to show; the error says why.</summary>
    public const int Failed = -1;

    /// <summary>The ad opened on screen.</summary>
    public const int Opened = 1001;

    /// <summary>The ad closed.</summary>
    public const int Closed = 1002;

    /// <summary>A rewarded ad was watched to the end and earned its reward.</summary>
    public const int Rewarded = 2001;

    /// <summary>The symbolic name of a code, as the network writes it in its reports.</summary>
    public static string NameOf(int code) => code switch
    {
        Failed => "AD_FAILED",
        Opened => "AD_OPENED",
        Closed => "AD_CLOSED",
        Rewarded => "AD_REWARDED",
        _ => "AD_UNKNOWN_EVENT",
    };
}

/// <summary>What went wrong with an ad; every event carries one, <see cref="None"/> when nothing did.</summary>
/// <param name="Code">0 for no error, otherwise the network's own number for the failure.</param>
/// <param name="Message">A plain explanation; empty for no error.</param>
public sealed record AdError(int Code, string Message)
{
    /// <summary>The error of an event that reports no failure.</summary>
    public static AdError None { get; } = new(0, "");

    /// <summary>The text form written into reports.</summary>
    public override string ToString() => Code == 0 ? "No error" : $"Error {Code}: {Message}";
}

/// <summary>Receives one ad event: its code (see <see cref="AdEventCode"/>) and the error that came with it.</summary>
public delegate void AdEventHandler(int eventCode, AdError error);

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
    void SetInterstitialHandler(AdEventHandler handler);

    /// <summary>Sets the one handler of rewarded-ad events, replacing any earlier one.</summary>
    void SetRewardedHandler(AdEventHandler handler);

    /// <summary>Sets the one handler of banner events, replacing any earlier one.</summary>
    void SetBannerHandler(AdEventHandler handler);

    /// <summary>Whether the player consented to personalised ads.</summary>
    void SetGdprConsent(bool consent);

    /// <summary>Whether the player is to be treated as a child (ads suited to a younger audience).</summary>
    void SetAgeRestrictedUser(bool restricted);

    /// <summary>The CCPA do-not-sell flag.</summary>
    void SetDoNotSell(bool doNotSell);
}
