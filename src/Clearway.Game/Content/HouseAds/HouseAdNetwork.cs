using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Content.HouseAds;

/// <summary>
/// A local ad network serving the game's own "house ads": each kind loads after a short delay, an interstitial
/// is a full-screen card with a close control, a rewarded ad counts down before it pays out and can be closed,
/// and a banner is a strip at the bottom. Events reach the handlers a frame after what caused them, as a real
/// network's callbacks arrive after the call that asked for them. While an ad is up its taps stay with it.
/// </summary>
public sealed class HouseAdNetwork : IAdSdk
{
    /// <summary>Error number: the network had no ad to give.</summary>
    public const int NoFillError = 1;

    /// <summary>Error number: a show was asked for while no ad of that kind was loaded.</summary>
    public const int NotLoadedError = 2;

    /// <summary>Error number: a full-screen ad was asked for while another was on screen.</summary>
    public const int BusyError = 3;

    /// <summary>Error number: a show was asked for before the network was started.</summary>
    public const int NotInitializedError = 4;

    /// <summary>Error number: a failure asked for by <see cref="FailNextLoad"/> or <see cref="FailNextShow"/>.</summary>
    public const int RequestedFailureError = 5;

    private readonly GameWorld world;
    private readonly Slot[] slots = [new(), new(), new()];
    private readonly Queue<(AdKind Kind, int Code, AdError Error)> events = new();
    private HouseAdOverlay? overlay;
    private float rewardLeft;
    private bool rewardPaid;

    /// <summary>Creates the network for a world; it draws its ads there once started.</summary>
    public HouseAdNetwork(GameWorld world, HouseAdSettings? settings = null)
    {
        this.world = world;
        Settings = settings ?? HouseAdSettings.Default;
    }

    /// <summary>The network's tuning.</summary>
    public HouseAdSettings Settings { get; }

    /// <summary>Whether <see cref="Initialize"/> has been asked for.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdKind? FullScreenShowing { get; private set; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool BannerShowing { get; private set; }

    /// <summary>The last GDPR consent given.</summary>
    public bool? GdprConsent { get; private set; }

    /// <summary>The last age-restriction tag given.</summary>
    public bool? AgeRestrictedUser { get; private set; }

    /// <summary>The last CCPA do-not-sell flag given.</summary>
    public bool? DoNotSell { get; private set; }

    /// <summary>The overlay the ads are drawn on, once the network has started.</summary>
    public HouseAdOverlay? Overlay => overlay is { gameObject.destroyed: false } ? overlay : null;

    /// <inheritdoc />
    public void Initialize()
    {
        Initialized = true;
        EnsureOverlay();
        foreach (var slot in slots)
        {
            if (!slot.loaded && slot.loadingFor < 0f)
            {
                slot.loadingFor = 0f;
            }
        }
    }

    /// <inheritdoc />
    public bool IsInterstitialLoaded() => slots[(int)AdKind.Interstitial].loaded;

    /// <inheritdoc />
    public bool IsRewardedLoaded() => slots[(int)AdKind.Rewarded].loaded;

    /// <summary>Whether an ad of a kind is loaded.</summary>
    public bool IsLoaded(AdKind kind) => slots[(int)kind].loaded;

    /// <inheritdoc />
    public void ShowInterstitial() => Show(AdKind.Interstitial);

    /// <inheritdoc />
    public void ShowRewarded() => Show(AdKind.Rewarded);

    /// <inheritdoc />
    public void ShowBanner() => Show(AdKind.Banner);

    /// <inheritdoc />
    public void SetInterstitialHandler(AdEventCallback handler) => slots[(int)AdKind.Interstitial].handler = handler;

    /// <inheritdoc />
    public void SetRewardedHandler(AdEventCallback handler) => slots[(int)AdKind.Rewarded].handler = handler;

    /// <inheritdoc />
    public void SetBannerHandler(AdEventCallback handler) => slots[(int)AdKind.Banner].handler = handler;

    /// <inheritdoc />
    public void SetGdprConsent(bool consent) => GdprConsent = consent;

    /// <inheritdoc />
    public void SetAgeRestrictedUser(bool restricted) => AgeRestrictedUser = restricted;

    /// <inheritdoc />
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <summary>Makes the next load of a kind fail (tests and trials of the failure path).</summary>
    public void FailNextLoad(AdKind kind) => slots[(int)kind].failNextLoad = true;

