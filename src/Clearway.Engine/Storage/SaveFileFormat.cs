using System.Text.Json;

namespace Clearway.Engine.Storage;

/// <summary>Reads and writes the save file's JSON: a format version, then separate maps per value kind.</summary>
/// <remarks>
/// Separate maps keep an absent key apart from a stored 0, and let a reader drop a single wrong-kind entry
/// instead of the whole file.
/// </remarks>
internal static class SaveFileFormat
{
    public const int CurrentVersion = 1;

    private const string VersionProperty = "formatVersion";
    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionProperty, CurrentVersion);

            // Sorted so that an unchanged store writes byte-identical files.
            writer.WriteStartObject(IntsProperty);
            foreach (var (key, value) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringsProperty);
            foreach (var (key, value) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static SaveFileContents Read(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        if (bytes.IsEmpty)
        {
            return SaveFileContents.Unreadable("is empty");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            return Read(document.RootElement);
        }
        catch (JsonException e)
        {
            return SaveFileContents.Unreadable($"is not valid JSON, possibly truncated ({e.Message})");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return SaveFileContents.Unreadable($"is not readable JSON ({e.Message})");
        }
    }

    private static SaveFileContents Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return SaveFileContents.Unreadable("does not hold a JSON object");
        }

        if (!root.TryGetProperty(VersionProperty, out var versionElement)
            || versionElement.ValueKind != JsonValueKind.Number
            || !versionElement.TryGetInt32(out var version)
            || version < 1)
        {
            return SaveFileContents.Unreadable("has no valid format version");
        }

        if (version > CurrentVersion)
        {
            return SaveFileContents.Unreadable($"has format version {version}, newer than the {CurrentVersion} this build reads");
        }

        var dropped = new List<string>();
        var ints = ReadMap(root, IntsProperty, dropped, static (JsonElement e, out int value) =>
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        });
        var strings = ReadMap(root, StringsProperty, dropped, static (JsonElement e, out string value) =>
        {
            value = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
            return e.ValueKind == JsonValueKind.String;
        });

        return new SaveFileContents(ints, strings, dropped.Count == 0 ? null : $"holds entries of the wrong kind ({string.Join(", ", dropped)})");
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value);

    private static Dictionary<string, T> ReadMap<T>(JsonElement root, string property, List<string> dropped, ValueReader<T> readValue)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        if (!root.TryGetProperty(property, out var element))
        {
            return map;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            dropped.Add(property);
            return map;
        }

        foreach (var entry in element.EnumerateObject())
        {
            if (readValue(entry.Value, out var value))
            {
                map[entry.Name] = value;
            }
            else
            {
                dropped.Add($"{property}.{entry.Name}");
            }
        }

        return map;
    }
}

/// <summary>What could be read from one save file.</summary>
/// <param name="Ints">The integers read, or null when nothing could be read.</param>
/// <param name="Strings">The strings read, or null when nothing could be read.</param>
/// <param name="Problem">What was wrong with the file, or null for a clean read.</param>
internal sealed record SaveFileContents(
    IReadOnlyDictionary<string, int>? Ints,
    IReadOnlyDictionary<string, string>? Strings,
    string? Problem)
{
    /// <summary>Whether every entry was read.</summary>
    public bool IsClean => Problem is null && Ints is not null;

    /// <summary>Whether at least part of the file could be used.</summary>
    public bool IsUsable => Ints is not null;

    public static SaveFileContents Unreadable(string problem) => new(null, null, problem);

    public MemoryKeyValueStore ToStore() => new(Ints ?? new Dictionary<string, int>(), Strings ?? new Dictionary<string, string>());
}
