/*
 * Checks the course a gem rush builds, the theme it wears and the bar that shows the collected
 * share of 205 diamonds. StartRush stores a full fill on a saved game at level 4 and starts the
 * scene, which makes it a gem rush. The bar tests set the collected count by hand, restart the
 * fill routine and step in frames of 0.05 s, so the easing can be checked at exact moments.
 */
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>The gem-rush course and its progress bar.</summary>
public sealed class GemRushTests
{
    /// <summary>
    /// Not zero, so a finish placed at the platform's start plus 400 (403) can be told from one
    /// placed at 400.
    /// </summary>
    private const float PlatformZ = 3f;

    [Fact]
    public void AFreshGemRush_Lays105DiamondsIn35Rows_AndShowsAnEmptyBarOf205()
    {
        using var game = StartRush();
        var m = game.manager;

        var diamonds = game.scene.CopiesNamed(GameSceneFixture.RushDiamondName);
        Assert.Equal(105, diamonds.Count);
        Assert.All(diamonds, d => Assert.Same(game.scene.respawn.transform, d.transform.parent));
        // Three diamonds in each of 35 rows make 105, with rows from z 20 to z 360. The platform's
        // start is not added to these positions.
        var expected = from row in Enumerable.Range(0, 35)
                       from x in new[] { -1.4f, 0f, 1.4f }
                       select (x, z: 20f + (10f * row));
        var placed = diamonds.Select(d => d.transform.position).ToList();
        Assert.All(placed, p => Assert.Equal(2.8f, p.Y, 4));
        // Both sides are rounded and sorted, so neither float noise in x nor the order in which
        // the diamonds were made matters.
        Assert.Equal(
            expected.Select(e => (MathF.Round(e.x, 2), e.z)).Order(),
            placed.Select(p => (MathF.Round(p.X, 2), p.Z)).Order());

        Assert.Equal("0/205", m.diamondRushTotalIndicator.text);
        Assert.Equal(0f, m.diamondRushFillAmount.fillAmount);
        Assert.Equal(4, m.totalBalls);
        Assert.Equal(0, m.ballsUsed);
        Assert.Equal("4", m.totalsBallsText.text);
        Assert.True(m.diamondRushEnding.activeSelf);
        Assert.Empty(game.harness.errors);
    }

    [Fact]
    public void TheGemRushCourse_Is400Long_ItsFinishLiesThereBeyondThePlatformsStart_AndItsBlocksAreColoured()
    {
        GameObject? block = null;
        using var game = StartRush(s =>
        {
            // The odd starting values show which axes the course sets: the platform's x scale and
            // the finish line's z change, and the rest must survive.
            s.manager.PLATFORM.transform.localScale = new Vec3(1f, 2f, 3f);
            s.manager.FINISH_LINE.transform.position = new Vec3(0.5f, 1f, 0f);
            block = GameSceneFixture.MakeBlock(s.world, "rushBlock", s.blockMaterial, s.manager.diamondBurst);
            block.transform.position = new Vec3(0f, 0.5f, PlatformZ + 100f);
        });
        var m = game.manager;

        // The colouring pass runs on the gem-rush course too: the block wears its own copy of the material.
        Assert.NotSame(game.scene.blockMaterial, block!.GetComponent<MeshRenderer>()!.sharedMaterial);

        Assert.Equal(new Vec3(400f, 2f, 3f), m.PLATFORM.transform.localScale);
        Assert.Equal(new Vec3(0.5f, 1f, PlatformZ + 400f), m.FINISH_LINE.transform.position);
        Assert.Equal(PlatformZ + 400f, m.BONUS_BASE_COLLIDER.transform.position.Z);
        Assert.Equal(PlatformZ + 400f, game.scene.player!.finalZ);
    }

    /// <summary>The gem rush wears its own theme whatever numbered theme is saved, and has no bonus area.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheGemRush_WearsItsOwnTheme_AndHasNoBonusArea(int savedTheme)
    {
        using var game = StartRush(store: s => s.SetInt("environmentColorIndex", savedTheme));
        var m = game.manager;
        var rush = GameSceneFixture.RushTheme();

        Assert.Equal(rush.platform, m.platformMat.color);
        Assert.Equal(rush.skyBottom, m.gradientSky.GetColor("_SkyColor2"));
        Assert.Equal(rush.waterColor, m.WaterPropertyBlockSetter.waterColor);
        Assert.Empty(game.scene.CopiesNamed(GameSceneFixture.LineOddName));
        Assert.Empty(game.scene.CopiesNamed(GameSceneFixture.RingName));
        // The rush theme is only worn, not saved, so the numbered level that follows gets its
        // stored theme back.
        Assert.Equal(savedTheme, game.store.GetInt("environmentColorIndex", -1));
    }

