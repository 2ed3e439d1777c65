using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Services;
using static Clearway.Game.Content.Pages.PageShapes;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

public static partial class PageContent
{
    /// <summary>Where the more-info controls of the privacy questions lead.</summary>
    public const string PrivacyPageAddress = "https://example.com/clearway/privacy";

    /// <summary>How far each pop-up behind the front one stands higher, so its title still shows above it.</summary>
    private const float PopupStagger = 120f;

    /// <summary>Height of the front pop-up's card above the middle of the screen.</summary>
    private const float PopupFrontY = 40f;

    private static readonly Lazy<Sprite> SettingsSprite = new(() => PageArt.MakeSwitch("settings", PageArt.SwitchOn, Gear()));

    /// <summary>
    /// The privacy questions, the options panel and the ad test panel, with the five components that run them on
    /// one "Privacy" object, and the settings control on the start page that opens the options panel. The three
    /// pop-ups stand one behind another, COPPA in front: only the front one takes presses, and as each is answered
    /// the next comes forward, so each is read and answered in turn, all before the start control can be pressed.
    /// </summary>
    private static ConsentParts BuildConsent(GameObject canvas, GameObject startPage, HapticManager? haptics)
    {
        var world = canvas.world;
        var privacy = new GameObject("Privacy", world);
        var ads = privacy.AddComponent<AdsManager>();
        var coppa = privacy.AddComponent<COPPA>();
        var gdpr = privacy.AddComponent<GDPR>();
        var ccpa = privacy.AddComponent<CCPA>();
        var options = privacy.AddComponent<Options>();

        // Drawn back to front: the pop-up made last stands in front.
        var ccpaPopup = ConsentPopup(canvas, "CCPAPopup", "YOUR PRIVACY (CCPA)",
            "Do you agree that our\nad partner may use your\ndata as the California\nprivacy law allows?", ccpa, haptics, out var ccpaYes, out var ccpaNo, out var ccpaCard);
        var gdprPopup = ConsentPopup(canvas, "GDPRPopup", "YOUR DATA (GDPR)",
            "May our ad partner use\nyour data to show ads\nthat suit you? You can\nchange this later.", gdpr, haptics, out var gdprYes, out var gdprNo, out var gdprCard);
        var coppaPopup = ConsentPopup(canvas, "COPPAPopup", "AGE (COPPA)",
            "Do you agree to how\nthis game shows ads\nto players your age?\nDECLINE answers all 3.", coppa, haptics, out var coppaYes, out var coppaNo, out var coppaCard);
        coppa.COPPAPopup = coppaPopup;
        gdpr.GDPRPopup = gdprPopup;
        ccpa.CCPAPopup = ccpaPopup;
        var stack = privacy.Attach(new ConsentDeck
        {
            popups = [coppaPopup, gdprPopup, ccpaPopup],
            cards = [coppaCard, gdprCard, ccpaCard],
            groups = [coppaCard.gameObject.GetComponent<UiGroup>()!, gdprCard.gameObject.GetComponent<UiGroup>()!, ccpaCard.gameObject.GetComponent<UiGroup>()!],
            frontY = PopupFrontY,
            stagger = PopupStagger,
        });
        stack.Arrange();

        var optionsPanel = BuildOptionsPanel(canvas, options, haptics, out var testButton, out var optionsClose);
        options.OptionsCanvas = optionsPanel;
        var testPanel = BuildTestPanel(canvas, ads, haptics, out var testClose);
        ads.CanvasDetails = testPanel;
        Bind(testButton, () => testPanel.SetActive(true), haptics);
        Bind(optionsClose, () => optionsPanel.SetActive(false), haptics);
        Bind(testClose, () => testPanel.SetActive(false), haptics);

        // Third in the row of round switches; the diamond counter holds the top right.
        var settings = Node(startPage, "SettingsButton", TopLeft, new Vec2(356f, -40f), new Vec2(140f, 140f));
        Image(settings, SettingsSprite.Value, Color.white, preserveAspect: true).raycastTarget = true;
        var settingsButton = settings.AddComponent<UiButton>();
        Bind(settingsButton, () => optionsPanel.SetActive(true), haptics);

        return new ConsentParts
        {
            privacy = privacy,
            stack = stack,
            ads = ads,
            coppa = coppa,
            gdpr = gdpr,
            ccpa = ccpa,
            options = options,
            settingsButton = settingsButton,
            coppaPopup = coppaPopup,
            gdprPopup = gdprPopup,
            ccpaPopup = ccpaPopup,
            coppaAgree = coppaYes,
            coppaDecline = coppaNo,
            gdprAgree = gdprYes,
            gdprDecline = gdprNo,
            ccpaAgree = ccpaYes,
            ccpaDecline = ccpaNo,
            optionsPanel = optionsPanel,
            testPanel = testPanel,
            testPanelButton = testButton,
        };
    }

