using System.Globalization;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.HouseAds;

/// <summary>
/// Where the house ads are drawn: a canvas above every page that survives scene loads and keeps every press it
/// catches from the game. It also gives the network its frames.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>Draw order of the ad canvas: above the game's own canvases.</summary>
    public const int SortingOrder = 100;

    private static readonly string[] Countdown = [.. Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    private HouseAdNetwork network = null!;
    private int shownCountdown = -1;

    /// <summary>The full-screen page of the interstitial and rewarded ads.</summary>
    public GameObject fullScreen { get; private set; } = null!;

    /// <summary>The banner strip.</summary>
    public GameObject banner { get; private set; } = null!;

    /// <summary>The full-screen card's headline.</summary>
    public UiText headline { get; private set; } = null!;

    /// <summary>The rewarded ad's countdown caption.</summary>
    public UiText countdown { get; private set; } = null!;

    /// <summary>The full-screen ad's close control.</summary>
    public UiButton closeButton { get; private set; } = null!;

    /// <summary>The banner's close control.</summary>
    public UiButton bannerCloseButton { get; private set; } = null!;

    private AdKind fullScreenKind;

    /// <summary>Builds the overlay in a world, kept across scene loads.</summary>
    public static HouseAdOverlay Create(GameWorld world, HouseAdNetwork network)
    {
        var root = new GameObject("HouseAds", world);
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = PageContent.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        canvas.sortingOrder = SortingOrder;
        canvas.claimsPresses = true;
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.network = network;
        overlay.Build(root);
        return overlay;
    }

    /// <summary>Puts an ad of a kind on screen; a rewarded ad starts its countdown at <paramref name="seconds"/>.</summary>
    public void Open(AdKind kind, int seconds)
    {
        if (kind == AdKind.Banner)
        {
            banner.SetActive(true);
            return;
        }

        fullScreenKind = kind;
        var rewarded = kind == AdKind.Rewarded;
        headline.text = rewarded ? "WATCH TO EARN" : "CLEAR THE WAY!";
        closeButton.gameObject.SetActive(!rewarded);
        shownCountdown = -1;
        if (rewarded)
        {
            ShowCountdown(seconds);
        }
        else
        {
            countdown.text = "TAP \u00D7 TO CLOSE";
        }

        fullScreen.SetActive(true);
    }

    /// <summary>Takes an ad of a kind off the screen.</summary>
    public void Hide(AdKind kind) => (kind == AdKind.Banner ? banner : fullScreen).SetActive(false);

    /// <summary>The rewarded ad's seconds left; at 0 it has paid out and its close control appears.</summary>
    public void ShowCountdown(int seconds)
    {
        if (seconds == shownCountdown)
        {
            return;
        }

        shownCountdown = seconds;
        if (seconds <= 0)
        {
            countdown.text = "REWARD EARNED!";
            closeButton.gameObject.SetActive(true);
            return;
        }

        countdown.text = "REWARD IN " + Countdown[Math.Min(seconds, Countdown.Length - 1)];
    }

    /// <inheritdoc />
    protected internal override void onFrame() => network.Tick(time.deltaTime);

    private void Build(GameObject root)
    {
        fullScreen = Stretch(root, "FullScreenAd");
        Image(fullScreen, null, new Color(0.02f, 0.03f, 0.09f, 0.88f)).raycastTarget = true;
        var card = Node(fullScreen, "Card", Center, new Vec2(0f, 20f), new Vec2(880f, 1240f));
        Image(Stretch(card, "Rim", -8f), PageArt.Pill, new Color(1f, 1f, 1f, 0.16f));
        Panel(Stretch(card, "Face"), Color.FromHex("#1B7FD8"));
        var tag = Node(card, "Tag", TopLeft, new Vec2(50f, -50f), new Vec2(300f, 80f));
        Panel(tag, PageArt.Gold);
        Label(tag, "HOUSE AD", 38f, PageArt.Ink, rim: false);
        Icon(card, "Ball", PageArt.Ball, Center, new Vec2(0f, 250f), 330f);
        Icon(card, "GemLeft", PageArt.Diamond, Center, new Vec2(-270f, 150f), 120f);
        Icon(card, "GemRight", PageArt.Diamond, Center, new Vec2(270f, 150f), 120f);
        headline = Label(card, "Headline", "CLEAR THE WAY!", 64f, Color.white, Center, new Vec2(0f, -20f), new Vec2(820f, 130f));
        Label(card, "Pitch", "New skins, new levels,\nmore diamonds.", 40f, new Color(0.86f, 0.93f, 1f), Center, new Vec2(0f, -170f), new Vec2(820f, 150f));
        countdown = Label(card, "Countdown", "REWARD IN 5", 64f, PageArt.Gold, Bottom, new Vec2(0f, 150f), new Vec2(820f, 110f));
        var close = Node(card, "Close", TopRight, new Vec2(-40f, -40f), new Vec2(130f, 130f));
        closeButton = Button(close, PageArt.Warning, "\u00D7", 90f);
        closeButton.onClick = () => network.Close(fullScreenKind);
        fullScreen.SetActive(false);

        banner = Node(root, "BannerAd", Bottom, Vec2.Zero, new Vec2(0f, 170f), Bottom);
        var strip = Rect(banner);
        strip.anchorMin = Vec2.Zero;
        strip.anchorMax = new Vec2(1f, 0f);
        Image(banner, null, Color.FromHex("#FFC21A")).raycastTarget = true;
        Label(banner, "Text", "HOUSE AD \u2022 WIN DIAMONDS!", 36f, PageArt.Ink, Left, new Vec2(480f, 0f), new Vec2(880f, 120f), TextAnchor.MiddleLeft).outline = false;
        var bannerClose = Node(banner, "Close", Right, new Vec2(-30f, 0f), new Vec2(110f, 110f));
        bannerCloseButton = Button(bannerClose, PageArt.Ink, "\u00D7", 70f);
        bannerCloseButton.onClick = () => network.Close(AdKind.Banner);
        banner.SetActive(false);
    }
}
