using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security;
using System.Text.Json;
using Clearway.Engine.Logging;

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
                Directory.CreateDirectory(directory);
                bool full;
                // Unbuffered: the line goes down in one write, which keeps lines whole even if another process
                // appends too, and no buffer is made per event.
                using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
                {
                    stream.Write(line.WrittenSpan);
                    full = stream.Position >= maxBytes;
                }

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
