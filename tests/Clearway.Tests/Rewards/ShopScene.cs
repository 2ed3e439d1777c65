using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;
using Clearway.Game.Core;
using Clearway.Game.Rewards;
using Clearway.Tests.Content.Pages;

namespace Clearway.Tests.Rewards;

/// <summary>
/// The real game scene with a returning player's save (balance, unlocked list and worn skin as given), its shop
/// driven through the real pointer and buttons.
/// </summary>
internal sealed class ShopScene
{
    public ShopScene(int diamonds = 0, string? unlocked = null, string? worn = null, int seed = 5, IKeyValueStore? store = null)
    {
        var saved = store ?? PageScene.Returning();
        if (store is not null)
        {
            saved.SetInt("tut", 7);
        }

        saved.SetInt("diamonds", diamonds);
        if (unlocked is not null)
        {
            saved.SetString("skins_unlocked", unlocked);
        }

        if (worn is not null)
        {
            saved.SetString("current_skin", worn);
        }

        page = new PageScene(store: saved, seed: seed);
    }

    public PageScene page { get; }

    public _Manager manager => page.manager;

    public PageParts pages => page.pages;

    public IKeyValueStore store => page.store;

    public HeadlessHarness harness => page.harness;

    public int buttonCount => manager.shop_select_buttons.Count;

    public ShopUiButton Button(int index) => manager.shop_select_buttons[index].GetComponent<ShopUiButton>()!;

    public ShopUiButton ButtonFor(string id) => Enumerable.Range(0, buttonCount).Select(Button).Single(b => b.id == id);

    public void Open() => page.Tap(pages.shopButton);

    public void TapSkin(ShopUiButton button) => page.Tap(button.GetComponent<UiButton>()!);

    public void TapUnlock() => page.Tap(pages.unlockButton);

    /// <summary>Ids of the buttons on screen showing a lock, in order, joined by commas.</summary>
    public string locks => Shown(b => b.lockObj.activeInHierarchy);

    /// <summary>Ids of the buttons on screen showing a tick.</summary>
    public string ticks => Shown(b => b.tick.activeInHierarchy);

    /// <summary>The skin whose textures the runner wears, by id, or null.</summary>
    public string? wornOnRunner => manager.Skins.SingleOrDefault(s => ReferenceEquals(s.pant, manager.PANT.mainTexture) && ReferenceEquals(s.shoe, manager.SHOE.mainTexture))?.id;

    /// <summary>
    /// Taps the unlock control and runs until the unlock ends, noting which buttons light up in which frame
    /// (a step plays "shine" from its start, so after its frame it has run exactly one frame).
    /// </summary>
    public List<(long frame, string id)> TapUnlockAndWatch(out long tapFrame, out long endFrame)
    {
        var lit = new List<(long, string)>();
        TapUnlock();
        tapFrame = page.world.time.frameCount;
        Note(lit);
        var limit = tapFrame + 300;
        while (manager.randomUnlocking)
        {
            Assert.True(page.world.time.frameCount < limit, "the unlock did not end");
            harness.Step();
            Note(lit);
        }

        endFrame = page.world.time.frameCount;
        return lit;
    }

    /// <summary>Taps the unlock control and runs until the unlock has ended.</summary>
    public void Unlock() => TapUnlockAndWatch(out _, out _);

    private void Note(List<(long, string)> lit)
    {
        var dt = harness.frameTime;
        for (var i = 0; i < buttonCount; i++)
        {
            var shine = Button(i).shine;
            if (shine.IsInState("shine") && shine.normalizedTime * shine.GetCurrentStateLength() < dt * 1.5f)
            {
                lit.Add((page.world.time.frameCount, Button(i).id));
            }
        }
    }

    private string Shown(Func<ShopUiButton, bool> shows) =>
        string.Join(",", Enumerable.Range(0, buttonCount).Select(Button).Where(b => b.gameObject.activeInHierarchy && shows(b)).Select(b => b.id));
}
