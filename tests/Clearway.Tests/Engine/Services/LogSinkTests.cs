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

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
