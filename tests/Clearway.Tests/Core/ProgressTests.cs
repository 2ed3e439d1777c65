/*
 * Starts a whole game scene through GameSceneFixture and checks what the manager makes of the
 * save: captions, balance, skin, theme, gem rush, level sequence and the two switches. A test that
 * needs particular progress fills a MemoryKeyValueStore before Start, since the start is what
 * reads it, then compares the manager, the scene and the store. The reward is 100 plus the index
 * of the sequence, so it tells which sequence was chosen even where the caption cannot. Reads with
 * a default of -1 tell a missing key from a stored 0.
 */
using Clearway.Engine.Storage;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>What the game manager reads from the save at the start of a level, and the two switch buttons.</summary>
public sealed class ProgressTests
{
    [Fact]
    public void AFreshInstall_ShowsTheTutorial_SwitchesSoundAndHapticsOn_AndBuildsLevelOne()
    {
        using var game = new GameSceneFixture().Start();
        var m = game.manager;

        Assert.True(m.tutorialObject.activeSelf);
        // The start must write these three keys itself, as no store was handed in; a key left out
        // would read back as -1. The 7 is the same mark that SavedGame stores for a finished first
        // run.
        Assert.Equal(7, game.store.GetInt("tut", -1));
        Assert.Equal(1, game.store.GetInt("sound_on", -1));
        Assert.Equal(1, game.store.GetInt("vibration_on", -1));
        Assert.Equal("LEVEL 1", m.levelIndicator1.text);
        Assert.Equal("LEVEL 1", m.levelIndicator2.text);
        Assert.Equal(0, m.diamonds);
        Assert.Equal("0", m.diamondIndicatorText.text);
        Assert.Equal("0", m.scoreIndicator.text);
        Assert.Equal(100, m.levelDiamondsReward);
        Assert.Equal(GameSceneFixture.Theme(0).platform, m.platformMat.color);
        Assert.Same(m.Skins[0].shoe, m.SHOE.mainTexture);
        // Each id in the list is followed by a comma, the last one too, so a single unlocked skin
        // gives "1,".
        Assert.Equal("1,", m.skins_unlocked);
        Assert.Same(m.soundOn, m.soundImage.sprite);
        Assert.Equal(1f, game.world.audioListenerVolume);
        Assert.Same(m.vibrationOn, m.vibrationImage.sprite);
        Assert.True(game.haptics.Enabled);
        Assert.Empty(game.harness.errors);
    }

    [Fact]
    public void OnCreate_AimsAt60FramesPerSecond_AndPutsEveryPlacedPieceUnderLevel()
    {
        using var game = new GameSceneFixture();
        // Construction and Start are kept apart so the rate can be set to 0 in between; a 60 seen
        // afterwards can then only have been set during the start.
        game.world.time.targetFrameRate = 0;
        game.Start();

        Assert.Equal(60, game.world.time.targetFrameRate);
        var level = game.manager.Level;
        Assert.Equal("LEVEL", level.name);
        Assert.Null(level.transform.parent);
        // Single throws unless exactly one copy exists, so this also proves that the piece was
        // placed once.
        var firstPiece = game.scene.CopiesNamed("cubeType1").Single();
        Assert.Same(level.transform, firstPiece.transform.parent);
    }

    [Fact]
    public void ALaterStart_WithoutSavedSwitches_KeepsSoundAndHapticsOff_AndTheTutorialHidden()
    {
        var store = new MemoryKeyValueStore();
        // With "tut" stored the start is no longer a first run, so the missing switches are not
        // filled in with 1 and read as off.
        store.SetInt("tut", 7);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        Assert.False(m.tutorialObject.activeSelf);
        // The start may act on a missing switch but must not save one.
        Assert.False(store.HasKey("sound_on"));
        Assert.Same(m.soundOff, m.soundImage.sprite);
        Assert.Equal(0f, game.world.audioListenerVolume);
        Assert.Same(m.vibrationOff, m.vibrationImage.sprite);
        Assert.False(game.haptics.Enabled);
    }

