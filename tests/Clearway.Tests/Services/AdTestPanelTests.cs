/*
 * Checks the panel for trying out ads: its start after the consent answers, its three ad buttons,
 * and the coins it pays. Scene builds a page scene with prepared answers and a recording network.
 * Show calls the panel, which attaches its handler, and only then can Raise send an event back
 * through the recorder. The coin count is shared by all panels of a run, so one test follows it
 * across a scene load and a new start.
 */
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Services;
using Clearway.Tests.Content.Pages;

namespace Clearway.Tests.Services;

public sealed class AdTestPanelTests
{
    /// <summary>
    /// Clears the store before writing, so the only answers present are the ones given here. One
    /// value is used for all three consent keys, and null leaves them unwritten.
    /// </summary>
    private static (PageScene s, RecordingAdSdk sdk, AdsManager panel) Scene(int? coppa = 1)
    {
        var store = PageScene.Returning();
        store.DeleteAll();
        store.SetInt("tut", 7);
        if (coppa is int answer)
        {
            store.SetInt("COPPA", answer);
            store.SetInt("GDPR", answer);
            store.SetInt("CCPA", answer);
        }

        RecordingAdSdk? sdk = null;
        // The recorder is created inside the factory and caught in the outer variable. It is set
        // only once the PageScene constructor has called that factory, so it must not be read
        // earlier.
        var s = new PageScene(store: store, ads: _ => sdk = new RecordingAdSdk());
        return (s, sdk!, s.pages.consent.ads);
    }

    [Theory]
    [InlineData(1, "SDK initialized, COPPA AGREE")]
    [InlineData(0, "SDK initialized, COPPA NOT AGREE")]
    public void With_COPPA_answered_the_panel_starts_the_network_and_says_so(int coppa, string message)
    {
        var (s, sdk, panel) = Scene(coppa);
        using var owner = s;

        // The panel's own start is one of the two counted. A refusal, 0, starts the network just
        // as consent does; only the message differs.
        Assert.Equal(2, sdk.Initializations);
        Assert.Contains(s.harness.logs.Lines, l => l == (LogLevel.Info, message));
        Assert.Equal(message, panel.ConsoleText.text);
        Assert.Equal("Coins: 0", panel.Coinstext.text);
    }

