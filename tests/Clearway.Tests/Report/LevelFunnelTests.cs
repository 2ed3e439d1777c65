/*
 * Checks how recorded analytics files become a per-level funnel. AnalyticsLog.Read turns a
 * player's folder into level events and line counts per channel, LevelFunnel.Of merges the players
 * into rows and channel totals, and FunnelChart.Save draws the result as a PNG. The inputs are
 * hand-written lines, files produced by the desktop channels, and files split by rotation. Event
 * order matters throughout, because a gem rush is recognised only by where a second start of the
 * same level falls.
 */
using System.Text;
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Clearway.Game.Services;
using Clearway.Report.Funnel;
using Clearway.Tests.Desktop;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Report;

public class LevelFunnelTests
{
    // Player one: level 1 won, level 2 failed, restarted and won, a gem rush, then level 3 left unfinished; with
    // a line cut short by a crash, one that is not JSON, and level events without a usable level number.
    private const string PlayerOneAppEvents =
        """
        {"event":"activate_app","parameters":{}}
        {"event":"Level Started","value":1,"parameters":{"LevelIndex":1}}
        {"event":"Level Complete","value":1,"parameters":{"LevelIndex":1}}
        {"event":"activate_app","parameters":{}}
        {"event":"Level Started","value":2,"parameters":{"LevelIndex":2}}
        {"event":"Level Failed","value":2,"parameters":{"LevelIndex":2}}
        {"event":"Level Restart","value":2,"parameters":{"LevelIndex":2}}
        not json at all

        {"event":"Level Started","value":2,"parameters":{"LevelIndex":2}}
        {"event":"Level Complete","value":2,"parameters":{"LevelIndex":2}}
        {"event":"Level Started","value":3,"parameters":{"LevelIndex":3}}
        {"event":"Level Started","value":3,"parameters":{"LevelIndex":3}}
        {"event":"Level Failed","value":0,"parameters":{"LevelIndex":0}}
        {"event":"Level Failed","parameters":{}}
        {"event":"Level Started","value":3,"parameters":{"LevelIn
        """;

    /// <summary>
    /// The level number given as the string "2" is accepted, while 2.5 is a bad line. That gives
    /// this channel 4 lines, 2 starts and 1 bad line.
    /// </summary>
    private const string PlayerOneEngine =
        """
        {"event":"level_start","parameters":{"level_index":1}}
        {"event":"level_complete","parameters":{"level_index":1}}
        {"event":"level_start","parameters":{"level_index":"2"}}
        {"event":"level_start","parameters":{"level_index":2.5}}
        """;

    [Fact]
    public void TheFunnel_CountsEachStepPerPlayer_SeparatesGemRushes_AndSkipsBadLines()
    {
        using var dir = new TempDirectory();
        var one = Directory.CreateDirectory(dir.File("one")).FullName;
        File.WriteAllText(Path.Combine(one, DesktopAppEvents.FileName), PlayerOneAppEvents);
        File.WriteAllText(Path.Combine(one, DesktopEngineAnalytics.FileName), PlayerOneEngine);

        // Player two's files are written by the game's own desktop channels, so a renamed event shows here.
        var two = Directory.CreateDirectory(dir.File("two")).FullName;
        var log = new Log(new MemoryLogSink());
        var appEvents = new DesktopAppEvents(two, log);
        var mobile = new DesktopMobileAnalytics(two, log);
        // Level 1 is failed twice with a restart between, so player two adds 2 starts, 2 failures
        // and 1 restart but counts once as a player who started and once as one who failed. The
        // level is passed as a float, so the reader must accept the form in which the channel
        // writes it.
        foreach (var (name, level) in new[] { (AnalyticsNames.LevelStarted, 1), (AnalyticsNames.LevelFailed, 1), (AnalyticsNames.LevelRestart, 1), (AnalyticsNames.LevelStarted, 1), (AnalyticsNames.LevelFailed, 1) })
        {
            appEvents.LogAppEvent(name, level, new Dictionary<string, object> { [AnalyticsNames.LevelIndex] = (float)level });
        }

        mobile.Login(AnalyticsNames.LoginMethod);
        mobile.LevelStart("1");
        mobile.LevelStart("1");

        // Nothing was written for the third folder, yet it still counts as a player; it adds no
        // files or lines.
        var funnel = LevelFunnel.Of([AnalyticsLog.Read(one), AnalyticsLog.Read(two), AnalyticsLog.Read(dir.File("nobody"))]);

        Assert.Equal(3, funnel.players);
        // The first group of numbers counts players, the second counts events. Level 3 was started
        // twice in a row by player one with no failure or restart between, which comes out as one
        // gem rush and one start. Level 1 has 3 starts, 1 from player one and 2 from player two,
        // all from the app events: the engine and mobile starts do not add to the rows.
        Assert.Equal(
            [
                new FunnelRow(1, started: 2, failed: 1, restarted: 1, completed: 1, gemRushes: 0, starts: 3, failures: 2, restarts: 1, completions: 1),
                new FunnelRow(2, started: 1, failed: 1, restarted: 1, completed: 1, gemRushes: 0, starts: 2, failures: 1, restarts: 1, completions: 1),
                new FunnelRow(3, started: 1, failed: 0, restarted: 0, completed: 0, gemRushes: 1, starts: 1, failures: 0, restarts: 0, completions: 0),
            ],
            funnel.rows);
        // Player one's app events hold 15 lines, the blank one not counted, and player two's hold
        // 5, which makes 20. The 4 bad lines are the non-JSON one, the one cut short, level 0 and
        // the missing level number. The 7 starts include the gem rush, so they are one more than
        // the 3 + 2 + 1 starts in the rows.
        Assert.Equal(
            [
                new ChannelTotals(Channel.AppEvents, files: 2, lines: 20, badLines: 4, starts: 7, completions: 2),
                new ChannelTotals(Channel.Engine, files: 1, lines: 4, badLines: 1, starts: 2, completions: 1),
                new ChannelTotals(Channel.Mobile, files: 1, lines: 3, badLines: 0, starts: 2, completions: 0),
            ],
            funnel.channels);
    }

