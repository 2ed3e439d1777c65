namespace Clearway.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Routine information.</summary>
    Info,

    /// <summary>Something went wrong.</summary>
    Error,
}

/// <summary>Receives finished log lines.</summary>
public interface ILogSink
{
    /// <summary>Writes one line at the given level.</summary>
    void Write(LogLevel level, string line);

    /// <summary>Writes one line at the given level from a buffer that is only the caller's during the call.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line.ToString());
}

/// <summary>The engine log: single lines at information or error level, fanned out to sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    /// <summary>Creates a log writing to the given sinks.</summary>
    public Log(params ILogSink[] sinks)
    {
        this.sinks.AddRange(sinks);

        // The thread that makes the log is the one that plays: its line buffer is made now, not at its first line.
        LogLine.Prepare();
    }

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>Writes an information line.</summary>
    public void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes an error line.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Writes an information line put together from its parts without a string of its own.</summary>
    public void Info(ref LogLine line) => Write(LogLevel.Info, ref line);

    /// <summary>Writes an error line put together from its parts without a string of its own.</summary>
    public void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>Writes one line; a line break inside it is folded so every entry stays one line.</summary>
    public void Write(LogLevel level, string line)
    {
        if (line.Contains('\n', StringComparison.Ordinal) || line.Contains('\r', StringComparison.Ordinal))
        {
            line = line.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
        }

        foreach (var sink in sinks)
        {
            sink.Write(level, line);
        }
    }

    private void Write(LogLevel level, ref LogLine line)
    {
        try
        {
            var text = line.Text;
            text.Replace('\r', ' ');
            text.Replace('\n', ' ');
            foreach (var sink in sinks)
            {
                sink.Write(level, (ReadOnlySpan<char>)text);
            }
        }
        finally
        {
            line.Release();
        }
    }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Every line written, in order.</summary>
    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    /// <summary>The error lines only.</summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>
    /// Whether information lines are kept. A benchmark that counts the game's bytes keeps only errors, since
    /// keeping a line means making its string.
    /// </summary>
    public bool keepsInformation { get; init; } = true;

    /// <inheritdoc />
    public void Write(LogLevel level, string line)
    {
        if (Keeps(level))
        {
            Lines.Add((level, line));
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (Keeps(level))
        {
            Lines.Add((level, line.ToString()));
        }
    }

    private bool Keeps(LogLevel level) => keepsInformation || level == LogLevel.Error;
}