    public static TheoryData<string, string, string, string> Buttons => new()
    {
        // control, console at the click, show call, handler set
        { "Rewarded", "Rewarded Video Ad Clicked ", "ShowRewarded", "SetRewardedHandler" },
        { "Banner", "Banner Ad Clicked ", "ShowBanner", "SetBannerHandler" },
        { "Interstitial", "Interstitial Ad Clicked ", "ShowInterstitial", "SetInterstitialHandler" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_ad_button_asks_for_its_ad_without_a_loaded_check_then_attaches_the_panels_handler(string control, string console, string show, string attach)
    {
        var (s, sdk, panel) = Scene();
        using var owner = s;
        // The panel is reached as a player would reach it, through the settings. The calls
        // recorded on the way there are then cleared, so only those of the button remain.
        s.Tap(s.pages.consent.settingsButton);
        s.Tap(s.pages.consent.testPanelButton);
        sdk.Calls.Clear();

        s.Tap(PageScene.Find(panel.CanvasDetails, control).GetComponent<UiButton>()!);

        // The recorder was never told that an ad is loaded, and still the show call goes out. The
        // panel, unlike AdService, does not check first.
        Assert.Equal([show, attach], sdk.Calls);
        Assert.Equal(console, panel.ConsoleText.text);
    }

    /// <summary>
    /// The paying event differs by kind: a rewarded video pays 15 on its reward, while a banner
    /// pays 5 and an interstitial 10 as soon as they open. The texts are compared letter by letter,
    /// spaces and spelling included.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Earnings => new()
    {
        { "rewarded", AdEventCode.Rewarded, 15, "Rewarded Video Showed with Succes \n Reward Received +15 Coins", "[Zembra Zor] Reward video ad reward, give rewards to the player." },
        { "banner", AdEventCode.Opened, 5, "Banner Ad Showed with Suces \n Reward Received + 5 coins", "[Zembra Zor] Banner ad has been shown." },
        { "interstitial", AdEventCode.Opened, 10, "Interstitial Ad Showed with Success \n Reward Received + 10 Coins", "[Zembra Zor] Interstital ad has been shown." },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void The_paying_event_of_each_kind_adds_its_coins_and_says_so(string kind, int code, int coins, string console, string line)
    {
        var (s, sdk, panel) = Scene();
        using var owner = s;
        Show(panel, kind);

        Raise(sdk, kind, code);

        Assert.Equal($"Coins: {coins}", panel.Coinstext.text);
        Assert.Equal(console, panel.ConsoleText.text);
        // The last log line is the one for the event's code, as the delegate line comes before it.
        Assert.Equal(line, s.harness.logs.Lines[^1].Line);

        // The other codes pay nothing.
        Raise(sdk, kind, AdEventCode.Closed);
        Raise(sdk, kind, AdEventCode.Failed);
        Assert.Equal($"Coins: {coins}", panel.Coinstext.text);
    }

    [Fact]
    public void Two_rewards_make_thirty_coins_that_last_across_a_scene_load_but_not_a_restart()
    {
        var (s, sdk, panel) = Scene();
        using var owner = s;
        panel.ShowVideoReward();
        sdk.RaiseRewarded(AdEventCode.Rewarded);
        sdk.RaiseRewarded(AdEventCode.Rewarded);
        Assert.Equal("Coins: 30", panel.Coinstext.text);

        // Loading replaces the scene's objects, so the panel is fetched again through s.pages. Its
        // text must show the 2 times 15 coins kept in the static count.
        s.harness.Load(GameContent.GameSceneIndex);
        Assert.Equal("Coins: 30", s.pages.consent.ads.Coinstext.text);
        Assert.Equal(30, AdsManager.coins);

        // A second page scene stands for a restart of the game, and its panel must begin again at
        // zero although the first scene still exists.
        var (second, _, restarted) = Scene();
        using var secondOwner = second;
        Assert.Equal("Coins: 0", restarted.Coinstext.text);
    }

    [Fact]
    public void The_banner_handler_logs_its_own_delegate_line_and_only_that_for_an_unlisted_code()
    {
        var (s, sdk, panel) = Scene();
        using var owner = s;
        panel.ShowBanner();
        var before = s.harness.logs.Lines.Count;

        // The banner handler has no line of its own for a reward, so this event adds one line and
        // the failure after it adds two.
        sdk.RaiseBanner(AdEventCode.Rewarded);
        sdk.RaiseBanner(AdEventCode.Failed, new AdError(3, "busy"));

        Assert.Equal(
            ["[Zembra Zor] BannerdDelegate:AD_REWARDED No error", "[Zembra Zor] BannerdDelegate:AD_FAILED Error 3: busy", "[Zembra Zor] Banner ad error, Error 3: busy"],
            s.harness.logs.Lines.Skip(before).Select(l => l.Line));
    }

    private static void Show(AdsManager panel, string kind)
    {
        switch (kind)
        {
            case "rewarded": panel.ShowVideoReward(); break;
            case "banner": panel.ShowBanner(); break;
            default: panel.ShowInterstitial(); break;
        }
    }

    /// <summary>
    /// Passes no error, not even for a failure, because the callers look only at coins and texts.
    /// The test that needs error details calls the recorder directly.
    /// </summary>
    private static void Raise(RecordingAdSdk sdk, string kind, int code)
    {
        switch (kind)
        {
            case "rewarded": sdk.RaiseRewarded(code); break;
            case "banner": sdk.RaiseBanner(code); break;
            default: sdk.RaiseInterstitial(code); break;
        }
    }
}
