using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Engine.Services;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Stderr_sink_writes_level_then_message()
    {
        var output = new StringWriter();
        var log = new Log(new StderrLogSink(output));

        log.Info("level 3 loaded");
        log.Error("two\nlines");

        Assert.Equal(["INFO level 3 loaded", "ERROR two lines"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void File_sink_appends_timestamped_lines_across_runs()
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using (var first = new FileLogSink(temp.Path, TextWriter.Null, clock))
        {
            first.Write(LogLevel.Info, "first run");
        }

        using (var second = new FileLogSink(temp.Path, TextWriter.Null, clock))
        {
            second.Write(LogLevel.Error, "second run");
        }

        Assert.Equal(
            ["2024-05-01T12:00:00.000Z INFO first run", "2024-05-01T12:00:00.000Z ERROR second run"],
            File.ReadAllLines(temp.File(FileLogSink.FileName)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void File_sink_that_cannot_open_reports_once_and_goes_quiet(bool resolvable)
    {
        var stderr = new StringWriter();
        using var sink = new FileLogSink(resolvable ? temp.Unwritable() : null, stderr);

        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");

        Assert.False(sink.IsEnabled);
        var report = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ERROR ", report);
    }

    [Theory]
    [InlineData("log", 1)]
    [InlineData("log", 3)]
    [InlineData("events", 2)]
    public void Files_rotate_at_their_cap_keep_a_few_old_ones_and_never_lose_or_split_a_line(string kind, int kept)
    {
        const int Cap = 400;
        var path = temp.File(kind == "log" ? FileLogSink.FileName : "events.jsonl");
        var written = Enumerable.Range(1, 120).Select(i => $"line {i:D3}").ToList();
        if (kind == "log")
        {
            using var sink = new FileLogSink(temp.Path, TextWriter.Null, new FixedClock(DateTimeOffset.UnixEpoch), Cap, kept);
            written.ForEach(line => sink.Write(LogLevel.Info, line));
        }
        else
        {
            var file = new JsonLinesFile(temp.Path, "events.jsonl", new Log(), Cap, kept);
            written.ForEach(line => file.Append(line, null, null));
        }

        // Oldest first: the kept files, then the current one.
        var files = Enumerable.Range(1, kept).Reverse().Select(age => FileRotation.OlderFile(path, age)).Append(path).ToList();
        Assert.False(File.Exists(FileRotation.OlderFile(path, kept + 1)), "more old files than asked for");
        Assert.All(files[..^1], f => Assert.InRange(new FileInfo(f).Length, Cap, Cap + 80));
        var read = files.Where(File.Exists).SelectMany(File.ReadAllLines)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "line [0-9]{3}").Value)
            .ToList();

        // What is left is an unbroken run of the newest lines, each whole and once.
        Assert.Equal(written[^read.Count..], read);
        Assert.True(read.Count > 10 * kept, $"only {read.Count} lines kept");
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
