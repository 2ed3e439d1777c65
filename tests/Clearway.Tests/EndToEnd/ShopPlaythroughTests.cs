using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Tests.EndToEnd;

/// <summary>A new player's first skin, bought with the diamonds of the first levels, through the real pointer.</summary>
public sealed class ShopPlaythroughTests
{
    [Fact]
    public void TheAutoplayer_PlaysUntilItCanPay_ThenBuysWearsAndKeepsItsFirstSkin()
    {
        using var game = new Playthrough().Boot();
        game.bot.visitShop = true;
        var pressed = new List<string>();
        game.world.PointerPressed += _ =>
        {
            // The first run's privacy answers, the start and the end pages' presses are not part of the trip to the shop.
            if (UiSystem.For(game.world).lastClicked is { } b && b.gameObject.name is not ("StartButton" or "Agree") && !b.gameObject.name.StartsWith("nextButtonAnim", StringComparison.Ordinal))
            {
                pressed.Add(b.gameObject.name.StartsWith("SkinButton", StringComparison.Ordinal) ? "SkinButton" : b.gameObject.name);
            }
        };

        // The trip to the shop comes before the start of the first load whose balance pays for an unlock.
        var levels = 0;
        var couldNotPay = -1;
        int atStart;
        while (true)
        {
            Assert.True(levels < 20, $"no skin bought after {levels} levels; {game.manager.diamonds} diamonds");
            atStart = game.manager.diamonds;
            var outcome = game.PlayLevel();
            Assert.True(outcome.won, $"{outcome.caption} was lost");
            if (game.bot.unlocksBought > 0)
            {
                break;
            }

            couldNotPay = atStart;
            game.Continue();
            levels++;
        }

        var m = game.manager;
        var id = game.store.GetString("current_skin", "");
        Assert.InRange(couldNotPay, 0, _Manager.UnlockPrice - 1);
        Assert.True(atStart >= _Manager.UnlockPrice);
        Assert.Equal(["ShopButton", "UnlockButton", "SkinButton", "CloseButton"], pressed);
        Assert.Equal("1," + id + ",", game.store.GetString("skins_unlocked", ""));
        Assert.NotEqual("1", id);
        Assert.Equal(m.diamonds, game.store.GetInt("diamonds", -1));
        var skin = m.Skins.Single(s => s.id == id);
        Assert.Same(skin.pant, m.PANT.mainTexture);
        Assert.Same(skin.shoe, m.SHOE.mainTexture);
        game.Continue();

        Assert.Same(skin.pant, game.manager.PANT.mainTexture);
        Assert.Equal(1, game.bot.unlocksBought);
        Assert.Empty(game.unexpectedErrors);
    }
}
