using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Rewards;
using Clearway.Game.Services;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

public static partial class PageContent
{
    /// <summary>Skin buttons per row of the shop's grid.</summary>
    private const int ShopColumns = 3;

    private const float SkinButtonSize = 214f;
    private const float SkinButtonGap = 20f;

    /// <summary>The shop panel's height; the runner stands in the view above it (the camera's shop height is set for this).</summary>
    public const float ShopPanelHeight = 1000f;

    /// <summary>Space under the shop panel.</summary>
    public const float ShopPanelMargin = 30f;

    /// <summary>
    /// The skin shop: a panel at the bottom of the screen with one button per skin, the unlock control with its
    /// price and the close control, over the runner, whom the camera shows from its shop height while the shop is
    /// open. It opens from a button on the start page, which carries the badges that tell a player an unlock is
    /// affordable.
    /// </summary>
    private static ShopParts BuildShopPage(GameObject canvas, _Manager manager, GameObject startPage, HapticManager? haptics)
    {
        var page = Page(canvas, "ShopPage", visible: false);
        var group = page.AddComponent<UiGroup>();
        var panel = Node(page, "ShopPanel", Bottom, new Vec2(0f, ShopPanelMargin), new Vec2(1000f, ShopPanelHeight));
        Image(Stretch(panel, "Rim", -6f), PageArt.Pill, new Color(1f, 1f, 1f, 0.12f));

        // The face takes stray presses, so a tap between the buttons lands on nothing.
        Panel(Stretch(panel, "Face"), PageArt.Card).raycastTarget = true;
        var anim = page.AddComponent<Animator>();
        anim.AddState("open", PageClips.PageOpen("open", panel.transform, group));

        Label(panel, "Title", "SKINS", 84f, Color.white, Top, new Vec2(0f, -66f), new Vec2(600f, 110f));

        var selectButtons = new List<GameObject>();
        var gridWidth = (ShopColumns * SkinButtonSize) + ((ShopColumns - 1) * SkinButtonGap);
        for (var i = 0; i < Skins.Count; i++)
        {
            var column = i % ShopColumns;
            var row = i / ShopColumns;
            var at = new Vec2(
                (-gridWidth / 2f) + (SkinButtonSize / 2f) + (column * (SkinButtonSize + SkinButtonGap)),
                -124f - (SkinButtonSize / 2f) - (row * (SkinButtonSize + SkinButtonGap)));
            var button = SkinButton(panel, i, at);
            Bind(button.GetComponent<UiButton>()!, button.clicked, haptics);
            selectButtons.Add(button.gameObject);
        }

        foreach (var skin in manager.Skins)
        {
            skin.myPantUISprite = ShopArt.SkinPicture(skin);
        }

        var (unlockButton, affordable) = UnlockButton(panel);
        Bind(unlockButton, manager.unlockPage, haptics);

        var close = Node(panel, "CloseButton", TopRight, new Vec2(-20f, -20f), new Vec2(124f, 124f), new Vec2(1f, 1f));
        Image(close, PageArt.Disc, PageArt.Ink);
        var closeFace = Image(Stretch(close, "Face", 7f), PageArt.Disc, PageArt.Retry);
        closeFace.raycastTarget = true;
        Icon(close, "Glyph", ShopArt.CloseGlyph, Center, Vec2.Zero, 64f);
        var closeButton = close.AddComponent<UiButton>();
        closeButton.targetGraphic = closeFace;

        var control = page.AddComponent<ShopControl>();
        control.manager = manager;
        control.startPage = startPage;
        control.pageAnim = anim;
        Bind(closeButton, control.close, haptics);

        var (shopButton, badge, glow) = BuildShopButton(startPage);
        Bind(shopButton, control.open, haptics);

        // Every badge shows from the price: the start page's badge and glow, and the unlock control's live face.
        var exclamations = new List<_Manager.Exclamation>();
        foreach (var image in (ReadOnlySpan<UiImage>)[badge, glow, affordable])
        {
            exclamations.Add(new _Manager.Exclamation { exlImage = image, minRate = _Manager.UnlockPrice });
        }

        return new ShopParts(page, shopButton, unlockButton, closeButton, control, close, selectButtons, exclamations);
    }

