/*
 * Runs each designed level twice from a prepared save, once with the autoplayer throwing and once
 * without. `Levels` supplies the numbers, `AtLevel` boots the game at one of them, and the tests
 * compare the outcome with the level data and the save. The saved `currentLevel` is the level
 * number less one: level 7 starts from 6, and a win stores 7.
 */
using Clearway.Engine.Storage;
using Clearway.Game.Content.Levels;

namespace Clearway.Tests.EndToEnd;

/// <summary>The designed levels played through the real scenes and the pointer.</summary>
public sealed class LevelPlayTests
{
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (var n = 1; n <= LevelData.MinimumSequences; n++)
        {
            levels.Add(n);
        }

        return levels;
    }

    private static Playthrough AtLevel(int n)
    {
        var store = new MemoryKeyValueStore();
        // Level 1 keeps an empty store, so that case also goes through the first-run questions
        // before play.
        if (n > 1)
        {
            // A player who got this far has seen the first-run set-up.
            store.SetInt("tut", 7);
            store.SetInt("sound_on", 1);
            store.SetInt("vibration_on", 1);
            store.SetInt("currentLevel", n - 1);
        }

        return new Playthrough(store).Boot();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_IsWonByTheAutoplayer_WithinItsAllowance(int n)
    {
        using var game = AtLevel(n);

        var outcome = game.PlayLevel();

        Assert.Equal($"LEVEL {n}", outcome.caption);
        Assert.True(outcome.won, $"level {n} was lost after {outcome.ballsUsed} of {outcome.allowance} balls");
        Assert.Equal(game.data.sequences[n - 1].allowance, outcome.allowance);
        // The lower bound of 1 rejects a level that wins itself without a throw.
        Assert.InRange(outcome.ballsUsed, 1, outcome.allowance);
        Assert.Equal(n, game.store.GetInt("currentLevel", 0));
        Assert.Empty(game.unexpectedErrors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APlayerWhoNeverThrows_LosesEveryLevel_AndPlaysItAgain(int n)
    {
        using var game = AtLevel(n);
        game.bot.throwBalls = false;

        var outcome = game.PlayLevel();
        // Runs until the retry has loaded, so the caption read below belongs to the new manager,
        // while `outcome` still describes the lost attempt.
        game.Continue();

        Assert.False(outcome.won, $"level {n} was won without a throw");
        Assert.Equal(0, outcome.ballsUsed);
        // A loss must leave the saved number alone; level 7 stays at 6 and its caption is "LEVEL
        // 7" again.
        Assert.Equal(n - 1, game.store.GetInt("currentLevel", 0));
        Assert.Equal($"LEVEL {n}", game.manager.levelIndicator2.text);
        Assert.Empty(game.unexpectedErrors);
    }
}
