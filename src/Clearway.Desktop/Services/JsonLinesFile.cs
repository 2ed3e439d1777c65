using System.Buffers;
using System.Globalization;
using System.Security;
using System.Text.Json;
using Clearway.Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Clearway.Desktop.Services;

/// <summary>
/// Appends one JSON object per line to a file: <c>{"event": name, "value": v, "parameters": {...}}</c>, rotating it
/// at a size cap. Failures are logged once until appending works again, and never thrown, since analytics must not
/// stop play. The file is kept open for appending between lines; <see cref="Dispose"/> closes it.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);

    // Made with the file, so the first event of play makes no writer; it writes into the managed buffer only.
    private readonly Utf8JsonWriter writer;
    private SafeFileHandle? handle;
    private readonly string? directory;
    private readonly Log log;
    private readonly long maxBytes;
    private readonly int keptFiles;
    private bool failing;

    public JsonLinesFile(
        string? directory,
        string fileName,
        Log log,
        long maxBytes = FileRotation.DefaultMaxBytes,
        int keptFiles = FileRotation.DefaultKeptFiles)
    {
        this.directory = directory;
        this.log = log;
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
        FileName = fileName;
        Path = directory is null ? null : System.IO.Path.Combine(directory, fileName);
        writer = new Utf8JsonWriter(line);

        // Opened now when the folder is there, so the first event of play opens nothing; a file that cannot be
        // opened says so at its first event.
        if (directory is not null && Path is not null && Directory.Exists(directory))
        {
            try
            {
                handle = OpenForAppending(directory, Path);
            }
            catch (Exception e) when (IsFileError(e))
            {
                handle = null;
            }
        }
    }

    public string FileName { get; }

    public string? Path { get; }

    public void Append(string name, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        lock (gate)
        {
            // Events come during play: the line is built in a buffer kept for the next one.
            line.ResetWrittenCount();
            writer.Reset(line);

            WriteLine(writer, line, name, value, parameters);
            if (directory is null || Path is null)
            {
                ReportFailure($"Cannot record {FileName}: no data folder");
                return;
            }

            try
            {
                var full = AppendLine(directory, Path, line.WrittenSpan) >= maxBytes;

                // Rotated only once the line is in, so no line is ever caught between two files; the kept handle
                // would follow the old file to its new name, so it goes.
                if (full)
                {
                    Close();
                    FileRotation.Rotate(Path, keptFiles);
                }

                if (failing)
                {
                    failing = false;
                    log.Info($"Recording to {Path} works again");
                }
            }
            catch (Exception e) when (IsFileError(e))
            {
                Close();
                ReportFailure($"Cannot append to {Path} ({e.Message})");
            }
        }
    }

    /// <summary>Closes the file; a later line opens it again.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private void Close()
    {
        handle?.Dispose();
        handle = null;
    }

    // The line goes down in one write at the end of the file, which keeps lines whole even if another process
    // appends too. The handle is kept from line to line, since opening one is an object per event; it is given
    // up once its file is gone (a folder removed in play), as it would go on writing to the removed file. The
    // folder is made only when the file cannot be opened without it. Returns the file's length after the line.
    private long AppendLine(string directory, string path, ReadOnlySpan<byte> bytes)
    {
        if (handle is not null && !File.Exists(path))
        {
            Close();
        }

        handle ??= OpenForAppending(directory, path);
        var end = RandomAccess.GetLength(handle);
        RandomAccess.Write(handle, bytes, end);
        return end + bytes.Length;
    }

    private static SafeFileHandle OpenForAppending(string directory, string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(directory);
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
    }

    private static void WriteLine(Utf8JsonWriter writer, ArrayBufferWriter<byte> line, string name, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        writer.WriteStartObject();
        writer.WriteString("event", name);
        if (value is { } v)
        {
            // Written as the float it is: through the object case it would be boxed at every event.
            writer.WritePropertyName("value");
            if (float.IsFinite(v))
            {
                writer.WriteNumberValue(v);
            }
            else
            {
                writer.WriteNullValue();
            }
        }

        writer.WriteStartObject("parameters");
        if (parameters is Dictionary<string, object> set)
        {
            // The game's own parameter sets are dictionaries: their enumerator is a struct, where the
            // interface's would be a new object per event.
            foreach (var (key, parameter) in set)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, parameter);
            }
        }
        else if (parameters is not null)
        {
            foreach (var (key, parameter) in parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, parameter);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;

            // JSON has no NaN or infinity; null keeps the line parseable.
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case float or double:
                writer.WriteNullValue();
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    private void ReportFailure(string message)
    {
        if (!failing)
        {
            failing = true;
            log.Error($"{message}; events are dropped until it works again");
        }
    }
}