    /// <summary>One question: a light shade that keeps presses from what lies below, and a card with the question and its three controls.</summary>
    private static GameObject ConsentPopup(
        GameObject canvas, string name, string title, string question, ConsentQuestion component, HapticManager? haptics, out UiButton agree, out UiButton decline, out UiRect cardRect)
    {
        var popup = Page(canvas, name, visible: false);

        // Three shades stack up while all three are open; each is light so the scene still shows through.
        Image(Stretch(popup, "Shade"), null, new Color(0.03f, 0.06f, 0.16f, 0.3f)).raycastTarget = true;
        var card = Node(popup, "Card", Center, new Vec2(0f, PopupFrontY), new Vec2(900f, 820f));
        card.AddComponent<UiGroup>();
        cardRect = Rect(card);
        Image(Stretch(card, "Rim", -6f), PageArt.Pill, new Color(1f, 1f, 1f, 0.18f));
        Panel(Stretch(card, "Face"), PageArt.Card);
        var titleRow = Node(card, "TitleRow", Top, Vec2.Zero, new Vec2(900f, PopupStagger), Top);
        Panel(titleRow, PageArt.CardRow);
        Label(titleRow, "Title", title, 46f, PageArt.Gold, Center, Vec2.Zero, new Vec2(860f, 100f));
        Label(card, "Question", question, 40f, Color.white, Top, new Vec2(0f, -300f), new Vec2(860f, 300f));

        agree = Button(Node(card, "Agree", Bottom, new Vec2(-205f, 210f), new Vec2(380f, 150f), Center), PageArt.Go, "AGREE", 56f);
        decline = Button(Node(card, "Decline", Bottom, new Vec2(205f, 210f), new Vec2(380f, 150f), Center), PageArt.SwitchOff, "DECLINE", 56f);
        var moreInfo = Node(card, "MoreInfo", Bottom, new Vec2(0f, 70f), new Vec2(420f, 90f), Center);
        Label(moreInfo, "MORE INFO", 40f, PageArt.Gem, rim: false).raycastTarget = true;
        var moreInfoButton = moreInfo.AddComponent<UiButton>();
        component.DevWebPage = PrivacyPageAddress;

        switch (component)
        {
            case COPPA coppa:
                Bind(agree, coppa.SetStatusYes, haptics);
                Bind(decline, coppa.SetStatusNo, haptics);
                break;
            case GDPR gdpr:
                Bind(agree, gdpr.SetStatusYes, haptics);
                Bind(decline, gdpr.SetStatusNo, haptics);
                break;
            case CCPA ccpa:
                Bind(agree, ccpa.SetStatusYes, haptics);
                Bind(decline, ccpa.SetStatusNo, haptics);
                break;
        }

        Bind(moreInfoButton, component.MoreInfo, haptics);
        return popup;
    }

    /// <summary>The options panel: the three answers again, save, reset everything, and the way to the ad test panel.</summary>
    private static GameObject BuildOptionsPanel(GameObject canvas, Options options, HapticManager? haptics, out UiButton testButton, out UiButton close)
    {
        var panel = Page(canvas, "OptionsCanvas", visible: false);
        Image(Stretch(panel, "Shade"), null, PageArt.Backdrop).raycastTarget = true;
        var card = Node(panel, "Card", Center, new Vec2(0f, 40f), new Vec2(940f, 1480f));
        Panel(Stretch(card, "Face"), PageArt.Card);
        Label(card, "Title", "OPTIONS", 80f, PageArt.Gold, Top, new Vec2(0f, -90f), new Vec2(700f, 120f));
        close = CloseButton(card);

        AnswerRow(card, "COPPA", -250f, options.COPPAYES, options.COPPANO, haptics);
        AnswerRow(card, "GDPR", -420f, options.GDPRYES, options.GDPRNO, haptics);
        AnswerRow(card, "CCPA", -590f, options.CCPAYES, options.CCPANO, haptics);

        var save = Button(Node(card, "Save", Top, new Vec2(0f, -800f), new Vec2(640f, 160f), Center), PageArt.Go, "SAVE", 66f);
        Bind(save, options.Save, haptics);
        var reset = Button(Node(card, "Modify", Top, new Vec2(0f, -1000f), new Vec2(640f, 140f), Center), PageArt.Warning, "RESET EVERYTHING", 42f);
        Bind(reset, options.Modify, haptics);
        Label(card, "ResetNote", "Deletes your progress too", 36f, new Color(0.82f, 0.88f, 1f), Top, new Vec2(0f, -1100f), new Vec2(840f, 60f));
        testButton = Button(Node(card, "AdTestPanel", Top, new Vec2(0f, -1270f), new Vec2(640f, 140f), Center), PageArt.SwitchOn, "AD TEST PANEL", 50f);
        return panel;
    }

