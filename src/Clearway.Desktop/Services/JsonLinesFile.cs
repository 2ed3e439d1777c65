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
internal sealed class JsonLinesFile
{
    private readonly Lock gate = new();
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
        var line = FormatLine(name, value, parameters);
        lock (gate)
        {
            if (directory is null || Path is null)
            {
                ReportFailure($"Cannot record {FileName}: no data folder");
                return;
            }

            try
            {
                Directory.CreateDirectory(directory);
                bool full;
                using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    // A single write per line keeps lines whole even if another process appends too.
                    stream.Write(line);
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

    internal static byte[] FormatLine(string name, float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            if (value is { } v)
            {
                writer.WritePropertyName("value");
                WriteValue(writer, v);
            }

            writer.WriteStartObject("parameters");
            foreach (var (key, parameter) in parameters ?? new Dictionary<string, object>())
            {
                writer.WritePropertyName(key);
                WriteValue(writer, parameter);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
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