    /// <summary>The bar eases over 0.4 s with the quintic curve (half way at 0.2 s) and then holds the ratio.</summary>
    [Fact]
    public void TheBar_EasesToTheCollectedShareOfTheTarget_In04Seconds()
    {
        using var game = StartRush(frameTime: 0.05f);
        var m = game.manager;
        m.diamondRushColleced = 105;

        Restart(m);
        // Starting the routine runs its first step, so three more frames make four steps of 0.05
        // s, or 0.2 s. The curve is at one half there: 0.5 * 105 / 205 is about 0.256.
        game.Step(3);
        Assert.Equal(0.5f * 105f / 205f, m.diamondRushFillAmount.fillAmount, 3);

        // Four more frames bring the total to eight steps, which is the full 0.4 s.
        game.Step(4);
        Assert.Equal(105f / 205f, m.diamondRushFillAmount.fillAmount, 5);

        m.diamondRushColleced = 205;
        Restart(m);
        game.StepFor(0.5f);
        Assert.Equal(1f, m.diamondRushFillAmount.fillAmount, 5);
        // The routine does not end when the bar is full. It stays running until it is stopped.
        Assert.True(m.isTaskRunning("fillDiamondRush"));
    }

    /// <summary>A pick-up while the bar is still moving starts the new easing from where the bar is at that moment.</summary>
    [Fact]
    public void ARestartedEasing_BeginsWhereTheBarIs_AndEndsAtTheNewRatio04SecondsLater()
    {
        using var game = StartRush(frameTime: 0.05f);
        var m = game.manager;
        // 41 of 205 is 0.2, so the bar is near 0.1 when it is interrupted half way.
        m.diamondRushColleced = 41;
        Restart(m);
        game.Step(3);
        var midway = m.diamondRushFillAmount.fillAmount;
        Assert.InRange(midway, 0.01f, 0.19f);

        m.diamondRushColleced = 123;
        Restart(m);
        game.Step(3);
        // The new target is 123 / 205 = 0.6. Half way from about 0.1 the bar stands near 0.35; an
        // easing that began again from 0 would show 0.3.
        Assert.Equal(midway + ((0.6f - midway) * 0.5f), m.diamondRushFillAmount.fillAmount, 3);

        game.Step(4);
        Assert.Equal(0.6f, m.diamondRushFillAmount.fillAmount, 5);
    }

    /// <summary>The stored fill is already 0 when the gem rush starts, so leaving it early gives no second gem rush.</summary>
    [Fact]
    public void AfterAGemRush_TheNextStartBuildsTheSavedNumberedLevel()
    {
        using var game = StartRush();
        Assert.Equal(0, game.store.GetInt("currentDiamondFill", -1));

        // Loads the scene again on the same store without finishing the rush, as when the player
        // leaves early.
        game.harness.Load(GameSceneFixture.GameSceneIndex);

        Assert.Empty(game.scene.CopiesNamed(GameSceneFixture.RushDiamondName));
        Assert.Equal(104, game.manager.levelDiamondsReward);
        Assert.Equal("LEVEL 5", game.manager.levelIndicator1.text);
    }

    /// <summary>
    /// The running routine is stopped first, so the start begins a new easing with the new count
    /// from the bar's present fill.
    /// </summary>
    private static void Restart(Clearway.Game.Core._Manager m)
    {
        m.stopTask("fillDiamondRush");
        m.startTask("fillDiamondRush");
    }

    /// <summary>
    /// The store callback runs after the full fill is set and before the scene starts, so a test
    /// can override any saved value. The configure callback changes the scene itself and is handed
    /// on to the fixture.
    /// </summary>
    private static GameSceneFixture StartRush(Action<GameScene>? configure = null, Action<MemoryKeyValueStore>? store = null, float frameTime = 1f / 60f)
    {
        var saved = ProgressTests.SavedGame(level: 4);
        saved.SetInt("currentDiamondFill", 100);
        store?.Invoke(saved);
        var options = new GameSceneOptions { platformZ = PlatformZ, configure = configure, frameTime = frameTime };
        return new GameSceneFixture(options, saved).Start();
    }
}