    [Fact]
    public void SavedProgress_IsReadBack_IntoBalanceCaptionsSkinAndTheme()
    {
        // The stored level counts from 0, so 6 gives the caption "LEVEL 7" and a reward of 100 + 6
        // = 106. Skin ids count from 1, so id "3" is Skins[2].
        var store = SavedGame(level: 6);
        store.SetInt("diamonds", 1234);
        store.SetString("current_skin", "3");
        store.SetString("skins_unlocked", "1,3,");
        store.SetInt("environmentColorIndex", 2);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        Assert.Equal(1234, m.diamonds);
        Assert.Equal("1234", m.diamondIndicatorText.text);
        Assert.Equal("LEVEL 7", m.levelIndicator1.text);
        Assert.Equal("LEVEL 7", m.levelIndicator2.text);
        Assert.Equal(106, m.levelDiamondsReward);
        Assert.Same(m.Skins[2].pant, m.PANT.mainTexture);
        Assert.Equal("1,3,", m.skins_unlocked);
        Assert.Equal(GameSceneFixture.Theme(2).platform, m.platformMat.color);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    public void AFullGemRushBar_BuildsTheGemRush_AndUsesTheFillUpAtOnce(int fill)
    {
        var store = SavedGame(level: 5);
        // 100 is the lowest fill that counts as full. A fill of 125 ends at 0 as well, so the
        // surplus 25 is not carried over.
        store.SetInt("currentDiamondFill", fill);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        Assert.Equal("GEM RUSH", m.levelIndicator1.text);
        // The second caption keeps the numbered level, 5 + 1 = 6, which the gem rush only puts
        // off: currentLevel is still 5 below, and no piece named cubeType6 is placed.
        Assert.Equal("LEVEL 6", m.levelIndicator2.text);
        Assert.Equal(0, store.GetInt("currentDiamondFill", -1));
        Assert.Equal(105, game.scene.CopiesNamed(GameSceneFixture.RushDiamondName).Count);
        Assert.Empty(game.scene.CopiesNamed("cubeType6"));
        Assert.Equal(5, store.GetInt("currentLevel", -1));
    }

    [Fact]
    public void ABarShortOfFull_BuildsTheNumberedLevel_AndLeavesTheFillAlone()
    {
        var store = SavedGame(level: 5);
        store.SetInt("currentDiamondFill", 75);
        using var game = new GameSceneFixture(store: store).Start();

        Assert.Equal("LEVEL 6", game.manager.levelIndicator1.text);
        Assert.Equal(75, store.GetInt("currentDiamondFill", -1));
        // The copies of the rush diamond are what tell a gem rush from a numbered level, so none
        // may exist here.
        Assert.Empty(game.scene.CopiesNamed(GameSceneFixture.RushDiamondName));
    }

    /// <summary>Levels 1 to 20 play their own sequence; from 21 on the stored choice of 11 to 19 is played.</summary>
    [Theory]
    [InlineData(0, null, 0, "LEVEL 1")]
    [InlineData(19, null, 19, "LEVEL 20")]
    [InlineData(25, 14, 14, "LEVEL 26")]
    [InlineData(20, 11, 11, "LEVEL 21")]
    [InlineData(40, 19, 19, "LEVEL 41")]
    public void TheLevelNumber_ChoosesTheSequence(int level, int? storedChoice, int expectedSequence, string caption)
    {
        var store = SavedGame(level);
        if (storedChoice is int choice)
        {
            store.SetInt("dummyCurrentLevel", choice);
        }

        using var game = new GameSceneFixture(store: store).Start();

        // The caption follows the level while the reward follows the sequence: level 25 with
        // choice 14 shows "LEVEL 26" but pays 114.
        Assert.Equal(100 + expectedSequence, game.manager.levelDiamondsReward);
        Assert.Equal(caption, game.manager.levelIndicator1.text);
        // A valid choice must survive the start unchanged, and levels with a sequence of their own
        // must not draw one, which leaves the default 0.
        Assert.Equal(storedChoice ?? 0, store.GetInt("dummyCurrentLevel", 0));
    }

    /// <summary>
    /// A start beyond level 20 with no usable stored choice draws one from 11 to 19 and saves it. A damaged
    /// save (a choice outside 11 to 19) is treated like no choice rather than building a wrong or missing sequence.
    /// </summary>
    [Theory]
    [InlineData(20, null)]
    [InlineData(33, 0)]
    [InlineData(22, 7)]
    [InlineData(22, 20)]
    [InlineData(22, 250)]
    [InlineData(22, -3)]
    public void WithoutAUsableStoredChoice_ASequenceFrom11To19_IsDrawnSavedAndBuilt(int level, int? storedChoice)
    {
        var store = SavedGame(level);
        if (storedChoice is int choice)
        {
            store.SetInt("dummyCurrentLevel", choice);
        }

        using var game = new GameSceneFixture(store: store).Start();

        // The draw is random, so the test reads back what was saved and holds the built level to
        // it: a saved 13 must come with a reward of 113. This fails if the manager saves one
        // number and plays another.
        var drawn = store.GetInt("dummyCurrentLevel", 0);
        Assert.InRange(drawn, 11, 19);
        Assert.Equal(100 + drawn, game.manager.levelDiamondsReward);
        Assert.Equal($"LEVEL {level + 1}", game.manager.levelIndicator1.text);
        Assert.Empty(game.harness.errors);
    }

    /// <summary>
    /// The last case is the extreme one: int.MinValue has no positive counterpart, so merely
    /// flipping the sign would leave it negative.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-40)]
    [InlineData(int.MinValue)]
    public void ANegativeSavedLevel_PlaysLevelOne(int storedLevel)
    {
        using var game = new GameSceneFixture(store: SavedGame(storedLevel)).Start();

        Assert.Equal("LEVEL 1", game.manager.levelIndicator1.text);
        Assert.Equal(100, game.manager.levelDiamondsReward);
        Assert.Empty(game.harness.errors);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(11)]
    [InlineData(19)]
    [InlineData(-1)]
    public void SetRandomLevelWithout_DrawsEvery11To19ExceptTheExcluded_AndSavesEachDraw(int excluded)
    {
        using var game = new GameSceneFixture().Start();
        var seen = new HashSet<int>();
        // Enough draws to meet every candidate: if nine are equally likely, the chance that a
        // given one is missing after 300 draws is (8/9)^300, far below one in a billion.
        for (var i = 0; i < 300; i++)
        {
            game.manager.setRandomLevelWithout(excluded);
            seen.Add(game.store.GetInt("dummyCurrentLevel", 0));
        }

        // The second argument of Range is a count, so this is 11 to 19. Excluding -1 removes
        // nothing and leaves all nine; the other cases leave eight. The sets are compared without
        // regard to order.
        var expected = Enumerable.Range(11, 9).Where(x => x != excluded).ToHashSet();
        Assert.Equal(expected, seen);
    }

    /// <summary>A stored switch of 1 means on and anything else off; a press flips it and a second press restores it.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    public void TheSoundButton_FlipsTheSwitch_AndTwoPressesRestoreIt(int stored, bool onAfterOnePress)
    {
        var store = SavedGame(level: 0);
        store.SetInt("sound_on", stored);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        // A stored 5 counts as off, so the first press saves 1 and the second saves 0. What comes
        // back is the off state, not the number 5.
        m.soundButtonClicked();
        Assert.Equal(onAfterOnePress ? 1 : 0, store.GetInt("sound_on", -1));
        Assert.Same(onAfterOnePress ? m.soundOn : m.soundOff, m.soundImage.sprite);
        Assert.Equal(onAfterOnePress ? 1f : 0f, game.world.audioListenerVolume);

        m.soundButtonClicked();
        Assert.Equal(onAfterOnePress ? 0 : 1, store.GetInt("sound_on", -1));
        Assert.Same(onAfterOnePress ? m.soundOff : m.soundOn, m.soundImage.sprite);
        Assert.Equal(onAfterOnePress ? 0f : 1f, game.world.audioListenerVolume);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    public void TheVibrationButton_FlipsTheSwitch_AndTwoPressesRestoreIt(int stored, bool onAfterOnePress)
    {
        var store = SavedGame(level: 0);
        store.SetInt("vibration_on", stored);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        // The same rule as for sound, with -2 as the odd value that counts as off; here the effect
        // is read from the haptics service instead of the listener's volume.
        m.vibrationButtonClicked();
        Assert.Equal(onAfterOnePress ? 1 : 0, store.GetInt("vibration_on", -1));
        Assert.Same(onAfterOnePress ? m.vibrationOn : m.vibrationOff, m.vibrationImage.sprite);
        Assert.Equal(onAfterOnePress, game.haptics.Enabled);

        m.vibrationButtonClicked();
        Assert.Equal(onAfterOnePress ? 0 : 1, store.GetInt("vibration_on", -1));
        Assert.Same(onAfterOnePress ? m.vibrationOff : m.vibrationOn, m.vibrationImage.sprite);
        Assert.Equal(!onAfterOnePress, game.haptics.Enabled);
    }

    [Fact]
    public void TheSwitches_StayInForceAcrossAReload()
    {
        // This is a first run, so both switches begin on and one press turns each off. The reload
        // must then find the saved 0s and not switch them on again as a first run would.
        using var game = new GameSceneFixture().Start();
        game.manager.soundButtonClicked();
        game.manager.vibrationButtonClicked();

        game.harness.Load(GameSceneFixture.GameSceneIndex);

        // Start loads the scene once and the reload makes it two, which proves the checks below
        // look at a second start.
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Same(game.manager.soundOff, game.manager.soundImage.sprite);
        Assert.Equal(0f, game.world.audioListenerVolume);
        Assert.False(game.haptics.Enabled);
        // The first start already stored "tut", so the second one is a later run and hides the
        // tutorial.
        Assert.False(game.manager.tutorialObject.activeSelf);
    }

    [Fact]
    public void WithoutAHapticsService_TheVibrationSwitchStillWorks()
    {
        using var game = new GameSceneFixture(new GameSceneOptions { withHapticsService = false }).Start();

        // A first run starts with vibration on, so one press must save 0 and show the off sprite
        // even with no service to pass the change to.
        game.manager.vibrationButtonClicked();

        Assert.Same(game.manager.vibrationOff, game.manager.vibrationImage.sprite);
        Assert.Equal(0, game.store.GetInt("vibration_on", -1));
    }

    /// <summary>A returning player's save: first run done, sound and haptics on, at a given level.</summary>
    internal static MemoryKeyValueStore SavedGame(int level)
    {
        // The level counts from 0, so 0 is the save that shows "LEVEL 1". Both switches are
        // written because, once "tut" is set, missing ones read as off. Balance, skin, theme and
        // fill are left out for each test to add. The theme and skin tests build on this save too,
        // so a changed value reaches them.
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("sound_on", 1);
        store.SetInt("vibration_on", 1);
        store.SetInt("currentLevel", level);
        return store;
    }
}
