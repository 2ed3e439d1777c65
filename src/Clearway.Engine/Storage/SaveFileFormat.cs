using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Clearway.Engine.Storage;

/// <summary>Reads and writes the save file's JSON: a format version, then separate maps per value kind.</summary>
/// <remarks>
/// Separate maps keep an absent key apart from a stored 0, and let a reader set aside a single bad entry
/// instead of the whole file.
/// </remarks>
internal static class SaveFileFormat
{
    public const int CurrentVersion = 1;

    private const string VersionProperty = "formatVersion";
    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings) =>
        new SaveFileWriter().Write(ints, strings).ToArray();

    /// <summary>Writes the file's object; the keys come in the order they are written.</summary>
    internal static void WriteTo(
        Utf8JsonWriter writer,
        IReadOnlyDictionary<string, int> ints,
        List<string> intKeys,
        IReadOnlyDictionary<string, string> strings,
        List<string> stringKeys)
    {
        writer.WriteStartObject();
        writer.WriteNumber(VersionProperty, CurrentVersion);
        writer.WriteStartObject(IntsProperty);
        foreach (var key in intKeys)
        {
            writer.WriteNumber(key, ints[key]);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(StringsProperty);
        foreach (var key in stringKeys)
        {
            writer.WriteString(key, strings[key]);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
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

    /// <summary>
    /// Reads an integer entry. A whole number written as text (<c>"5"</c>) or with a fraction (<c>3.7</c>, read as 3,
    /// toward zero so no progress is invented) still says what the player had, so it is kept and reported as repaired;
    /// anything else (words, booleans, numbers beyond the integer range) is bad.
    /// </summary>
    internal static EntryRead ReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value))
        {
            return EntryRead.Clean;
        }

        double number;
        if (element.ValueKind == JsonValueKind.Number)
        {
            number = element.GetDouble();
        }
        else if (element.ValueKind != JsonValueKind.String
            || !double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
        {
            return EntryRead.Bad;
        }

        var whole = Math.Truncate(number);
        if (!double.IsFinite(whole) || whole < int.MinValue || whole > int.MaxValue)
        {
            return EntryRead.Bad;
        }

        value = (int)whole;
        return EntryRead.Repaired;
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

        var damage = new SaveFileDamage();
        var ints = ReadMap(root, IntsProperty, damage, static (JsonElement e, out int value) => ReadInt(e, out value));
        var strings = ReadMap(root, StringsProperty, damage, static (JsonElement e, out string value) =>
        {
            value = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
            return e.ValueKind == JsonValueKind.String ? EntryRead.Clean : EntryRead.Bad;
        });

        return new SaveFileContents(ints, strings, null, damage);
    }

    private delegate EntryRead ValueReader<T>(JsonElement element, out T value);

    private static Dictionary<string, T> ReadMap<T>(JsonElement root, string property, SaveFileDamage damage, ValueReader<T> readValue)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        if (!root.TryGetProperty(property, out var element))
        {
            return map;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            damage.BadMaps.Add(property);
            damage.Entries.Add($"{property} (not an object)");
            return map;
        }

        foreach (var entry in element.EnumerateObject())
        {
            switch (readValue(entry.Value, out var value))
            {
                case EntryRead.Clean:
                    map[entry.Name] = value;
                    break;
                case EntryRead.Repaired:
                    map[entry.Name] = value;
                    damage.Entries.Add($"{property}.{entry.Name} = {Shorten(entry.Value)} read as {value}");
                    break;
                default:
                    damage.BadKeys.Add(entry.Name);
                    damage.Entries.Add($"{property}.{entry.Name} = {Shorten(entry.Value)}");
                    break;
            }
        }

        return map;
    }

    private static string Shorten(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 24 ? text : string.Concat(text.AsSpan(0, 21), "...");
    }
}

/// <summary>How one entry of a save file was read.</summary>
internal enum EntryRead
{
    /// <summary>Exactly as written.</summary>
    Clean,

    /// <summary>Readable, though not in the form the game writes (a number as text, a fraction).</summary>
    Repaired,

    /// <summary>Not readable as its kind.</summary>
    Bad,
}

