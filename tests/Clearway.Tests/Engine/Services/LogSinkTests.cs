/*
 * Checks what becomes of a log line on its way through Log to standard error, a file or memory:
 * its format, the rotation of files, the behaviour when a file cannot be opened, and that logging
 * in play allocates nothing. FixedClock pins the time so that whole lines can be compared, and
 * KeptLines takes the place of standard error without allocating while it is written to. Where a
 * test reads back what a FileLogSink wrote, it disposes the sink first.
 */
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Engine.Services;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own, disposed after it.
    /// </summary>
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Stderr_sink_writes_level_then_message()
    {
        var output = new StringWriter();
        var log = new Log(new StderrLogSink(output));

        log.Info("level 3 loaded");
        log.Error("two\nlines");

        // The line break inside the second message must come out as a space, so that one message
        // stays one line. The split drops the empty piece after the final newline.
        Assert.Equal(["INFO level 3 loaded", "ERROR two lines"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Two sinks in turn stand for two runs of the program. The first is closed before the second
    /// opens the same file, and its line must still be there, so opening must append.
    /// </summary>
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

    /// <summary>
    /// The folder is either not known at all (null) or known but not writable. Both must end the
    /// same way: the sink is off, and construction plus two writes leave a single report on
    /// standard error.
    /// </summary>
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

    /// <summary>
    /// Writes 120 short lines against a cap of 400 bytes, so files rotate many more times than
    /// there are old ones to keep. The same rules are checked for the log and for the JSON lines
    /// file.
    /// </summary>
    [Theory]
    [InlineData("log", 1)]
    [InlineData("log", 3)]
    [InlineData("events", 2)]
    public void Files_rotate_at_their_cap_keep_a_few_old_ones_and_never_lose_or_split_a_line(string kind, int kept)
    {
        const int Cap = 400;
        var path = temp.File(kind == "log" ? FileLogSink.FileName : "events.jsonl");
        // The three-digit padding keeps the lines equally long and gives the pattern further down
        // a fixed shape to find.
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
        // Leaves out the current file, which may still be short. A log line here is 38 characters
        // plus its newline, so with a one-byte newline ten lines make 390 bytes, under the cap,
        // and eleven make 429, inside the allowed range.
        Assert.All(files[..^1], f => Assert.InRange(new FileInfo(f).Length, Cap, Cap + 80));
        // Takes the bare text out of each line, whatever the format puts around it. A line cut in
        // two gives an empty match and so breaks the comparison. The current file is skipped if it
        // does not exist yet.
        var read = files.Where(File.Exists).SelectMany(File.ReadAllLines)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "line [0-9]{3}").Value)
            .ToList();

        // What is left is an unbroken run of the newest lines, each whole and once.
        Assert.Equal(written[^read.Count..], read);
        // Guards against passing with next to nothing kept: one old file must leave more than 10
        // lines in all, three more than 30.
        Assert.True(read.Count > 10 * kept, $"only {read.Count} lines kept");
    }

    [Fact]
    public void A_line_logged_in_play_allocates_nothing_in_either_sink_and_each_line_is_whole_and_only_itself()
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 5, 1, 12, 0, 7, 25, TimeSpan.Zero));
        var stderr = new KeptLines();
        // Lengths go up and down on purpose: a short line after one of 600 characters would show
        // leftovers if a reused buffer were not cut to length.
        var lines = new[] { "level 301 finished; level 302 and 40 diamonds saved", "HHHHHH", new string('x', 600), "short" };
        using var file = new FileLogSink(temp.Path, TextWriter.Null, clock);
        var log = new Log(new StderrLogSink(stderr), file);
        // An uncounted first pass. With the three measured rounds it makes four passes of four
        // lines, which exactly fills the 16 buffers of KeptLines.
        foreach (var line in lines)
        {
            log.Info(line);
        }

        // The runtime now and then allocates a few bytes on a test's thread; a sink that allocates does so on
        // every line, so the quietest of three rounds is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var line in lines)
            {
                log.Info(line);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        // The file has to be closed before it is read. The using declaration disposes it again at
        // the end, so a second Dispose must do no harm.
        file.Dispose();
        var expected = Enumerable.Repeat(lines, 4).SelectMany(l => l).ToArray();
        Assert.Equal(expected.Select(l => "2024-05-01T12:00:07.025Z INFO " + l), File.ReadAllLines(temp.File(FileLogSink.FileName)));
        Assert.Equal(expected.Select(l => "INFO " + l), stderr.Lines);
    }

    /// <summary>
    /// Does the same for interpolated messages, with int, long, formatted float and string parts.
    /// The expected text comes from ordinary interpolation, built after the measuring; the line
    /// break in the name must become a space.
    /// </summary>
    [Fact]
    public void A_line_put_together_from_numbers_in_play_allocates_nothing_and_reads_as_string_interpolation_would()
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 5, 1, 12, 0, 7, 25, TimeSpan.Zero));
        var stderr = new KeptLines();
        using var file = new FileLogSink(temp.Path, TextWriter.Null, clock);
        var log = new Log(new StderrLogSink(stderr), file);
        var levels = new[] { 301, 1_000_000 };
        var share = 0.25f;
        var name = "gate\nboard";

        // The quietest of three rounds is judged: the runtime now and then allocates a few bytes on a test's thread.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var n in levels)
            {
                log.Info($"Level {n} finished; level {n + 1} and {n * 40L} diamonds saved");
                log.Error($"{name} at {share:0.00} of {n}");
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        file.Dispose();
        var expected = Enumerable.Range(0, 3).SelectMany(_ => levels.SelectMany(n => new[]
        {
            "INFO " + $"Level {n} finished; level {n + 1} and {n * 40L} diamonds saved",
            "ERROR " + $"{name} at {share:0.00} of {n}".Replace("\n", " ", StringComparison.Ordinal),
        })).ToArray();
        Assert.Equal(expected, stderr.Lines);
        Assert.Equal(expected.Select(l => "2024-05-01T12:00:07.025Z " + l), File.ReadAllLines(temp.File(FileLogSink.FileName)));
    }

    /// <summary>
    /// Information lines are dropped by this sink, so not even their interpolated text may be
    /// built.
    /// </summary>
    [Fact]
    public void A_memory_sink_keeping_only_errors_keeps_every_error_whole_and_makes_nothing_for_information_lines()
    {
        var sink = new MemoryLogSink { keepsInformation = false };
        var log = new Log(sink);
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            log.Info($"Level {round} finished; level {round + 1} saved");
            log.Info("a plain line");
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Logged after the reading is taken, because keeping an error does need memory.
            log.Error($"save {round} failed");
        }

        Assert.Equal(0, quietest);
        Assert.Equal(["save 0 failed", "save 1 failed", "save 2 failed"], sink.Errors);
        Assert.All(sink.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    // Standard error's stand-in: keeps each line's length and, after the test, its text; it keeps the text as
    // the line's own string only when asked, so writing a line allocates nothing here.
    private sealed class KeptLines : TextWriter
    {
        /// <summary>
        /// Each buffer holds one line: the length in element 0, the text from element 1 on.
        /// </summary>
        private readonly List<char[]> kept = [];
        /// <summary>
        /// Both the number of lines written and the index of the next free buffer. A seventeenth
        /// line would run past the list and throw.
        /// </summary>
        private int next;

        public KeptLines()
        {
            // All buffers are made up front, so that taking a line later is just a copy.
            for (var i = 0; i < 16; i++)
            {
                kept.Add(new char[1024]);
            }
        }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Makes the strings only when enumerated, so tests read it after their measured part.
        /// </summary>
        public IEnumerable<string> Lines => kept.Take(next).Select(k => new string(k.AsSpan(1, k[0])));

        /// <summary>
        /// TextWriter's own character methods end up here unless overridden, so a sink that writes
        /// a line piece by piece fails the test.
        /// </summary>
        public override void Write(char value) => throw new InvalidOperationException("a line must be written in one call");

        public override void WriteLine(string? value) => WriteLine(value.AsSpan());

        /// <summary>
        /// Takes up to 1023 characters; a longer line makes the copy throw.
        /// </summary>
        public override void WriteLine(ReadOnlySpan<char> buffer)
        {
            var into = kept[next++];
            into[0] = (char)buffer.Length;
            buffer.CopyTo(into.AsSpan(1));
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