    /// <summary>Makes the next show of a kind fail even when an ad is loaded.</summary>
    public void FailNextShow(AdKind kind) => slots[(int)kind].failNextShow = true;

    /// <summary>Closes an ad on screen, as its close control does; a rewarded ad closes only once it has paid out.</summary>
    public void Close(AdKind kind)
    {
        if (kind == AdKind.Banner ? !BannerShowing : FullScreenShowing != kind || (kind == AdKind.Rewarded && !rewardPaid))
        {
            return;
        }

        if (kind == AdKind.Banner)
        {
            BannerShowing = false;
        }
        else
        {
            FullScreenShowing = null;
        }

        Overlay?.Hide(kind);
        Raise(kind, AdEventCode.Closed, AdError.None);
        slots[(int)kind].loadingFor = 0f;
    }

    /// <summary>One frame of the network: events raised since the last frame go out, loads and the countdown advance.</summary>
    internal void Tick(float deltaSeconds)
    {
        // Only what was queued before this frame: a handler that shows another ad sees its events next frame.
        for (var n = events.Count; n > 0; n--)
        {
            var (kind, code, error) = events.Dequeue();
            slots[(int)kind].handler?.Invoke(code, error);
        }

        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.loadingFor < 0f)
            {
                continue;
            }

            slot.loadingFor += deltaSeconds;
            if (slot.loadingFor < Settings.LoadDelaySeconds)
            {
                continue;
            }

            slot.loadingFor = -1f;
            if (slot.failNextLoad)
            {
                slot.failNextLoad = false;
                Raise((AdKind)i, AdEventCode.Failed, new AdError(RequestedFailureError, $"The {Name((AdKind)i)} ad failed to load, as asked"));
            }
            else if (!Settings.Fill)
            {
                Raise((AdKind)i, AdEventCode.Failed, new AdError(NoFillError, $"No {Name((AdKind)i)} ad to give: the house network is set to no fill"));
            }
            else
            {
                slot.loaded = true;
            }
        }

        if (FullScreenShowing == AdKind.Rewarded && !rewardPaid)
        {
            rewardLeft -= deltaSeconds;
            if (rewardLeft <= 0f)
            {
                rewardPaid = true;
                Raise(AdKind.Rewarded, AdEventCode.Rewarded, AdError.None);
            }

            Overlay?.ShowCountdown(rewardPaid ? 0 : (int)MathF.Ceiling(rewardLeft));
        }
    }

    private void Show(AdKind kind)
    {
        EnsureOverlay();
        var slot = slots[(int)kind];
        if (!Initialized)
        {
            Raise(kind, AdEventCode.Failed, new AdError(NotInitializedError, $"The {Name(kind)} ad cannot show: the ad network is not started"));
            return;
        }

        if (slot.failNextShow)
        {
            slot.failNextShow = false;
            Raise(kind, AdEventCode.Failed, new AdError(RequestedFailureError, $"The {Name(kind)} ad failed to show, as asked"));
            return;
        }

        if (kind == AdKind.Banner && BannerShowing)
        {
            return;
        }

        if (kind != AdKind.Banner && FullScreenShowing is { } up)
        {
            Raise(kind, AdEventCode.Failed, new AdError(BusyError, $"The {Name(kind)} ad cannot show: the {Name(up)} ad is on screen"));
            return;
        }

        if (!slot.loaded)
        {
            Raise(kind, AdEventCode.Failed, new AdError(NotLoadedError, $"No {Name(kind)} ad is loaded yet"));
            return;
        }

        slot.loaded = false;
        if (kind == AdKind.Banner)
        {
            BannerShowing = true;
        }
        else
        {
            FullScreenShowing = kind;
            rewardPaid = false;
            rewardLeft = Settings.RewardedSeconds;
        }

        Overlay!.Open(kind, (int)MathF.Ceiling(Settings.RewardedSeconds));
        Raise(kind, AdEventCode.Opened, AdError.None);
    }

    private void Raise(AdKind kind, int code, AdError error) => events.Enqueue((kind, code, error));

    private void EnsureOverlay()
    {
        if (Overlay is null)
        {
            overlay = HouseAdOverlay.Create(world, this);
        }
    }

    private static string Name(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "banner",
    };

    private sealed class Slot
    {
        public bool loaded;
        public float loadingFor = -1f;
        public bool failNextLoad;
        public bool failNextShow;
        public AdEventCallback? handler;
    }
}
