/*
 * Drives the house ad network through loading, showing, closing and failing, and checks both what
 * its overlay shows and which event codes reach the handlers. Most tests use the nested rig, which
 * notes the events of the three ad kinds in one list; one runs a whole page scene to see where
 * taps go. Time moves only when the harness is stepped, so a test first steps past the load delay,
 * then shows an ad, then steps once more before reading the events.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Services;
using Clearway.Engine.UI;
using Clearway.Game.Content.HouseAds;
using Clearway.Tests.Content.Pages;

namespace Clearway.Tests.Content.HouseAds;

public sealed class HouseAdNetworkTests
{
    /// <summary>
    /// One second to load and three to earn the reward; the step lengths in the tests are chosen
    /// around these two numbers.
    /// </summary>
    private static readonly HouseAdSettings Quick = new() { LoadDelaySeconds = 1f, RewardedSeconds = 3f };

    /// <summary>A headless world with a started house network whose events are noted per kind.</summary>
    private sealed class Rig
    {
        public Rig(HouseAdSettings? settings = null, bool start = true)
        {
            ads = new HouseAdNetwork(harness.world, settings ?? Quick);
            ads.SetInterstitialHandler((code, error) => events.Add(("interstitial", code, error)));
            ads.SetRewardedHandler((code, error) => events.Add(("rewarded", code, error)));
            ads.SetBannerHandler((code, error) => events.Add(("banner", code, error)));
            // Handlers are set before the network starts, so no event can be missed; the "not
            // started" case skips the start altogether.
            if (start)
            {
                ads.Initialize();
            }
        }

        public HeadlessHarness harness { get; } = new();

        public HouseAdNetwork ads { get; }

        public List<(string kind, int code, AdError error)> events { get; } = [];

        public HouseAdOverlay overlay => ads.Overlay!;

        /// <summary>
        /// Steps just past the one-second load delay, so it serves for the first load and for the
        /// reload after a close.
        /// </summary>
        public void Loaded() => harness.StepFor(1.05f);

        /// <summary>
        /// Keeps the order of arrival, so comparing with a whole array also catches a repeated,
        /// missing or misplaced event.
        /// </summary>
        public int[] Codes(string kind) => [.. events.Where(e => e.kind == kind).Select(e => e.code)];
    }

    [Fact]
    public void Each_kind_loads_after_the_delay_and_not_before()
    {
        var rig = new Rig();
        rig.harness.StepFor(0.9f);
        Assert.False(rig.ads.IsInterstitialLoaded() || rig.ads.IsRewardedLoaded() || rig.ads.IsLoaded(AdKind.Banner));

        // 0.9 + 0.15 makes 1.05 seconds, just past the delay.
        rig.harness.StepFor(0.15f);

        Assert.True(rig.ads.IsInterstitialLoaded() && rig.ads.IsRewardedLoaded() && rig.ads.IsLoaded(AdKind.Banner));
        Assert.Empty(rig.events);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_until_its_close_control_then_the_next_one_loads()
    {
        var rig = new Rig();
        rig.Loaded();

        rig.ads.ShowInterstitial();
        Assert.True(rig.overlay.fullScreen.activeSelf);
        Assert.Empty(rig.events);
        // The overlay appears within the show call, but the opened event arrives only with the
        // next step.
        rig.harness.Step();
        Assert.Equal([AdEventCode.Opened], rig.Codes("interstitial"));
        Assert.False(rig.ads.IsInterstitialLoaded());

        rig.overlay.closeButton.Click();
        rig.harness.Step();

        Assert.False(rig.overlay.fullScreen.activeSelf);
        Assert.Equal([AdEventCode.Opened, AdEventCode.Closed], rig.Codes("interstitial"));
        rig.Loaded();
        Assert.True(rig.ads.IsInterstitialLoaded());
    }

    [Fact]
    public void A_rewarded_ad_counts_down_pays_out_then_offers_its_close()
    {
        var rig = new Rig();
        rig.Loaded();
        rig.ads.ShowRewarded();
        rig.harness.StepFor(1.1f);
        // After 1.1 of 3 seconds, 1.9 remain, which the countdown shows rounded up as 2.
        Assert.Equal("REWARD IN 2", rig.overlay.countdown.text);
        Assert.False(rig.overlay.closeButton.gameObject.activeSelf);

        // Closing before the reward is not possible.
        rig.ads.Close(AdKind.Rewarded);
        rig.harness.StepFor(2f);
        // By now 3.1 seconds have passed. No closed code in the list proves the early close was
        // dropped, not kept for later.
        Assert.Equal([AdEventCode.Opened, AdEventCode.Rewarded], rig.Codes("rewarded"));
        Assert.True(rig.overlay.closeButton.gameObject.activeSelf);
        Assert.Equal("REWARD EARNED!", rig.overlay.countdown.text);

        rig.overlay.closeButton.Click();
        rig.harness.Step();

        Assert.Equal([AdEventCode.Opened, AdEventCode.Rewarded, AdEventCode.Closed], rig.Codes("rewarded"));
        Assert.Null(rig.ads.FullScreenShowing);
    }

    [Fact]
    public void A_banner_is_a_strip_at_the_bottom_that_its_own_control_closes()
    {
        var rig = new Rig();
        rig.Loaded();
        rig.ads.ShowBanner();
        rig.harness.Step();

        var strip = rig.overlay.banner.GetComponent<UiRect>()!.GetScreenRect();
        Assert.Equal((0f, 0f, 540f), (strip.x, strip.y, strip.width));
        Assert.True(strip.height is > 0f and < 120f);

        rig.overlay.bannerCloseButton.Click();
        rig.harness.Step();
        Assert.Equal([AdEventCode.Opened, AdEventCode.Closed], rig.Codes("banner"));
        Assert.False(rig.overlay.banner.activeSelf);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "not loaded yet", "No rewarded ad is loaded yet" },
        { "load fails", "The rewarded ad failed to load, as asked" },
        { "show fails", "The rewarded ad failed to show, as asked" },
        { "no fill", "No rewarded ad to give: the house network is set to no fill" },
        { "not started", "The rewarded ad cannot show: the ad network is not started" },
        { "another on screen", "The rewarded ad cannot show: the interstitial ad is on screen" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_raises_minus_one_with_a_plain_reason_and_shows_nothing(string how, string reason)
    {
        // Null falls back to the quick settings; only "no fill" changes them.
        var rig = new Rig(how == "no fill" ? Quick with { Fill = false } : null, start: how != "not started");
        switch (how)
        {
            case "load fails":
                // Set while the first load is still waiting out its delay, so that load is the one
                // to fail; no show call is needed to raise the error.
                rig.ads.FailNextLoad(AdKind.Rewarded);
                rig.Loaded();
                break;
            case "show fails":
                rig.Loaded();
                rig.ads.FailNextShow(AdKind.Rewarded);
                rig.ads.ShowRewarded();
                break;
            case "no fill":
                rig.Loaded();
                break;
            case "another on screen":
                rig.Loaded();
                rig.ads.ShowInterstitial();
                rig.ads.ShowRewarded();
                break;
            // Covers "not loaded yet" and "not started": both show at once without waiting, and
            // only the rig's start flag tells them apart.
            default:
                rig.ads.ShowRewarded();
                break;
        }

        rig.harness.Step();

        // Filtered by kind because the interstitial in "another on screen" may raise events of its
        // own.
        var failure = Assert.Single(rig.events, e => e.kind == "rewarded");
        Assert.Equal(AdEventCode.Failed, failure.code);
        Assert.Equal(reason, failure.error.Message);
        // Not compared with null, since in "another on screen" the interstitial rightly stays up.
        Assert.NotEqual(AdKind.Rewarded, rig.ads.FullScreenShowing);
        Assert.StartsWith("Error ", failure.error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void While_an_ad_is_up_taps_go_to_it_and_never_throw_a_ball()
    {
        using var s = new PageScene(store: PageScene.Returning(), ads: w => new HouseAdNetwork(w, Quick));
        var ads = (HouseAdNetwork)s.world.GetService<IAdSdk>()!;
        s.StartLevel();
        // Gives the interstitial its one-second load before it is shown.
        s.harness.StepFor(1.1f);
        ads.ShowInterstitial();
        s.harness.Step();

        // Right on the course in front of the runner, and on the level's own pages.
        s.Tap(new Vec2(270f, 400f));
        s.Tap(new Vec2(270f, 700f));
        Assert.Equal(0, s.manager.ballsUsed);

        s.Tap(ads.Overlay!.closeButton);
        Assert.Null(ads.FullScreenShowing);
        // The tap that closes the ad must not pass through and throw a ball either.
        Assert.Equal(0, s.manager.ballsUsed);
        // The same point as the first tap now throws one ball, which proves that the ad was what
        // held the earlier tap back.
        s.Tap(new Vec2(270f, 400f));
        Assert.Equal(1, s.manager.ballsUsed);
    }

    [Fact]
    public void The_ads_stay_on_screen_across_a_scene_load()
    {
        var rig = new Rig();
        rig.harness.AddScene("empty", _ => { });
        rig.Loaded();
        rig.ads.ShowBanner();
        rig.harness.Load(0);
        rig.harness.Step();

        // Checks the whole parent chain, so a banner left under a hidden parent would fail too.
        Assert.True(rig.overlay.banner.activeInHierarchy);
        // A single opened code shows that the load neither closed the banner nor opened it a
        // second time.
        Assert.Equal([AdEventCode.Opened], rig.Codes("banner"));
    }
}