/// <summary>The faults found in a readable save file.</summary>
internal sealed class SaveFileDamage
{
    /// <summary>Every faulty entry, as a short description for the log.</summary>
    public List<string> Entries { get; } = [];

    /// <summary>Keys whose values could not be read.</summary>
    public HashSet<string> BadKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Whole value maps ("ints", "strings") that were of the wrong shape.</summary>
    public List<string> BadMaps { get; } = [];
}

/// <summary>What could be read from one save file.</summary>
/// <param name="Ints">The integers read, or null when nothing could be read.</param>
/// <param name="Strings">The strings read, or null when nothing could be read.</param>
/// <param name="Problem">What made the whole file unreadable, or null when it was parsed.</param>
/// <param name="Damage">The faulty entries of a parsed file, or null.</param>
internal sealed record SaveFileContents(
    IReadOnlyDictionary<string, int>? Ints,
    IReadOnlyDictionary<string, string>? Strings,
    string? Problem,
    SaveFileDamage? Damage = null)
{
    /// <summary>Whether every entry was read as written.</summary>
    public bool IsClean => IsUsable && (Damage is null || Damage.Entries.Count == 0);

    /// <summary>Whether the file could be parsed, so its readable entries can be used.</summary>
    public bool IsUsable => Problem is null && Ints is not null;

    /// <summary>What is wrong with the file, for the log; null for a clean file.</summary>
    public string? Description => Problem
        ?? (IsClean ? null : $"has entries that cannot be read as they are ({string.Join(", ", Damage!.Entries)})");

    public static SaveFileContents Unreadable(string problem) => new(null, null, problem);

    public MemoryKeyValueStore ToStore() => new(Ints ?? new Dictionary<string, int>(), Strings ?? new Dictionary<string, string>());

    /// <summary>Whether the key's value may have been lost here, so an older file should be asked for it.</summary>
    public bool MayHaveLost(string key, bool isInt) =>
        !IsUsable
        || Damage!.BadKeys.Contains(key)
        || Damage.BadMaps.Contains(isInt ? "ints" : "strings");
}

/// <summary>
/// Writes save files into a buffer it keeps, with the keys sorted once and sorted again only when the set of keys
/// changes, so a save written in play builds no stream, writer, list or sort of its own.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into a managed buffer and holds nothing to free.")]
internal sealed class SaveFileWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    // Sorting through a comparison kept here: a comparer object is turned into a new delegate on every sort.
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly List<string> intKeys = [];
    private readonly List<string> stringKeys = [];
    private Utf8JsonWriter? writer;

    /// <summary>The file's bytes, good until the next write.</summary>
    public ReadOnlySpan<byte> Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        buffer.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(buffer, Options);
        }
        else
        {
            writer.Reset(buffer);
        }

        // Sorted so that an unchanged store writes byte-identical files.
        SaveFileFormat.WriteTo(writer, ints, Sorted(intKeys, ints), strings, Sorted(stringKeys, strings));
        writer.Flush();
        buffer.Write("\n"u8);
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Writes once without keeping the bytes, with room for twice the keys, so the first save in play makes no
    /// JSON writer and a key or two added in play do not grow the sorted lists.
    /// </summary>
    public void Prepare(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        intKeys.EnsureCapacity((2 * ints.Count) + 16);
        stringKeys.EnsureCapacity((2 * strings.Count) + 16);
        var size = Write(ints, strings).Length;

        // And room in the buffer for contents twice as long.
        buffer.GetSpan(size + 1024);
    }

    private static List<string> Sorted<T>(List<string> keys, IReadOnlyDictionary<string, T> values)
    {
        if (keys.Count == values.Count && AllIn(keys, values))
        {
            return keys;
        }

        keys.Clear();
        keys.AddRange(values.Keys);
        keys.Sort(Ordinal);
        return keys;
    }

    // A loop, not a predicate: a method group would make a delegate on every save.
    private static bool AllIn<T>(List<string> keys, IReadOnlyDictionary<string, T> values)
    {
        foreach (var key in keys)
        {
            if (!values.ContainsKey(key))
            {
                return false;
            }
        }

        return true;
    }
}
