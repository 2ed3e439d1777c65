/*
 * Plays the skin shop through taps and checks what it shows, what it charges and what it saves.
 * Each test builds a ShopScene from a balance, an unlocked list and a worn skin, opens the shop,
 * taps, then compares buttons, runner and store. An unlock costs 700 and picks its winner at
 * random over several frames, so tests either step past its end, watch it frame by frame, or leave
 * just one skin locked to make the result certain.
 */
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Game.Content;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Rewards;

/// <summary>The skin shop of the real game scene: wearing, the random unlock, its price and what it saves.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Lists are saved with a comma after each entry, the last included. With only skin 9 locked,
    /// an unlock can have just one winner.
    /// </summary>
    private const string AllButNine = "1,2,3,4,5,6,7,8,";
    private const string All = "1,2,3,4,5,6,7,8,9,";

    [Fact]
    public void ANewPlayer_OwnsAndWearsSkin1_AndSeesEveryOtherSkinLocked()
    {
        // Neither a list nor a worn skin is saved here, so owning and wearing skin 1 must come
        // from the defaults.
        var shop = new ShopScene();

        shop.Open();

        Assert.Equal("2,3,4,5,6,7,8,9", shop.locks);
        Assert.Equal("1", shop.ticks);
        Assert.Same(shop.Button(0), shop.manager.currentSelectedButton);
        Assert.Equal("1", shop.wornOnRunner);
        Assert.True(shop.manager.closeButtonShopUI.activeInHierarchy);
    }

    /// <summary>Below the price the control does nothing at all; at or above it one unlock is paid, and the label and the save agree.</summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(699, 699, false)]
    [InlineData(700, 0, true)]
    [InlineData(1500, 800, true)]
    public void TheUnlockControl_ChargesThePrice_OnlyWhenTheBalancePaysForIt(int balance, int left, bool unlocks)
    {
        // 699 and 700 sit on either side of the price. 1500 would pay for two unlocks, yet one tap
        // must leave 800.
        var shop = new ShopScene(diamonds: balance);
        shop.Open();

        shop.TapUnlock();
        // Read before stepping, because the flag drops again once the unlock ends. The 1.5 s that
        // follow outlast the longest highlight, 12 steps of 0.1 s.
        var started = shop.manager.randomUnlocking;
        shop.harness.StepFor(1.5f);

        Assert.Equal(unlocks, started);
        Assert.Equal(left, shop.manager.diamonds);
        Assert.Equal(left, shop.store.GetInt("diamonds", -1));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.manager.diamondIndicatorText.text);
        Assert.Equal(unlocks ? 7 : 8, shop.locks.Split(',').Length);
        // A refused tap must not even write the list, so the key has to be absent and not merely
        // unchanged.
        Assert.Equal(unlocks, shop.store.HasKey("skins_unlocked"));
        Assert.True(shop.manager.closeButtonShopUI.activeInHierarchy);
    }

    [Fact]
    public void AnUnlock_SavesTheListAndTheWornSkin_TicksAndGlowsTheNewSkin_AndUnticksTheOld_OnceForAQuickDoubleTap()
    {
        // 1400 pays for two unlocks, so a second charge would show as a balance of 0; with a
        // single price the second tap could be refused for lack of diamonds and prove nothing.
        var shop = new ShopScene(diamonds: 1400);
        var appEvents = (RecordingAppEvents)shop.page.world.GetService<IAppEvents>()!;
        var mobile = (RecordingMobileAnalytics)shop.page.world.GetService<IMobileAnalytics>()!;
        shop.Open();
        // Drops events recorded while the scene started and the shop opened, so the Single checks
        // below count the unlock's events alone.
        appEvents.Events.Clear();
        mobile.Events.Clear();

        shop.TapUnlock();
        Assert.False(shop.manager.closeButtonShopUI.activeSelf);
        shop.harness.StepFor(0.6f);
        Assert.False(shop.manager.closeButtonShopUI.activeSelf);

        // A second tap while the highlight runs starts nothing: one unlock, one price.
        shop.TapUnlock();
        // Brings the total to 2 s. Had the second tap started its own unlock at 0.6 s, that would
        // also be over by now and its charge would be visible.
        shop.harness.StepFor(1.4f);
        Assert.Equal(700, shop.store.GetInt("diamonds", -1));

        // The winner is random, so its id is read from the save and all other places are compared
        // with it. If 4 wins, the list must read "1,4,".
        var id = shop.store.GetString("current_skin", "");
        var winner = shop.ButtonFor(id);
        Assert.NotEqual("1", id);
        Assert.Equal("1," + id + ",", shop.store.GetString("skins_unlocked", ""));
        Assert.False(winner.isLocked);
        Assert.Equal(id, shop.ticks);
        Assert.True(winner.shine.IsInState("loop"));
        Assert.False(shop.Button(0).isCurrent);
        Assert.Same(winner, shop.manager.currentSelectedButton);
        Assert.Equal(id, shop.wornOnRunner);
        Assert.True(shop.manager.closeButtonShopUI.activeSelf);

        var number = int.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
        var unlocked = Assert.Single(appEvents.Events);
        // The index is compared as a boxed float, which equals only another boxed float; sending
        // it as an int would fail.
        Assert.Equal(("Content Unlocked", (float?)number, (object)(float)number), (unlocked.Name, unlocked.Value, unlocked.Parameters["ContentIndex"]));
        var selected = Assert.Single(mobile.Events);
        Assert.Equal(MobileAnalyticsNames.Events.SelectContent, selected.Name);
        Assert.Equal(id, selected.Parameters[MobileAnalyticsNames.Parameters.ItemId]);
    }

    [Fact]
    public void WithOneLockedSkin_ItIsUnlockedInTheTapsFrame_WithoutAHighlight_AndCharged()
    {
        var shop = new ShopScene(diamonds: 900, unlocked: AllButNine, worn: "4");
        shop.Open();

        var lit = shop.TapUnlockAndWatch(out var tapFrame, out var endFrame);

        // With a single candidate there is nothing to choose between, so no button lights up and
        // the unlock ends in the tap's own frame, leaving 900 - 700 = 200.
        Assert.Empty(lit);
        Assert.Equal(tapFrame, endFrame);
        Assert.Equal(200, shop.store.GetInt("diamonds", -1));
        Assert.Equal(All, shop.store.GetString("skins_unlocked", ""));
        Assert.Equal("9", shop.ticks);
        Assert.Equal("", shop.locks);
    }

    [Fact]
    public void WithNothingLocked_NothingIsCharged_AndTheCloseControlIsBackAtOnce()
    {
        // The balance covers the price, so the only reason not to charge is that no skin is left
        // to win.
        var shop = new ShopScene(diamonds: 1000, unlocked: All, worn: "5");
        shop.Open();

        shop.TapUnlock();

        Assert.False(shop.manager.randomUnlocking);
        Assert.True(shop.manager.closeButtonShopUI.activeSelf);
        Assert.Equal(1000, shop.manager.diamonds);
        Assert.Equal(1000, shop.store.GetInt("diamonds", -1));
        Assert.Equal(All, shop.store.GetString("skins_unlocked", ""));
        Assert.Equal("5", shop.ticks);
    }

    /// <summary>
    /// The highlight lights every candidate once in a shuffled order, then goes round again, 11 or 12 steps 0.1 s
    /// apart from the tap's frame on; the winner is the candidate after the last one lit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheHighlight_RunsOverTheLockedSkins_AndStopsOnTheOneAfterTheLastLit(int seed)
    {
        var shop = new ShopScene(diamonds: 700, unlocked: "1,3,", worn: "3", seed: seed);
        shop.Open();

        var lit = shop.TapUnlockAndWatch(out var tapFrame, out var endFrame);

        var candidates = new[] { "2", "4", "5", "6", "7", "8", "9" };
        var steps = lit.Count;
        Assert.InRange(steps, 11, 12);
        // 0.1 s is 6 frames at 60 frames a second, so the lights fall on the tap's frame, then 6,
        // 12 and so on after it.
        Assert.Equal(Enumerable.Range(0, steps).Select(k => tapFrame + (6L * k)), lit.Select(l => l.frame));
        // The first seven lights, once sorted, must equal the candidates: none is skipped or lit
        // twice in the first round.
        Assert.Equal(candidates, lit.Take(candidates.Length).Select(l => l.id).Order());
        // The second round repeats the order of the first from its start: 11 steps repeat four
        // ids, 12 steps repeat five.
        Assert.Equal(lit.Take(steps - candidates.Length).Select(l => l.id), lit.Skip(candidates.Length).Select(l => l.id));
        Assert.Equal(tapFrame + (6L * steps), endFrame);

        // With 11 steps the last light is index 10, which is place 3 in the order, and the winner
        // is 11 % 7 = place 4. With 12 steps the winner is place 5.
        var winner = lit[steps % candidates.Length].id;
        Assert.Equal(winner, shop.store.GetString("current_skin", ""));
        Assert.Equal("1,3," + winner + ",", shop.store.GetString("skins_unlocked", ""));
    }

    [Fact]
    public void TheHighlight_TakesElevenOrTwelveSteps_InAnOrderThatChangesFromRunToRun()
    {
        var runs = Enumerable.Range(1, 10).Select(seed =>
        {
            var shop = new ShopScene(diamonds: 700, seed: seed);
            shop.Open();
            return shop.TapUnlockAndWatch(out _, out _).Select(l => l.id).ToList();
        }).ToList();

        // Over ten fixed seeds both lengths must turn up, and no other.
        Assert.Equal([11, 12], runs.Select(r => r.Count).Distinct().Order());
        // Takes the first eight ids, one full round of the eight locked skins. At least six of the
        // ten orders must differ, which leaves room for a chance repeat.
        Assert.True(runs.Select(r => string.Join(",", r.Take(8))).Distinct().Count() > 5, "the candidates are lit in the same order run after run");
    }

    /// <summary>An entry of the unlocked list is the whole text between commas, and only an exact id is worn.</summary>
    [Theory]
    [InlineData("1,12,", "12", "2,3,4,5,6,7,8,9", "")]
    [InlineData("1,2,", "2", "3,4,5,6,7,8,9", "2")]
    [InlineData("21,1,", "1", "2,3,4,5,6,7,8,9", "1")]
    [InlineData("1,,3,", "03", "2,4,5,6,7,8,9", "")]
    [InlineData("1, 3,", "1", "2,3,4,5,6,7,8,9", "1")]
    public void TheUnlockedList_IsMatchedEntryByEntry(string unlocked, string worn, string locks, string ticks)
    {
        // "12" and "21" must not unlock skin 2 by containing its digit. The empty entry in "1,,3,"
        // unlocks nothing, a worn "03" is not skin 3 and so gives no tick, and the space in " 3"
        // keeps skin 3 locked.
        var shop = new ShopScene(unlocked: unlocked, worn: worn);

        shop.Open();

        Assert.Equal(locks, shop.locks);
        Assert.Equal(ticks, shop.ticks);
    }

    [Fact]
    public void TappingALockedSkin_ChangesNothing()
    {
        var shop = new ShopScene(unlocked: "1,2,", worn: "2");
        shop.Open();

        shop.TapSkin(shop.ButtonFor("5"));

        Assert.Equal("2", shop.ticks);
        Assert.Equal("2", shop.wornOnRunner);
        Assert.Equal("2", shop.store.GetString("current_skin", ""));
        Assert.Same(shop.ButtonFor("2"), shop.manager.currentSelectedButton);
    }

    [Fact]
    public void TappingAnUnlockedSkin_WearsAndSavesIt_AndTappingItAgainKeepsItWorn()
    {
        var shop = new ShopScene(diamonds: 700, unlocked: AllButNine);
        shop.Open();
        shop.Unlock();
        // Skin 9 has to glow first, or the check at the end that the glow is gone would pass
        // without reason.
        Assert.True(shop.ButtonFor("9").shine.IsInState("loop"));

        shop.TapSkin(shop.ButtonFor("6"));
        // The second tap must not work as a toggle that takes the skin off.
        shop.TapSkin(shop.ButtonFor("6"));

        Assert.Equal("6", shop.ticks);
        Assert.Equal("6", shop.wornOnRunner);
        Assert.Equal("6", shop.store.GetString("current_skin", ""));
        Assert.True(shop.ButtonFor("9").shine.IsInState("idl"), "the fresh unlock's glow goes once another skin is worn");
    }

    [Fact]
    public void ASkinTappedWhileTheHighlightRuns_GivesWayToTheWinner()
    {
        var shop = new ShopScene(diamonds: 700, unlocked: "1,2,");
        shop.Open();

        shop.TapUnlock();
        shop.harness.StepFor(0.3f);
        // Skin 2 is already owned, so this tap could dress the runner in it in the middle of the
        // highlight. The winner is chosen from locked skins only and must replace it when the
        // unlock ends, at most 1.2 s after the tap.
        shop.TapSkin(shop.ButtonFor("2"));
        shop.harness.StepFor(1.2f);

        var winner = shop.store.GetString("current_skin", "");
        Assert.NotEqual("2", winner);
        Assert.Equal(winner, shop.ticks);
        Assert.False(shop.ButtonFor("2").isCurrent);
    }

    [Fact]
    public void ButtonsBeyondThePagesSkins_AreHidden_AndNeverWon()
    {
        var shop = new ShopScene(diamonds: 700, unlocked: "1,2,3,4,5,6,7,");
        // Moves the only two locked skins to another page before the shop opens. No candidate is
        // left on this page, so the unlock ends without a charge although the balance covers the
        // price.
        shop.manager.Skins[7].pageIndex = 1;
        shop.manager.Skins[8].pageIndex = 1;

        shop.Open();
        shop.Unlock();

        Assert.Equal(
            [true, true, true, true, true, true, true, false, false],
            shop.manager.shop_select_buttons.Select(b => b.activeSelf));
        Assert.Equal(700, shop.manager.diamonds);
        Assert.Equal("1,2,3,4,5,6,7,", shop.store.GetString("skins_unlocked", ""));
    }

    [Fact]
    public void AReload_KeepsTheUnlockedSkinOnTheRunner_AndInTheShop()
    {
        var shop = new ShopScene(diamonds: 700, unlocked: AllButNine);
        shop.Open();
        shop.Unlock();

        // Loading the scene again means that the skin, the list and the balance of 0 can only be
        // right if they were saved.
        shop.harness.Load(GameContent.GameSceneIndex);
        shop.Open();

        Assert.Equal("9", shop.wornOnRunner);
        Assert.Equal("9", shop.ticks);
        Assert.Equal("", shop.locks);
        Assert.Equal(0, shop.manager.diamonds);
    }

    /// <summary>A paid unlock reaches the save file in its own frame, not a second later with the timed write-out.</summary>
    [Fact]
    public void AnUnlock_IsOnDiskAsSoonAsItIsPaidFor()
    {
        using var folder = new TempDirectory();
        var log = new Log(new MemoryLogSink());
        // This test never advances the manual clock it hands to the store, so the timed write-out
        // is not what puts the unlock on disk.
        var shop = new ShopScene(diamonds: 800, unlocked: AllButNine, store: new FileKeyValueStore(folder.Path, log, new ManualClock()));
        shop.harness.StepFor(2f);
        shop.Open();

        shop.TapUnlock();

        // A second store on the same folder reads the files and not the first store's memory. No
        // frame is stepped after the tap, and with one locked skin the unlock is complete by then,
        // leaving 800 - 700 = 100.
        var onDisk = new FileKeyValueStore(folder.Path, log);
        Assert.Equal(All, onDisk.GetString("skins_unlocked", ""));
        Assert.Equal("9", onDisk.GetString("current_skin", ""));
        Assert.Equal(100, onDisk.GetInt("diamonds", -1));
    }
}
