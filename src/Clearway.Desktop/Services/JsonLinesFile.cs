using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security;
using System.Text.Json;
using Clearway.Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Clearway.Desktop.Services;

/// <summary>
/// Appends one JSON object per line to a file: <c>{"event": name, "value": v, "parameters": {...}}</c>, rotating it
/// at a size cap. Failures are logged once until appending works again, and never thrown, since analytics must not
/// stop play.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into a managed buffer and holds nothing to free.")]
internal sealed class JsonLinesFile
{
    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private Utf8JsonWriter? writer;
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
    }

    public string FileName { get; }

    public string? Path { get; }

    public void Append(string name, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        lock (gate)
        {
            // Events come during play: the line is built in a buffer kept for the next one.
            line.ResetWrittenCount();
            if (writer is null)
            {
                writer = new Utf8JsonWriter(line);
            }
            else
            {
                writer.Reset(line);
            }

            WriteLine(writer, line, name, value, parameters);
            if (directory is null || Path is null)
            {
                ReportFailure($"Cannot record {FileName}: no data folder");
                return;
            }

            try
            {
                var full = AppendLine(directory, Path, line.WrittenSpan) >= maxBytes;

                // Rotated only once the line is in, so no line is ever caught between two files.
                if (full)
                {
                    FileRotation.Rotate(Path, keptFiles);
                }

                if (failing)
                {
                    failing = false;
                    log.Info($"Recording to {Path} works again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
            {
                ReportFailure($"Cannot append to {Path} ({e.Message})");
            }
        }
    }

    // The line goes down in one write at the end of the file, which keeps lines whole even if another process
    // appends too; a bare handle rather than a stream, so an event makes no stream or buffer. The folder is made
    // only when the file cannot be opened without it. Returns the file's length after the line.
    private static long AppendLine(string directory, string path, ReadOnlySpan<byte> bytes)
    {
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(directory);
            handle = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        using (handle)
        {
            var end = RandomAccess.GetLength(handle);
            RandomAccess.Write(handle, bytes, end);
            return end + bytes.Length;
        }
    }

    private static void WriteLine(Utf8JsonWriter writer, ArrayBufferWriter<byte> line, string name, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        writer.WriteStartObject();
        writer.WriteString("event", name);
        if (value is { } v)
        {
            writer.WritePropertyName("value");
            WriteValue(writer, v);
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

    private void ReportFailure(string message)
    {
        if (!failing)
        {
            failing = true;
            log.Error($"{message}; events are dropped until it works again");
        }
    }
}
