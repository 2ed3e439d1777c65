using System.Globalization;
using System.Security;

namespace Clearway.Engine.Logging;

/// <summary>
/// Appends timestamped lines to <c>clearway.log</c> in the state folder, rotating it at a size cap. When that folder
/// cannot be created or written, it says so once on standard error and then drops lines, so logging never takes
/// the game down.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name.</summary>
    public const string FileName = "clearway.log";

    private readonly Lock gate = new();
    private readonly LineBuffer buffer = new();
    private readonly TextWriter errorOutput;
    private readonly TimeProvider time;
    private readonly long maxBytes;
    private readonly int keptFiles;
    private StreamWriter? writer;

    /// <summary>Opens the log in <paramref name="stateDirectory"/>; null means no state folder could be resolved.</summary>
    /// <param name="stateDirectory">The folder for the log file.</param>
    /// <param name="errorOutput">Where the one failure report goes; standard error when null.</param>
    /// <param name="time">The clock for line timestamps; the system clock when null.</param>
    /// <param name="maxBytes">The size from which the file is rotated.</param>
    /// <param name="keptFiles">How many rotated files are kept.</param>
    public FileLogSink(
        string? stateDirectory,
        TextWriter? errorOutput = null,
        TimeProvider? time = null,
        long maxBytes = FileRotation.DefaultMaxBytes,
        int keptFiles = FileRotation.DefaultKeptFiles)
    {
        this.errorOutput = errorOutput ?? Console.Error;
        this.time = time ?? TimeProvider.System;
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
        if (stateDirectory is null)
        {
            Disable("no state folder (HOME is not set and XDG_STATE_HOME is not an absolute path)");
            return;
        }

        Path = System.IO.Path.Combine(stateDirectory, FileName);
        try
        {
            Directory.CreateDirectory(stateDirectory);
            writer = OpenWriter(Path);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Disable($"cannot open {Path} ({e.Message})");
        }
    }

    /// <summary>The log file's full path, or null when no state folder was given.</summary>
    public string? Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsEnabled
    {
        get
        {
            lock (gate)
            {
                return writer is not null;
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                // Put together in a kept buffer: a line logged in play makes no string.
                var text = buffer.Clear()
                    .Append(time.GetUtcNow(), "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)
                    .Append(" ").Append(StderrLogSink.LevelName(level)).Append(" ").Append(line).Text;
                writer.WriteLine(text);

                // Rotated only after the line is in the file, so a failed rotation cannot cost a line.
                if (writer.BaseStream.Position >= maxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                Disable($"cannot write {Path} ({e.Message})");
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private static StreamWriter OpenWriter(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

        // Flushed per line so the tail of the log survives a crash.
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        writer!.Dispose();
        writer = null;
        try
        {
            FileRotation.Rotate(Path!, keptFiles);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // The full file stays and keeps growing; better than losing what follows.
            errorOutput.WriteLine($"ERROR log file {Path} could not be rotated ({e.Message})");
        }

        writer = OpenWriter(Path!);
    }

    private void Disable(string reason)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Already failing; the report below covers it.
        }

        writer = null;
        errorOutput.WriteLine($"ERROR log file disabled: {reason}");
    }

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException or ObjectDisposedException;
}