    private static void AnswerRow(GameObject card, string question, float y, Action yes, Action no, HapticManager? haptics)
    {
        var row = Node(card, question + "Row", Top, new Vec2(0f, y), new Vec2(840f, 140f), Center);
        Panel(row, PageArt.CardRow);
        Label(row, "Caption", question, 54f, Color.white, Left, new Vec2(170f, 0f), new Vec2(300f, 100f), TextAnchor.MiddleLeft);
        Bind(Button(Node(row, "Yes", Right, new Vec2(-370f, 0f), new Vec2(220f, 110f), Center), PageArt.Go, "YES", 48f), yes, haptics);
        Bind(Button(Node(row, "No", Right, new Vec2(-130f, 0f), new Vec2(220f, 110f), Center), PageArt.SwitchOff, "NO", 48f), no, haptics);
    }

    /// <summary>The ad test panel: its coin count, the three ad buttons and the console.</summary>
    private static GameObject BuildTestPanel(GameObject canvas, AdsManager ads, HapticManager? haptics, out UiButton close)
    {
        var panel = Page(canvas, "CanvasDetails", visible: false);
        Image(Stretch(panel, "Shade"), null, PageArt.Backdrop).raycastTarget = true;

        // Clear of the bottom strip, where a test banner shows.
        var card = Node(panel, "Card", Center, new Vec2(0f, 110f), new Vec2(940f, 1400f));
        Panel(Stretch(card, "Face"), PageArt.Card);
        Label(card, "Title", "AD TEST PANEL", 54f, PageArt.Gold, Top, new Vec2(-50f, -90f), new Vec2(680f, 120f));
        close = CloseButton(card);
        ads.Coinstext = Label(card, "Coinstext", "", 60f, Color.white, Top, new Vec2(0f, -220f), new Vec2(800f, 90f));

        Bind(Button(Node(card, "Rewarded", Top, new Vec2(0f, -380f), new Vec2(640f, 150f), Center), PageArt.Go, "REWARDED", 60f), ads.ShowVideoReward, haptics);
        Bind(Button(Node(card, "Banner", Top, new Vec2(0f, -560f), new Vec2(640f, 150f), Center), PageArt.SwitchOn, "BANNER", 60f), ads.ShowBanner, haptics);
        Bind(Button(Node(card, "Interstitial", Top, new Vec2(0f, -740f), new Vec2(640f, 150f), Center), PageArt.Retry, "INTERSTITIAL", 54f), ads.ShowInterstitial, haptics);

        var console = Node(card, "Console", Bottom, new Vec2(0f, 230f), new Vec2(860f, 380f), Center);
        Panel(console, PageArt.Track);
        ads.ConsoleText = Label(console, "ConsoleText", "", 32f, new Color(0.6f, 1f, 0.7f), Center, Vec2.Zero, new Vec2(820f, 340f));
        ads.ConsoleText.outline = false;
        return panel;
    }

    private static UiButton CloseButton(GameObject card) =>
        Button(Node(card, "Close", TopRight, new Vec2(-30f, -30f), new Vec2(120f, 120f)), PageArt.Warning, "\u00D7", 80f);

    /// <summary>A gear: a ring of eight teeth round a hub with a hole, centred as the switch glyphs are.</summary>
    private static Func<float, float, float> Gear()
    {
        const float cx = 80f, cy = 77f;
        var parts = new List<Func<float, float, float>> { Circle(cx, cy, 31f) };
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (s, c) = MathF.SinCos(a);
            parts.Add(Capsule(cx + (c * 28f), cy + (s * 28f), cx + (c * 40f), cy + (s * 40f), 8f));
        }

        return Cut(Union([.. parts]), Circle(cx, cy, 12f));
    }
}