    /// <summary>A skin button: a halo for the highlight, the tile, the skin's picture, a flash, the lock and the tick.</summary>
    private static ShopUiButton SkinButton(GameObject panel, int index, Vec2 at)
    {
        var go = Node(panel, "SkinButton" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Top, at, new Vec2(SkinButtonSize, SkinButtonSize), Center);
        var button = go.AddComponent<UiButton>();
        var halo = Stretch(go, "Shine", -20f);
        var haloImage = Image(halo, ShopArt.GlowRim, ShopArt.Glow.WithAlpha(0f));
        var face = Image(Stretch(go, "Face"), PageArt.Pill, ShopArt.Tile);
        face.raycastTarget = true;
        button.targetGraphic = face;
        var picture = Image(Stretch(go, "Picture", 16f), null, Color.white, preserveAspect: true);
        var flash = Image(Stretch(go, "Flash"), PageArt.Pill, Color.white.WithAlpha(0f));

        // A locked skin shows dimmed under its padlock, so the player sees what an unlock may bring.
        var lockObj = Stretch(go, "Lock");
        Image(lockObj, PageArt.Pill, new Color(0.04f, 0.07f, 0.18f, 0.55f));
        Icon(lockObj, "Padlock", ShopArt.Lock, Center, new Vec2(0f, -4f), 104f);
        var tick = Icon(go, "Tick", ShopArt.Tick, TopRight, new Vec2(-14f, -14f), 78f).gameObject;

        var shine = halo.AddComponent<Animator>();
        var tile = go.transform;
        shine.AddState("idl", PageClips.Pose("idl", () =>
        {
            haloImage.color = ShopArt.Glow.WithAlpha(0f);
            flash.color = Color.white.WithAlpha(0f);
            tile.localScale = Vec3.One;
        }));

        // One flash of a highlight step: it fades over a few steps, so the run leaves a short trail.
        shine.AddState("shine", new AnimationClip("shine", 0.35f, false, p =>
        {
            var k = 1f - p;
            haloImage.color = ShopArt.Glow.WithAlpha(k);
            flash.color = Color.white.WithAlpha(0.6f * k * k);
            var s = 1f + (0.07f * MathF.Sin(MathF.PI * Math.Min(1f, p * 2f)));
            tile.localScale = new Vec3(s, s, 1f);
        }), next: "idl");

        // The glow of a fresh unlock: it keeps breathing until another skin is chosen.
        shine.AddState("loop", new AnimationClip("loop", 1f, true, p =>
        {
            var wave = 0.5f + (0.5f * MathF.Sin(p * MathF.Tau));
            haloImage.color = ShopArt.Glow.WithAlpha(0.55f + (0.45f * wave));
            flash.color = Color.white.WithAlpha(0f);
            var s = 1f + (0.03f * wave);
            tile.localScale = new Vec3(s, s, 1f);
        }));

        return go.Attach(new ShopUiButton { myImage = picture, tick = tick, lockObj = lockObj, shine = shine });
    }

    /// <summary>
    /// The unlock control with its price. Its live face is one of the badges: it shows while the balance pays for
    /// an unlock, and the grey one under it is all that is left otherwise. Returns the button and that face.
    /// </summary>
    private static (UiButton, UiImage) UnlockButton(GameObject panel)
    {
        var go = Node(panel, "UnlockButton", Bottom, new Vec2(0f, 40f + 62f), new Vec2(660f, 124f), Center);
        Image(go, PageArt.Button, ShopArt.Unaffordable).raycastTarget = true;
        var affordable = Image(Stretch(go, "Affordable"), PageArt.Button, PageArt.Go);
        var button = go.AddComponent<UiButton>();
        button.targetGraphic = affordable;

        var caption = Stretch(go, "Caption");
        Rect(caption).anchoredPosition = new Vec2(0f, 6f);
        Label(caption, "Unlock", "UNLOCK", 60f, Color.white, Center, new Vec2(-125f, 0f), new Vec2(360f, 100f)).outlineColor = new Color(0f, 0f, 0f, 0.28f);
        Icon(caption, "Diamond", PageArt.Diamond, Center, new Vec2(102f, 0f), 68f);
        Label(caption, "Price", _Manager.UnlockPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 60f, Color.white, Center, new Vec2(218f, 0f), new Vec2(170f, 100f))
            .outlineColor = new Color(0f, 0f, 0f, 0.28f);
        return (button, affordable);
    }

    /// <summary>
    /// The start page's shop button, on the left above the start control, clear of the runner and of the switches
    /// in the top row. Its badge and glow show while an unlock is affordable. Returns the button, badge and glow.
    /// </summary>
    private static (UiButton, UiImage, UiImage) BuildShopButton(GameObject startPage)
    {
        var go = Node(startPage, "ShopButton", new Vec2(0f, 0f), new Vec2(150f, 650f), new Vec2(210f, 210f), Center);
        var glowObject = Stretch(go, "Glow", -26f);
        var glow = Image(glowObject, ShopArt.GlowRim, ShopArt.Glow);
        glowObject.AddComponent<Animator>().AddState("waiting", PageClips.Breathe("waiting", glowObject.transform, 0.06f, 0.9f));

        var face = Image(Stretch(go, "Face"), PageArt.Button, ShopArt.Shop);
        face.raycastTarget = true;
        var button = go.AddComponent<UiButton>();
        button.targetGraphic = face;
        Icon(go, "Glyph", ShopArt.ShopGlyph, Center, new Vec2(0f, 26f), 118f);
        Label(go, "Caption", "SKINS", 44f, Color.white, Bottom, new Vec2(0f, 44f), new Vec2(200f, 60f)).outlineColor = new Color(0f, 0f, 0f, 0.28f);
        var badge = Icon(go, "Badge", ShopArt.Badge, TopRight, new Vec2(-6f, -6f), 76f);
        return (button, badge, glow);
    }

    private readonly record struct ShopParts(
        GameObject page, UiButton shopButton, UiButton unlockButton, UiButton closeButton, ShopControl control,
        GameObject closeObject, List<GameObject> selectButtons, List<_Manager.Exclamation> exclamations);
}
