namespace Clearway.Engine.Logging;

/// <summary>Writes each line to standard error as "INFO message" or "ERROR message".</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter output;

    /// <summary>Creates a sink writing to standard error, or to <paramref name="output"/> when given.</summary>
    public StderrLogSink(TextWriter? output = null) => this.output = output ?? Console.Error;

    /// <inheritdoc />
    public void Write(LogLevel level, string line) => output.WriteLine($"{LevelName(level)} {line}");

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };
}