    [Fact]
    public void AFullFileRotatedAway_IsReadBeforeTheCurrentOne_OldestFirst()
    {
        using var dir = new TempDirectory();
        var path = dir.File(DesktopAppEvents.FileName);

        // Oldest first: a gem rush before level 2, level 2 won, a gem rush before level 3, level 3 won. Read in
        // any other order the rushes turn into starts that were left.
        File.WriteAllText(path + ".2", Event("Level Started", 2));
        // The two starts of level 2 lie in different files, as do those of level 3, so the rushes
        // are found only if events carry over from one file to the next.
        File.WriteAllText(path + ".1", Event("Level Started", 2) + Event("Level Complete", 2) + Event("Level Started", 3));
        File.WriteAllText(path, Event("Level Started", 3) + Event("Level Complete", 3));

        var funnel = LevelFunnel.Of([AnalyticsLog.Read(dir.Path)]);

        Assert.Equal(
            [
                new FunnelRow(2, started: 1, failed: 0, restarted: 0, completed: 1, gemRushes: 1, starts: 1, failures: 0, restarts: 0, completions: 1),
                new FunnelRow(3, started: 1, failed: 0, restarted: 0, completed: 1, gemRushes: 1, starts: 1, failures: 0, restarts: 0, completions: 1),
            ],
            funnel.rows.Skip(1));
        // The rotated pieces count together as one file, with 1 + 3 + 2 = 6 lines.
        Assert.Equal((1, 6), (funnel.channels[0].files, funnel.channels[0].lines));
    }

    /// <summary>
    /// Ends in a newline, so calls can be joined with + to make a file of several lines. Doubled
    /// braces stand for single ones in the JSON.
    /// </summary>
    private static string Event(string name, int level) =>
        $"{{\"event\":\"{name}\",\"value\":{level},\"parameters\":{{\"LevelIndex\":{level}}}}}\n";

    /// <summary>
    /// The numbers are bad lines and level events. A readable event of another kind adds to
    /// neither, so a line with 0 and 0 is still counted as read. The -4 case has a usable value of
    /// 4 beside it, which shows that LevelIndex decides.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"Level Started\",\"value\":4,\"parameters\":{\"LevelIndex\":4}}", 0, 1)]
    [InlineData("{\"event\":\"Content Unlocked\",\"value\":3,\"parameters\":{\"ContentIndex\":3}}", 0, 0)]
    [InlineData("{\"event\":\"Level Started\",\"value\":4,\"parameters\":{\"LevelIndex\":4}", 1, 0)]
    [InlineData("{\"event\":\"Level Started\",\"value\":4,\"parameters\":{\"LevelIndex\":-4}}", 1, 0)]
    [InlineData("{\"event\":\"Level Started\",\"value\":4,\"parameters\":{\"LevelIndex\":null}}", 1, 0)]
    [InlineData("{\"event\":7,\"parameters\":{}}", 1, 0)]
    [InlineData("{\"event\":\"Level Started\"}", 1, 0)]
    [InlineData("[1,2,3]", 1, 0)]
    [InlineData("\u00ff\u00fe binary", 1, 0)]
    public void ALine_IsALevelEvent_AnotherEvent_OrCountedAsBad(string line, int bad, int events)
    {
        var log = new AnalyticsLog { folder = "test" };

        // Latin1 turns each character into one byte, so the last case really holds the bytes FF
        // and FE, which never occur in valid UTF-8. The CR LF ending must neither spoil the JSON
        // nor count as a second line.
        log.ReadChannel(Channel.AppEvents, Encoding.Latin1.GetBytes(line + "\r\n"));

        Assert.Equal((1, bad, events), (log.Lines(Channel.AppEvents), log.BadLines(Channel.AppEvents), log.events.Count));
    }

    [Fact]
    public void TheFunnelPicture_IsDrawnWithoutADisplay()
    {
        using var dir = new TempDirectory();
        var one = Directory.CreateDirectory(dir.File("one")).FullName;
        File.WriteAllText(Path.Combine(one, DesktopAppEvents.FileName), PlayerOneAppEvents);
        var path = dir.File("funnel.png");

        FunnelChart.Save(LevelFunnel.Of([AnalyticsLog.Read(one)]), path);

        // The heading's ink at the top, and the blue "started" bars of the first chart in the upper half.
        var png = PngImage.Read(path);
        Assert.Equal((FunnelChart.Width, FunnelChart.Height), (png.Width, png.Height));
        // Dark means red, green and blue all below 80; the heading must put more than 500 such
        // pixels into rows 0 to 49.
        Assert.True(CountPixels(png, 0, 50, p => p[0] < 80 && p[1] < 80 && p[2] < 80) > 500, "no heading");
        Assert.True(CountPixels(png, 100, png.Height / 2, p => p[2] > 180 && p[0] < 100) > 1000, "no bars of started players");
    }

    /// <summary>
    /// Relies on four bytes per pixel, stored row by row from the top. toRow is exclusive, so 0 and
    /// 50 cover 50 rows.
    /// </summary>
    private static int CountPixels(PngImage png, int fromRow, int toRow, Func<byte[], bool> match) =>
        png.Rgba.Chunk(4).Skip(fromRow * png.Width).Take((toRow - fromRow) * png.Width).Count(match);
}
