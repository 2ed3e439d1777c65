/*
 * Checks when the ad service calls the ad network and what it logs for each event that comes back.
 * Build puts a recording network in a bare world and starts the service, Show picks the kind of
 * ad, and the tests compare the recorded calls or the new log lines. One test uses the house ad
 * network in a full page scene instead, to follow a rewarded ad from opening to closing.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Content.HouseAds;
using Clearway.Game.Services;
using Clearway.Tests.Content.Pages;

namespace Clearway.Tests.Services;

public sealed class AdServiceTests
{
    /// <summary>
    /// The network has to be registered before the service starts, since the service asks for it
    /// when it begins. The single step lets that happen, so the recorded calls already hold
    /// Initialize on return. The caller owns the harness and must dispose it.
    /// </summary>
    private static (HeadlessHarness h, AdService service, RecordingAdSdk sdk) Build()
    {
        var h = new HeadlessHarness();
        var sdk = new RecordingAdSdk();
        h.world.SetService<IAdSdk>(sdk);
        var service = new GameObject("AdService", h.world).AddComponent<AdService>();
        h.Step();
        return (h, service, sdk);
    }

    private static List<string> InfoLines(HeadlessHarness h) => [.. h.logs.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line)];

    [Fact]
    public void The_service_starts_the_network_once_when_it_begins_and_is_the_agent()
    {
        var (owned, service, sdk) = Build();
        // A variable taken from a tuple cannot be declared with using, so a second one takes over
        // disposal.
        using var owner = owned;

        Assert.Equal(["Initialize"], sdk.Calls);
        Assert.Same(service, AdService.Agent);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void With_no_ad_loaded_a_show_shows_nothing_and_attaches_no_handler(string kind)
    {
        // The recorder is left with no ad loaded. Initialize must stay the only call, which shows
        // that the service checks for a loaded ad before it shows one.
        var (owned, service, sdk) = Build();
        using var owner = owned;

        Show(service, kind);

        Assert.Equal(["Initialize"], sdk.Calls);
        Assert.Null(sdk.InterstitialHandler);
        Assert.Null(sdk.RewardedHandler);
    }

    [Theory]
    [InlineData("interstitial", "ShowInterstitial", "SetInterstitialHandler")]
    [InlineData("rewarded", "ShowRewarded", "SetRewardedHandler")]
    public void With_an_ad_loaded_the_show_comes_first_and_the_same_handler_is_attached_after_it_every_time(string kind, string show, string attach)
    {
        var (owned, service, sdk) = Build();
        using var owner = owned;
        // Both kinds are marked as loaded, so only the method called decides which ad is shown.
        sdk.InterstitialLoaded = sdk.RewardedLoaded = true;

        Show(service, kind);
        var first = kind == "interstitial" ? sdk.InterstitialHandler : sdk.RewardedHandler;
        Show(service, kind);

        // The order matters here: the handler is attached after the show, and again at the second
        // show. Assert.Same below proves that the service reuses one handler object.
        Assert.Equal(["Initialize", show, attach, show, attach], sdk.Calls);
        Assert.NotNull(first);
        Assert.Same(first, kind == "interstitial" ? sdk.InterstitialHandler : sdk.RewardedHandler);
    }

    /// <summary>
    /// Each row gives the lines expected for one event. The first always names the delegate, the
    /// event and the error; the second exists only for codes that kind handles. A reward on an
    /// interstitial and the code 3000 therefore have one line. The spelling in the texts is
    /// compared exactly as it stands.
    /// </summary>
    public static TheoryData<string, int, string[]> Lines => new()
    {
        { "interstitial", AdEventCode.Opened, ["[Zembra Zor] InterstitialAdDelegate:AD_OPENED No error", "[Zembra Zor] Interstital ad has been shown."] },
        { "interstitial", AdEventCode.Closed, ["[Zembra Zor] InterstitialAdDelegate:AD_CLOSED No error", "[Zembra Zor] Interstital ad has been closed."] },
        { "interstitial", AdEventCode.Failed, ["[Zembra Zor] InterstitialAdDelegate:AD_FAILED Error 7: gone", "[Zembra Zor] Interstital ad error, Error 7: gone"] },
        { "interstitial", AdEventCode.Rewarded, ["[Zembra Zor] InterstitialAdDelegate:AD_REWARDED No error"] },
        { "rewarded", AdEventCode.Opened, ["[Zembra Zor] RewardVideoDelegate:AD_OPENED No error", "[Zembra Zor] Reward video ad has shown successful."] },
        { "rewarded", AdEventCode.Closed, ["[Zembra Zor] RewardVideoDelegate:AD_CLOSED No error", "[Zembra Zor] Reward video ad has been closed."] },
        { "rewarded", AdEventCode.Rewarded, ["[Zembra Zor] RewardVideoDelegate:AD_REWARDED No error", "[Zembra Zor] Reward video ad reward, give rewards to the player."] },
        { "rewarded", AdEventCode.Failed, ["[Zembra Zor] RewardVideoDelegate:AD_FAILED Error 7: gone", "[Zembra Zor] Reward video ad error, Error 7: gone"] },
        { "rewarded", 3000, ["[Zembra Zor] RewardVideoDelegate:AD_UNKNOWN_EVENT No error"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_logs_its_delegate_line_then_the_line_for_its_code_and_an_unlisted_code_only_the_first(string kind, int code, string[] expected)
    {
        var (h, service, sdk) = Build();
        using var owner = h;
        sdk.InterstitialLoaded = sdk.RewardedLoaded = true;
        // The handler is attached only by a show, so without this call the raised event would
        // reach nobody.
        Show(service, kind);
        // Lines logged while starting and showing are counted here and skipped in the comparison.
        var before = InfoLines(h).Count;
        var error = code == AdEventCode.Failed ? new AdError(7, "gone") : AdError.None;

        if (kind == "interstitial")
        {
            sdk.RaiseInterstitial(code, error);
        }
        else
        {
            sdk.RaiseRewarded(code, error);
        }

        // The log keeps every entry on one line, so the line break after the event's name reads as a space.
        Assert.Equal(expected, InfoLines(h).Skip(before));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_logs_each_event_and_grants_nothing_in_the_game()
    {
        var settings = new HouseAdSettings { LoadDelaySeconds = 0.5f, RewardedSeconds = 2f };
        using var s = new PageScene(store: PageScene.Returning(), ads: w => new HouseAdNetwork(w, settings));
        var ads = (HouseAdNetwork)s.world.GetService<IAdSdk>()!;
        var service = AdService.Agent!;
        // Passes the load delay of 0.5 seconds. Before that the service would find no ad loaded
        // and show nothing.
        s.harness.StepFor(0.6f);
        var storeBefore = Snapshot(s);
        var before = InfoLines(s.harness).Count;

        service.ShowRewarded();
        // Passes the two seconds needed for the reward, so the reward is logged before the tap
        // closes the ad. Closing sooner would change the expected lines.
        s.harness.StepFor(2.1f);
        s.Tap(ads.Overlay!.closeButton);
        s.harness.Step();

        Assert.Equal(
            [
                "[Zembra Zor] RewardVideoDelegate:AD_OPENED No error",
                "[Zembra Zor] Reward video ad has shown successful.",
                "[Zembra Zor] RewardVideoDelegate:AD_REWARDED No error",
                "[Zembra Zor] Reward video ad reward, give rewards to the player.",
                "[Zembra Zor] RewardVideoDelegate:AD_CLOSED No error",
                "[Zembra Zor] Reward video ad has been closed.",
            ],
            InfoLines(s.harness).Skip(before));
        // The log speaks of giving rewards, yet the saved values, the diamond count and its text
        // must all be unchanged.
        Assert.Equal(storeBefore, Snapshot(s));
        Assert.Equal(0, s.manager.diamonds);
        Assert.Equal("0", s.manager.diamondIndicatorText.text);
    }

    /// <summary>
    /// Gathers the saved diamonds, level and skins in a tuple, which compares by value. Missing
    /// skin entries read as the given defaults, so an unwritten key does not count as a change.
    /// </summary>
    private static (int, int, string, string) Snapshot(PageScene s) =>
        (s.store.GetInt("diamonds"), s.store.GetInt("currentLevel"), s.store.GetString("skins_unlocked", "1,"), s.store.GetString("current_skin", "1"));

    private static void Show(AdService service, string kind)
    {
        if (kind == "interstitial")
        {
            service.ShowInterstitialAd();
        }
        else
        {
            service.ShowRewarded();
        }
    }
}
