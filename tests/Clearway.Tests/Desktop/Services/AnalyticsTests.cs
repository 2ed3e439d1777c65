/*
 * Checks that three desktop analytics layers record events as JSON lines in a data folder, and
 * that the file class JsonLinesFile copes with removal and rotation. LogTwoEvents drives a layer
 * by name through its own interface, so one theory can put the same demands on all three. The
 * tests then read the files back and look at the log sink, which has to stay empty unless writing
 * was meant to fail. Further tests cover a missing folder, allocations while recording, and the
 * JSON kinds of values.
 */
using System.Text.Json;
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Desktop.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the sink start
    /// empty every time and no case sees another's lines or errors.
    /// </summary>
    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();

    public void Dispose() => temp.Dispose();

    // Each layer logs the same two events through its own interface, so the files can be compared alike.
    private static string LogTwoEvents(string layer, string? folder, Log log)
    {
        var parameters = new Dictionary<string, object> { ["level_name"] = "3" };
        // Returns the name of the file the layer writes, for the caller to find it in the folder.
        // The files are read while the layers are still open, so an event has to reach the file by
        // the time its call returns. The mobile layer is given only the level, and has to supply
        // the event name and the level_name parameter itself.
        switch (layer)
        {
            case "app events":
                var appEvents = new DesktopAppEvents(folder, log);
                appEvents.LogAppEvent("level_start", null, parameters);
                appEvents.LogAppEvent("level_end", 2.5f, parameters);
                return DesktopAppEvents.FileName;
            case "engine":
                var engine = new DesktopEngineAnalytics(folder, log);
                engine.CustomEvent("level_start", parameters);
                engine.CustomEvent("level_end", parameters);
                return DesktopEngineAnalytics.FileName;
            default:
                var mobile = new DesktopMobileAnalytics(folder, log);
                mobile.LevelStart("3");
                mobile.LevelEnd("3", success: true);
                return DesktopMobileAnalytics.FileName;
        }
    }

    [Theory]
    [InlineData("app events")]
    [InlineData("engine")]
    [InlineData("mobile")]
    public void Desktop_layers_append_one_json_object_per_line(string layer)
    {
        var log = new Log(sink);
        LogTwoEvents(layer, temp.Path, log);
        // The second call builds a new layer on the same folder, which has to append to the first
        // one's file rather than replace it: 2 + 2 = 4 lines.
        var fileName = LogTwoEvents(layer, temp.Path, log);

        var lines = File.ReadAllLines(temp.File(fileName));

        Assert.Equal(4, lines.Length);
        foreach (var (line, index) in lines.Select((l, i) => (l, i)))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            // The two calls leave start, end, start, end, so even indexes hold level_start.
            Assert.Equal(index % 2 == 0 ? "level_start" : "level_end", root.GetProperty("event").GetString());
            Assert.Equal("3", root.GetProperty("parameters").GetProperty("level_name").GetString());
        }

        Assert.Empty(sink.Lines);
    }

    [Theory]
    [InlineData("app events")]
    [InlineData("engine")]
    [InlineData("mobile")]
    public void A_data_folder_that_is_missing_or_removed_in_play_is_made_for_the_next_line(string layer)
    {
        var folder = System.IO.Path.Combine(temp.Path, "data");
        var log = new Log(sink);
        LogTwoEvents(layer, folder, log);
        Directory.Delete(folder, recursive: true);
        var fileName = LogTwoEvents(layer, folder, log);

        // Two lines, not four: the first pair went with the deleted folder, and the second pair
        // shows that the folder was made again.
        Assert.Equal(2, File.ReadAllLines(System.IO.Path.Combine(folder, fileName)).Length);
        Assert.Empty(sink.Lines);
    }

    [Theory]
    [InlineData("app events")]
    [InlineData("engine")]
    [InlineData("mobile")]
    public void A_layer_made_on_an_existing_folder_records_from_its_first_event_on_without_allocating(string layer)
    {
        // Each round is a session's layer: made afresh, its first two events counted. The quietest of three
        // rounds is judged.
        var parameters = new Dictionary<string, object> { ["level_name"] = "3" };
        // Taking the minimum keeps a one-off allocation in some round, such as set-up on first
        // use, from failing the test; an allocation made on every event would show in all three
        // rounds.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The folder is made before the layer, and a new one for each round, so the count
            // covers recording alone and each file holds only its own round's lines.
            var folder = Directory.CreateDirectory(temp.File($"round{round}")).FullName;
            var log = new Log(sink);
            using IDisposable made = layer switch
            {
                "app events" => new DesktopAppEvents(folder, log),
                "engine" => new DesktopEngineAnalytics(folder, log),
                _ => new DesktopMobileAnalytics(folder, log),
            };
            // Counts this thread only and starts after the layer is built, so the constructor may
            // allocate but the two events may not. The parameters are built outside the loop for
            // the same reason.
            var before = GC.GetAllocatedBytesForCurrentThread();
            switch (made)
            {
                case DesktopAppEvents appEvents:
                    appEvents.LogAppEvent("level_start", null, parameters);
                    appEvents.LogAppEvent("level_end", 2.5f, parameters);
                    break;
                case DesktopEngineAnalytics engine:
                    engine.CustomEvent("level_start", parameters);
                    engine.CustomEvent("level_end", parameters);
                    break;
                case DesktopMobileAnalytics mobile:
                    mobile.LevelStart("3");
                    mobile.LevelEnd("3", success: true);
                    break;
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Reading back allocates, so it comes after the measurement. It proves that the round
            // really wrote its two events; a layer that did nothing would also allocate nothing.
            Assert.Equal(2, Directory.GetFiles(folder).Select(File.ReadAllLines).Single().Length);
        }

        Assert.Equal(0, quietest);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_file_kept_open_between_lines_lets_go_of_it_when_it_is_removed_or_rotated()
    {
        var folder = System.IO.Path.Combine(temp.Path, "data");
        var log = new Log(sink);
        using (var file = new JsonLinesFile(folder, "events.jsonl", log))
        {
            file.Append("first", null, null);
            Directory.Delete(folder, recursive: true);
            file.Append("second", null, null);
            // The file has to be opened anew after the removal. Were the old handle kept, "second"
            // would go to the deleted file and nothing would be found at the path.
            Assert.Contains("second", Assert.Single(File.ReadAllLines(file.Path!)), StringComparison.Ordinal);
        }

        // Rotating at every line: each older file holds the one line it was rotated with, none written after.
        using (var rotating = new JsonLinesFile(folder, "rotating.jsonl", log, maxBytes: 1, keptFiles: 5))
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                rotating.Append(name, null, null);
            }

            var path = rotating.Path!;
            // A limit of one byte is passed by any line, and rotation follows the write at once,
            // so after the last append the current file has already been moved away.
            Assert.False(File.Exists(path));
            // Age 1 is the newest of the older files, so "c" comes first and "a", moved along
            // twice more, is at age 3. Five kept files leave room for all three.
            Assert.Equal(
                ["c", "b", "a"],
                Enumerable.Range(1, 3).Select(age => JsonDocument.Parse(Assert.Single(File.ReadAllLines(FileRotation.OlderFile(path, age)))).RootElement.GetProperty("event").GetString()));
        }

        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Values_and_parameters_keep_their_json_kinds()
    {
        var appEvents = new DesktopAppEvents(temp.Path, new Log(sink));
        appEvents.LogAppEvent("purchase", 0.1f, new Dictionary<string, object>
        {
            ["count"] = 3,
            ["big"] = 9_000_000_000L,
            ["cleared"] = true,
            ["ratio"] = float.NaN,
            ["skin"] = "red \"fox\"",
            ["preset"] = HapticPreset.Success,
        });
        appEvents.ActivateApp();

        var lines = File.ReadAllLines(temp.File(DesktopAppEvents.FileName));
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        var parameters = root.GetProperty("parameters");
        // The raw text shows that the float is written in its short form; widened to double first,
        // it would read 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("value").GetRawText());
        Assert.Equal(3, parameters.GetProperty("count").GetInt32());
        Assert.Equal(9_000_000_000L, parameters.GetProperty("big").GetInt64());
        Assert.True(parameters.GetProperty("cleared").GetBoolean());
        // JSON has no NaN, so the value becomes null and the line can still be parsed.
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("ratio").ValueKind);
        Assert.Equal("red \"fox\"", parameters.GetProperty("skin").GetString());
        Assert.Equal("Success", parameters.GetProperty("preset").GetString());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(AppEventNames.ActivateApp, second.RootElement.GetProperty("event").GetString());
        // An event without a value leaves the property out instead of writing null.
        Assert.False(second.RootElement.TryGetProperty("value", out _));
    }

    [Theory]
    [InlineData("app events", false)]
    [InlineData("engine", true)]
    [InlineData("mobile", true)]
    public void Appending_that_fails_logs_one_error_and_never_throws(string layer, bool resolvable)
    {
        var log = new Log(sink);
        // Two ways to fail: app events get no folder at all, the other two a folder that cannot be
        // written to.
        var folder = resolvable ? temp.Unwritable() : null;

        LogTwoEvents(layer, folder, log);

        // Two events fail but only one error is expected, so a layer has to report the first
        // failure and keep quiet about the next.
        Assert.Single(sink.Errors);
    }
}
