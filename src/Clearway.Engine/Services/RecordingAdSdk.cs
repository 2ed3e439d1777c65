namespace Clearway.Engine.Services;

/// <summary>An ad network for tests: loading is set by hand, every call is recorded and events are raised on demand.</summary>
public sealed class RecordingAdSdk : IAdSdk
{
    /// <summary>Every call made, in order, by name (switches with their value, as "SetGdprConsent(True)").</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Whether an interstitial ad is ready.</summary>
    public bool InterstitialLoaded { get; set; }

    /// <summary>Whether a rewarded ad is ready.</summary>
    public bool RewardedLoaded { get; set; }

    /// <summary>The interstitial handler now set, or null.</summary>
    public AdEventCallback? InterstitialHandler { get; private set; }

    /// <summary>The rewarded handler now set, or null.</summary>
    public AdEventCallback? RewardedHandler { get; private set; }

    /// <summary>The banner handler now set, or null.</summary>
    public AdEventCallback? BannerHandler { get; private set; }

    /// <summary>Times <see cref="Initialize"/> was called.</summary>
    public int Initializations => Calls.Count(c => c == nameof(Initialize));

    /// <inheritdoc />
    public void Initialize() => Calls.Add(nameof(Initialize));

    /// <inheritdoc />
    public bool IsInterstitialLoaded() => InterstitialLoaded;

    /// <inheritdoc />
    public void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));

    /// <inheritdoc />
    public bool IsRewardedLoaded() => RewardedLoaded;

    /// <inheritdoc />
    public void ShowRewarded() => Calls.Add(nameof(ShowRewarded));

    /// <inheritdoc />
    public void ShowBanner() => Calls.Add(nameof(ShowBanner));

    /// <inheritdoc />
    public void SetInterstitialHandler(AdEventCallback handler)
    {
        Calls.Add(nameof(SetInterstitialHandler));
        InterstitialHandler = handler;
    }

    /// <inheritdoc />
    public void SetRewardedHandler(AdEventCallback handler)
    {
        Calls.Add(nameof(SetRewardedHandler));
        RewardedHandler = handler;
    }

    /// <inheritdoc />
    public void SetBannerHandler(AdEventCallback handler)
    {
        Calls.Add(nameof(SetBannerHandler));
        BannerHandler = handler;
    }

    /// <inheritdoc />
    public void SetGdprConsent(bool consent) => Calls.Add($"{nameof(SetGdprConsent)}({consent})");

    /// <inheritdoc />
    public void SetAgeRestrictedUser(bool restricted) => Calls.Add($"{nameof(SetAgeRestrictedUser)}({restricted})");

    /// <inheritdoc />
    public void SetDoNotSell(bool doNotSell) => Calls.Add($"{nameof(SetDoNotSell)}({doNotSell})");

    /// <summary>Raises an event to the interstitial handler, if one is set.</summary>
    public void RaiseInterstitial(int code, AdError? error = null) => InterstitialHandler?.Invoke(code, error ?? AdError.None);

    /// <summary>Raises an event to the rewarded handler, if one is set.</summary>
    public void RaiseRewarded(int code, AdError? error = null) => RewardedHandler?.Invoke(code, error ?? AdError.None);

    /// <summary>Raises an event to the banner handler, if one is set.</summary>
    public void RaiseBanner(int code, AdError? error = null) => BannerHandler?.Invoke(code, error ?? AdError.None);
}
