/*
 * Checks which skin textures the runner wears and which shop badges show, after a start from a
 * prepared save or after a direct call on the manager. Skin ids are strings counting from 1, so id
 * "3" stands at Skins[2].
 */
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>The worn skin and the shop badges, as every level start applies them.</summary>
public sealed class WornSkinTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    [InlineData("12", 12)]
    [InlineData("2", 2)]
    public void TheStartPutsTheSavedSkinsTexturesOnTheRunner(string? saved, int skin)
    {
        var store = ProgressTests.SavedGame(level: 0);
        if (saved is not null)
        {
            // A null case leaves the key unset, which must give skin 1.
            store.SetString("current_skin", saved);
        }

        // Twelve skins make "12" a real id, so a match on its first character alone would wrongly
        // dress the runner in skin 1.
        using var game = new GameSceneFixture(new GameSceneOptions { skinCount = 12 }, store).Start();
        var m = game.manager;

        Assert.Same(m.Skins[skin - 1].shoe, m.SHOE.mainTexture);
        Assert.Same(m.Skins[skin - 1].pant, m.PANT.mainTexture);
    }

    /// <summary>Only an exact id matches: "02", " 2" or an id no skin has leave the textures as they were.</summary>
    [Theory]
    [InlineData("02")]
    [InlineData(" 2")]
    [InlineData("99")]
    [InlineData("")]
    public void ApplyingAnUnknownId_LeavesTheTexturesAlone(string id)
    {
        using var game = new GameSceneFixture().Start();
        var m = game.manager;
        // Skin 3 goes on first because the start already applies skin 1; falling back to the first
        // skin would otherwise look like leaving the textures alone.
        m.applySkin("3");

        m.applySkin(id);

        Assert.Same(m.Skins[2].shoe, m.SHOE.mainTexture);
        Assert.Same(m.Skins[2].pant, m.PANT.mainTexture);
    }

    [Fact]
    public void SetCurrentCostume_SavesTheSkin_AndTheNextStartWearsIt()
    {
        using var game = new GameSceneFixture().Start();

        game.manager.setCurrentCostume("2");
        Assert.Equal("2", game.store.GetString("current_skin", ""));

        // The reload reads the skin from the store, so this covers the save as well.
        game.harness.Load(GameSceneFixture.GameSceneIndex);
        Assert.Same(game.manager.Skins[1].pant, game.manager.PANT.mainTexture);
    }

    /// <summary>A badge shows exactly while the balance is at or above its threshold (700 and 1400 here).</summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(699, false, false)]
    [InlineData(700, true, false)]
    [InlineData(1399, true, false)]
    [InlineData(1400, true, true)]
    [InlineData(-5, false, false)]
    public void TheBadges_ShowFromTheirThresholds(int balance, bool first, bool second)
    {
        // 699 and 1399 sit one below the thresholds, so comparing with "greater than" or an offset
        // of one would fail.
        var store = ProgressTests.SavedGame(level: 0);
        store.SetInt("diamonds", balance);
        using var game = new GameSceneFixture(store: store).Start();
        var badges = game.manager.exclamations;

        Assert.Equal(first, badges[0].exlImage.enabled);
        Assert.Equal(second, badges[1].exlImage.enabled);
    }
}
