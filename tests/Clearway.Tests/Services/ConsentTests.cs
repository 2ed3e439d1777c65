/*
 * Checks the COPPA, GDPR and CCPA questions from the first start through the stored answers, the
 * options panel and the next start, all in a headless page scene. FirstRun builds that scene with
 * a recording ad SDK, and the tests tap buttons or call the consent components directly. They then
 * compare stored keys, SDK calls, console text, log lines and the pop-ups still shown. The store
 * outlives a scene load, so loading the game scene again plays the part of the next start. After
 * such a load s.pages.consent has to be read anew, since the parts fetched earlier belong to the
 * previous scene.
 */
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Content.Pages;
using Clearway.Game.Services;
using Clearway.Tests.Content.Pages;

namespace Clearway.Tests.Services;

public sealed class ConsentTests
{
    /// <summary>A memory store that counts how often it is written out.</summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore inner = new();

        public int saves { get; private set; }

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteAll() => inner.DeleteAll();

        /// <summary>
        /// Only counts. Values can be read back from the inner store as soon as they are set, so a
        /// test can tell an answer that was merely stored from one that was also written out.
        /// </summary>
        public void Save() => saves++;
    }

    /// <summary>
    /// The scene asks for its ad SDK while it is being constructed, which fills the captured
    /// variable before it is returned. It is a true first run only if the given store holds no
    /// answers; a prepared store makes it a later start.
    /// </summary>
    private static (PageScene s, RecordingAdSdk sdk, ConsentParts c) FirstRun(IKeyValueStore? store = null)
    {
        RecordingAdSdk? sdk = null;
        var s = new PageScene(store: store, ads: _ => sdk = new RecordingAdSdk(), answerPrivacyQuestions: false);
        return (s, sdk!, s.pages.consent);
    }

    /// <summary>
    /// A pop-up can be gone in two ways, hidden or destroyed, and both count as not up. Destruction
    /// is tested first, so the active state of a destroyed object is not consulted.
    /// </summary>
    private static bool Up(GameObject popup) => !popup.destroyed && popup.activeInHierarchy;

    private static (bool coppa, bool gdpr, bool ccpa) Showing(ConsentParts c) => (Up(c.coppaPopup), Up(c.gdprPopup), Up(c.ccpaPopup));

    /// <summary>
    /// Returns a new list on each call, so a count taken earlier can be used to skip the lines that
    /// were there before an action.
    /// </summary>
    private static List<string> Info(PageScene s) => [.. s.harness.logs.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line)];

    /// <summary>
    /// Reads the consent parts on each check, so it also works after a scene load. It fails the
    /// test if the front card has not come to rest within 2 s. Tests settle before tapping a card,
    /// because a card still sliding in does not take the press.
    /// </summary>
    private static void Settle(PageScene s) => Assert.True(s.harness.StepUntil(() => s.pages.consent.stack.frontSettled, 2f));

    [Fact]
    public void A_first_run_shows_all_three_questions_stacked_in_front_of_the_start_and_the_test_panel_stays_silent()
    {
        var (s, sdk, c) = FirstRun();
        using var owner = s;
        Settle(s);

        Assert.Equal((true, true, true), Showing(c));

        // Only the ad service started the network; the test panel shows no coins and no message.
        Assert.Equal(1, sdk.Initializations);
        Assert.Equal("", c.ads.Coinstext.text);
        Assert.Equal("", c.ads.ConsoleText.text);

        // Each card's title shows above the one in front of it, and only the front one takes a press.
        var titles = new[] { c.coppaPopup, c.gdprPopup, c.ccpaPopup }.Select(p => PageScene.Find(p, "TitleRow").GetComponent<UiRect>()!.GetScreenRect()).ToList();
        // COPPA is the front card, GDPR the middle one and CCPA the back one. A larger yMax is
        // higher on the screen, so it rises with depth.
        Assert.True(titles[0].yMax < titles[1].yMax && titles[1].yMax < titles[2].yMax);
        Assert.Same(c.coppaAgree, s.ButtonUnder(c.coppaAgree));
        Assert.NotSame(s.pages.startButton, s.ButtonUnder(s.pages.startButton));
        // The press lands on what covers the start button, so the level must not begin.
        s.Tap(s.pages.startButton);
        Assert.False(s.manager.canThrowBall);
    }

    [Fact]
    public void Declining_COPPA_declines_all_three_switches_them_off_hides_every_question_and_starts_the_network()
    {
        var (s, sdk, c) = FirstRun();
        using var owner = s;
        Settle(s);
        // The start has already logged lines and called the SDK. Noting the count here and
        // clearing the calls leaves only what the decline causes.
        var before = Info(s).Count;
        sdk.Calls.Clear();

        s.Tap(c.coppaDecline);

        // The fallback of -1 tells a missing key from a stored 0, which is a real answer meaning
        // declined.
        Assert.Equal((0, 0, 0), (s.store.GetInt("COPPA", -1), s.store.GetInt("GDPR", -1), s.store.GetInt("CCPA", -1)));
        // The order is part of the check: all three switches are passed on before the network is
        // initialized.
        Assert.Equal(["SetAgeRestrictedUser(False)", "SetGdprConsent(False)", "SetDoNotSell(False)", "Initialize"], sdk.Calls);
        Assert.Equal((false, false, false), Showing(c));
        // The log lines run the opposite way to the switches above, with CCPA first and COPPA
        // last.
        Assert.Equal(["User Not Agree with CCPA", "User Not Agree with GDPR", "User Not Agree with COPPA"], Info(s).Skip(before));
        Assert.Equal("SDK initialized, COPPA, GDPR AND CCPA NOT AGREE", c.ads.ConsoleText.text);

        // Three stored zeros count as answered, so the next start shows no question and the level
        // can be started.
        s.harness.Load(GameContent.GameSceneIndex);
        Assert.Equal((false, false, false), Showing(s.pages.consent));
        s.StartLevel();
        Assert.True(s.manager.canThrowBall);
    }

    [Fact]
    public void Agreeing_to_COPPA_hides_only_its_question_and_the_next_one_comes_forward()
    {
        var (s, sdk, c) = FirstRun();
        using var owner = s;
        Settle(s);

        s.Tap(c.coppaAgree);

        Assert.Equal((false, true, true), Showing(c));
        Assert.Equal(1, s.store.GetInt("COPPA", -1));
        Assert.False(s.store.HasKey("GDPR") || s.store.HasKey("CCPA"));
        Assert.Contains("SetAgeRestrictedUser(True)", sdk.Calls);
        // This one initialization dates from the start of the scene; agreeing to COPPA adds none.
        Assert.Equal(1, sdk.Initializations);
        Assert.Equal("User Agree with COPPA", c.ads.ConsoleText.text);

        // A second tap on the same spot a moment later, as the next card slides in, must not answer it.
        s.harness.StepFor(0.2f);
        s.Tap(c.coppaAgree.rect.GetScreenRect().center);
        Assert.False(s.store.HasKey("GDPR"));
        Settle(s);
        // Once the card is at rest its button takes presses, so the tap above was ignored only
        // because of its timing.
        Assert.Same(c.gdprAgree, s.ButtonUnder(c.gdprAgree));
    }

    /// <summary>
    /// Declining COPPA has no row because it answers all three questions at once, which would not
    /// fit the single switch call expected here. It has its own test.
    /// </summary>
    public static TheoryData<string, bool, string, string> Answers => new()
    {
        // question, agree, switch call, console
        { "COPPA", true, "SetAgeRestrictedUser(True)", "User Agree with COPPA" },
        { "GDPR", true, "SetGdprConsent(True)", "User Agree with GDPR" },
        { "GDPR", false, "SetGdprConsent(False)", "User Not Agree with GDPR" },
        { "CCPA", true, "SetDoNotSell(True)", "User Agree with CCPA" },
        { "CCPA", false, "SetDoNotSell(False)", "User Not Agree with CCPA" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answered_question_is_stored_passed_on_and_never_asked_again_at_the_next_start(string question, bool agree, string call, string console)
    {
        var store = new CountingStore();
        var (s, sdk, c) = FirstRun(store);
        using var owner = s;
        var (component, popup) = question switch
        {
            "COPPA" => ((ConsentQuestion)c.coppa, c.coppaPopup),
            "GDPR" => (c.gdpr, c.gdprPopup),
            _ => ((ConsentQuestion)c.ccpa, c.ccpaPopup),
        };
        sdk.Calls.Clear();
        // Taken after the scene is built, so writes made during the start do not count towards the
        // answer.
        var saves = store.saves;

        // Answered through the component, as its pop-up's button does, whichever pop-up is in front.
        Answer(component, agree);

        Assert.Equal(agree ? 1 : 0, store.GetInt(question, -1));
        Assert.False(Up(popup));
        Assert.Equal(console, c.ads.ConsoleText.text);
        var ccpa = question == "CCPA";
        // CCPA alone also initializes the network and writes the store out, even while the other
        // two questions are open. Declining it gives "SetDoNotSell(False)", "Initialize" and one
        // save, while agreeing to GDPR gives only "SetGdprConsent(True)" and no save.
        Assert.Equal(ccpa ? [call, "Initialize"] : [call], sdk.Calls);
        Assert.Equal(ccpa ? 1 : 0, store.saves - saves);

        s.harness.Load(GameContent.GameSceneIndex);
        var next = s.pages.consent;
        var after = question switch { "COPPA" => next.coppaPopup, "GDPR" => next.gdprPopup, _ => next.ccpaPopup };
        // At the next start the answered pop-up is destroyed and not just hidden. The declining
        // rows show that a stored 0 is enough for this.
        Assert.True(after.destroyed);
        Assert.Equal(2, new[] { next.coppaPopup, next.gdprPopup, next.ccpaPopup }.Count(Up));
    }

    [Theory]
    [InlineData("")]
    [InlineData("COPPA")]
    [InlineData("GDPR")]
    [InlineData("CCPA")]
    [InlineData("COPPA,CCPA")]
    [InlineData("GDPR,CCPA")]
    [InlineData("COPPA,GDPR,CCPA")]
    public void At_a_start_exactly_the_answered_questions_pop_ups_are_gone_and_the_rest_stand_in_the_scene(string stored)
    {
        // Without RemoveEmptyEntries the empty row would yield one empty key instead of no
        // answers.
        var answered = stored.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var store = new MemoryKeyValueStore();
        foreach (var key in answered)
        {
            store.SetInt(key, 1);
        }

        var (s, _, c) = FirstRun(store);
        using var owner = s;

        (string key, GameObject popup)[] popups = [("COPPA", c.coppaPopup), ("GDPR", c.gdprPopup), ("CCPA", c.ccpaPopup)];
        // The pop-ups are listed as COPPA, GDPR, CCPA and the comparison respects order, so each
        // row must name its keys in that order.
        Assert.Equal(answered, popups.Where(p => p.popup.destroyed).Select(p => p.key));
        Assert.Equal(answered, popups.Where(p => !s.world.Objects.Contains(p.popup)).Select(p => p.key));
        Assert.All(popups.Where(p => !answered.Contains(p.key)), p => Assert.True(Up(p.popup), p.key));
    }

    [Fact]
    public void Modify_wipes_every_key_and_the_next_start_is_a_true_first_run()
    {
        var store = PageScene.Returning();
        store.SetInt("currentLevel", 6);
        store.SetInt("diamonds", 900);
        store.SetString("skins_unlocked", "1,4,");
        store.SetString("current_skin", "4");
        var (s, _, c) = FirstRun(store);
        using var owner = s;
        // Confirms that the prepared store counts as answered. The questions seen after the reload
        // can then only come from the wipe.
        Assert.Equal((false, false, false), Showing(c));
        s.Tap(c.settingsButton);
        Assert.True(c.optionsPanel.activeInHierarchy);

        c.options.Modify();

        string[] saved = ["tut", "currentLevel", "diamonds", "skins_unlocked", "current_skin", "COPPA", "GDPR", "CCPA"];
        Assert.DoesNotContain(saved, store.HasKey);
        Assert.Contains("User Preferences Deleted, Waiting for setup new preferences.", Info(s));
        Assert.Equal("User Preferences Deleted \n Waiting for setup new preferences.", c.ads.ConsoleText.text);
        // The wipe leaves the panel open; the test loads the scene itself to get the new start.
        Assert.True(c.optionsPanel.activeInHierarchy);

        s.harness.Load(GameContent.GameSceneIndex);
        Settle(s);
        Assert.Equal((true, true, true), Showing(s.pages.consent));
        // Level 6 and 900 diamonds are back to level 1 and 0. The skin is read with a fallback of
        // "1", so a missing key passes as well as a stored "1".
        Assert.Equal(("LEVEL 1", 0, "1"), (s.manager.levelIndicator1.text, s.manager.diamonds, store.GetString("current_skin", "1")));
        Assert.True(s.pages.tutorial.activeSelf);
    }

    /// <summary>
    /// Unlike the pop-up's decline, COPPANO is expected to make just its own switch call, so it can
    /// share a table with the others.
    /// </summary>
    public static TheoryData<string, string, int, string> OptionAnswers => new()
    {
        { nameof(Options.COPPAYES), "COPPA", 1, "SetAgeRestrictedUser(True)" },
        { nameof(Options.COPPANO), "COPPA", 0, "SetAgeRestrictedUser(False)" },
        { nameof(Options.GDPRYES), "GDPR", 1, "SetGdprConsent(True)" },
        { nameof(Options.GDPRNO), "GDPR", 0, "SetGdprConsent(False)" },
        { nameof(Options.CCPAYES), "CCPA", 1, "SetDoNotSell(True)" },
        { nameof(Options.CCPANO), "CCPA", 0, "SetDoNotSell(False)" },
    };

    [Theory]
    [MemberData(nameof(OptionAnswers))]
    public void An_options_answer_is_stored_and_passed_on_but_hides_no_question_and_starts_nothing(string button, string key, int stored, string call)
    {
        var (s, sdk, c) = FirstRun();
        using var owner = s;
        sdk.Calls.Clear();

        // The method is found by name through reflection, so the options methods must stay public
        // and without parameters.
        typeof(Options).GetMethod(button)!.Invoke(c.options, null);

        Assert.Equal(stored, s.store.GetInt(key, -1));
        // The exact list also rules out an "Initialize", which the CCPA pop-up would add.
        Assert.Equal([call], sdk.Calls);
        Assert.Equal((true, true, true), Showing(c));
        Assert.Equal((stored == 1 ? "User Agree with " : "User Not Agree with ") + key, c.ads.ConsoleText.text);
    }

    [Fact]
    public void Save_writes_the_store_out_and_the_loading_scene_follows_after_the_frame()
    {
        var store = new CountingStore();
        var (s, _, c) = FirstRun(store);
        using var owner = s;
        var saves = store.saves;

        c.options.Save();

        Assert.Equal(saves + 1, store.saves);
        // The scene change is deferred: right after Save the game scene is still active, and the
        // loading scene takes over in the next step.
        Assert.Equal(GameContent.GameSceneName, s.world.activeSceneName);
        Assert.Equal("New Preferences Saved", Info(s)[^1]);
        Assert.Equal("New Preferences Saved \n Please restart the app for use the new configuration", c.ads.ConsoleText.text);
        s.harness.Step();
        Assert.Equal(GameContent.LoadingSceneName, s.world.activeSceneName);
    }

    [Fact]
    public void More_info_hands_the_developers_page_to_the_systems_browser()
    {
        var (s, _, c) = FirstRun();
        using var owner = s;
        var browser = new RecordingWebBrowser();
        // The browser is registered after the scene was built, so the button has to look the
        // service up when it is pressed.
        s.world.SetService<IWebBrowser>(browser);
        Settle(s);

        s.Tap(PageScene.Find(c.coppaPopup, "MoreInfo").GetComponent<UiButton>()!);

        Assert.Equal([PageContent.PrivacyPageAddress], browser.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com/privacy")]
    [InlineData("")]
    public void More_info_on_the_desktop_opens_nothing_but_an_absolute_web_address(string address)
    {
        var (s, _, c) = FirstRun();
        using var owner = s;
        // Uses the real desktop browser service with the world's log, so a refusal shows up among
        // the harness errors. The rows cover two schemes that are not web addresses, an address
        // without a scheme and an empty one.
        s.world.SetService<IWebBrowser>(new DesktopWebBrowser(s.world.log));
        c.gdpr.DevWebPage = address;

        c.gdpr.MoreInfo();

        Assert.Contains(s.harness.errors, e => e.StartsWith($"Refused to open \"{address}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The yes and no methods are called on the concrete types, hence the type switch. Within each
    /// type the guarded case has to come first, because the unguarded one matches either answer.
    /// </summary>
    private static void Answer(ConsentQuestion question, bool agree)
    {
        switch (question)
        {
            case COPPA coppa when agree: coppa.SetStatusYes(); break;
            case COPPA coppa: coppa.SetStatusNo(); break;
            case GDPR gdpr when agree: gdpr.SetStatusYes(); break;
            case GDPR gdpr: gdpr.SetStatusNo(); break;
            case CCPA ccpa when agree: ccpa.SetStatusYes(); break;
            case CCPA ccpa: ccpa.SetStatusNo(); break;
        }
    }
}
