/*
 * Plays a hundred loads in a row on a file-backed store and checks the save after each one. The
 * test keeps its own tally of wins, diamonds and bar fill from the outcomes, then opens a second
 * store on the same directory and compares. The order matters: play, update the tally, `Continue`
 * so the scene swap writes the file, then read it back.
 */
using Clearway.Engine.Logging;
using Clearway.Engine.Storage;

namespace Clearway.Tests.EndToEnd;

/// <summary>A long session on a real save file: level after level, retries and gem rushes included.</summary>
public sealed class SoakTests : IDisposable
{
    private const int Loads = 100;
    /// <summary>
    /// Four won levels fill the bar to 100, so with no losses the fifth load is the first gem rush.
    /// </summary>
    private const int FillStep = 25;

    /// <summary>
    /// Created for each test instance and removed in `Dispose`, which xUnit calls after the test
    /// body has released the game.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("clearway-soak-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void AHundredLevelsInARow_KeepTheSaveFileConsistentAfterEveryOne()
    {
        // Shared by the playing store and every store reopened below, so a read or write error
        // from any of them fails the last assertion.
        var storeLog = new MemoryLogSink();
        var store = new FileKeyValueStore(directory, new Log(storeLog));
        using var game = new Playthrough(store, seed: 20261223).Boot();
        var themes = game.manager.environmentColors.Count;

        var won = 0;
        var fill = 0;
        var diamonds = 0;
        var previousSequence = -1;
        var gemRushes = 0;
        for (var load = 1; load <= Loads; load++)
        {
            var outcome = game.PlayLevel();
            // A gem rush adds diamonds but counts neither as a won level nor towards the bar.
            if (outcome.gemRush)
            {
                gemRushes++;
                Assert.True(outcome.won, $"load {load}: the gem rush was lost");
            }
            else if (outcome.won)
            {
                won++;
                fill += FillStep;
            }

            // Added for lost loads as well, where `banked` is 0.
            diamonds += outcome.banked;
            game.Continue();

            // The file as the scene swap wrote it out, read back the way the next start of the game would.
            var saved = new FileKeyValueStore(directory, new Log(storeLog));
            var where = $"after load {load} ({outcome.caption}, {(outcome.won ? "won" : "lost")})";
            Assert.True(won == saved.GetInt("currentLevel", 0), $"{where}: level {saved.GetInt("currentLevel", 0)}, expected {won}");
            // The theme wraps round: with 5 themes, 7 wins would give index 2.
            Assert.True(won % themes == saved.GetInt("environmentColorIndex", 0), $"{where}: theme {saved.GetInt("environmentColorIndex", 0)}");
            Assert.True(diamonds == saved.GetInt("diamonds", 0), $"{where}: {saved.GetInt("diamonds", 0)} diamonds, expected {diamonds}");
            Assert.True(fill == saved.GetInt("currentDiamondFill", 0), $"{where}: fill {saved.GetInt("currentDiamondFill", 0)}, expected {fill}");
            if (fill >= 100)
            {
                // A full bar makes the load just begun the gem rush, which empties the bar as it starts.
                Assert.True(game.manager.levelIndicator1.text == "GEM RUSH", $"{where}: a full bar did not start the gem rush");
                // This asks the live store, not the file: the file was written at the swap and
                // still holds the full bar, which the new load has since emptied.
                Assert.Equal(0, store.GetInt("currentDiamondFill", -1));
                fill = 0;
            }

            // Only a freshly won ordinary level is compared, from the twentieth win on; starting
            // `previousSequence` at -1 lets the first comparison pass.
            if (won >= 20 && outcome.won && !outcome.gemRush)
            {
                var sequence = saved.GetInt("dummyCurrentLevel", 0);
                Assert.InRange(sequence, 11, 19);
                Assert.NotEqual(previousSequence, sequence);
                previousSequence = sequence;
            }

            Assert.Equal($"LEVEL {won + 1}", game.manager.levelIndicator2.text);
        }

        // The other 40 loads have to cover gem rushes and losses together, so an occasional lost
        // level is allowed.
        Assert.True(won >= 60, $"only {won} of {Loads} loads were won");
        Assert.InRange(gemRushes, 1, Loads);
        Assert.Empty(game.unexpectedErrors);
        Assert.Empty(storeLog.Errors);
    }
}
