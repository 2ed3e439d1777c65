/*
 * Checks that what the player earns or switches is in the real save file before the store's timed
 * write-out could run. A game starts on a memory store, its numbers are copied to a file store
 * with a manual clock, and that store then replaces the game's own. One action runs on the
 * manager, and a second store opened on the same directory reads one key back, so the value must
 * have come from the disk.
 */
using Clearway.Engine.Logging;
using Clearway.Engine.Storage;
using Clearway.Game;
using Clearway.Tests.Content.Pages;
using Clearway.Tests.Engine.Storage;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>What the player earns reaches the save file at once, not a second later: a kill right after keeps it.</summary>
public sealed class CheckpointTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Starting from 300, a finished level gives 300 + 20 + 7 = 327, while a gem rush gives 300 +
    /// 40 = 340 and leaves the level reward and bonus out.
    /// </summary>
    [Theory]
    [InlineData("finished level", "currentLevel", 5)]
    [InlineData("finished level", "diamonds", 327)]
    [InlineData("finished level", "currentDiamondFill", 25)]
    [InlineData("finished level", "environmentColorIndex", 1)]
    [InlineData("finished gem rush", "diamonds", 340)]
    [InlineData("late reward counted by the flight", "diamonds", 337)]
    [InlineData("sound switch", "sound_on", 0)]
    [InlineData("vibration switch", "vibration_on", 0)]
    [InlineData("skin chosen", "current_skin", 2)]
    public void A_checkpoint_is_on_disk_before_the_write_out_timer_runs(string action, string key, int expected)
    {
        var store = PageScene.Returning();
        store.SetInt("currentLevel", 4);
        store.SetInt("diamonds", 300);
        // The scene decides at its start whether it is a gem rush, so the fill of 100 has to be
        // stored before Start.
        store.SetInt("currentDiamondFill", action == "finished gem rush" ? 100 : 0);
        var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;

        // From here on the game writes to a real file whose timer never fires: only a checkpoint reaches the disk.
        var errors = new MemoryLogSink();
        var file = new FileKeyValueStore(temp.Path, new Log(errors), new ManualClock());
        foreach (var (name, number) in store.Ints)
        {
            file.SetInt(name, number);
        }

        // The starting values are written out first, so a missed checkpoint shows up as an old
        // number.
        file.Save();
        game.world.store = file;
        m.levelDiamondsReward = 20;
        m.bonusDiamondValue = 7;
        switch (action)
        {
            case "finished level":
                m.levelFinishedPageActivate();
                break;
            case "finished gem rush":
                m.diamondRushColleced = 40;
                m.levelFinishedPageActivate();
                break;
            case "late reward counted by the flight":
                m.levelFinishedPageActivate();
                // The page has already banked 327 with a bonus of 7. Raising the bonus to 17
                // leaves 10 for the flight to add, which gives 337.
                m.bonusDiamondValue = 17;
                m.absorbDiaminds();
                break;
            case "sound switch":
                m.soundButtonClicked();
                break;
            case "vibration switch":
                m.vibrationButtonClicked();
                break;
            default:
                m.setCurrentCostume("2");
                break;
        }

        var onDisk = new FileKeyValueStore(temp.Path, new Log(errors));
        // The skin is stored as text and the other keys as numbers. The default of -1 matches no
        // expected value, so a missing key fails.
        var value = key == "current_skin" ? int.Parse(onDisk.GetString(key, "-1")) : onDisk.GetInt(key, -1);
        Assert.True(expected == value, $"{action}: {key} on disk is {value}, expected {expected}");
        Assert.Empty(errors.Lines);
    }
}
