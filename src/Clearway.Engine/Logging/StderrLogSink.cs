namespace Clearway.Engine.Logging;

/// <summary>Writes each line to standard error as "INFO message" or "ERROR message".</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter output;
    private readonly Lock gate = new();
    private readonly LineBuffer buffer = new();

    /// <summary>Creates a sink writing to standard error, or to <paramref name="output"/> when given.</summary>
    public StderrLogSink(TextWriter? output = null) => this.output = output ?? Console.Error;

    /// <inheritdoc />
    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        // Put together in a kept buffer and written in one call, so a line logged in play makes no string and
        // lines from two threads never mix.
        lock (gate)
        {
            output.WriteLine(buffer.Clear().Append(LevelName(level)).Append(" ").Append(line).Text);
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };
}
