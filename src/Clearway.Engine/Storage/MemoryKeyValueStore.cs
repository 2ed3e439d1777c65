namespace Clearway.Engine.Storage;

/// <summary>A store that lives only in memory: for tests, and the fallback when nothing can be written to disk.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>Creates an empty store.</summary>
    public MemoryKeyValueStore()
    {
        // A store in memory stands in for the save file too: keys first set in play find their room made.
        Reserve();
    }

    internal MemoryKeyValueStore(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        foreach (var (key, value) in ints)
        {
            this.ints[key] = value;
        }

        foreach (var (key, value) in strings)
        {
            this.ints.Remove(key);
            this.strings[key] = value;
        }

        Reserve();
    }

    internal IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>Makes room for twice the keys held now, so keys first set in play do not grow the tables.</summary>
    internal void Reserve()
    {
        ints.EnsureCapacity((2 * ints.Count) + 16);
        strings.EnsureCapacity((2 * strings.Count) + 16);
    }

    internal IReadOnlyDictionary<string, string> Strings => strings;

    /// <inheritdoc />
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var value) ? value : fallback;

    /// <inheritdoc />
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var value) ? value : fallback;

    /// <inheritdoc />
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <inheritdoc />
    public void SetInt(string key, int value) => TrySetInt(key, value);

    /// <inheritdoc />
    public void SetString(string key, string value) => TrySetString(key, value);

    /// <inheritdoc />
    public void DeleteAll() => TryDeleteAll();

    /// <inheritdoc />
    public void Save()
    {
    }

    /// <inheritdoc />
    public void Checkpoint()
    {
    }

    /// <inheritdoc />
    public void Tick()
    {
    }

    // The Try forms report whether anything changed, so a file-backed store only writes out real changes.
    // A key holds one kind at a time: storing the other kind replaces it.
    internal bool TrySetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removedString = strings.Remove(key);
        if (!removedString && ints.TryGetValue(key, out var old) && old == value)
        {
            return false;
        }

        ints[key] = value;
        return true;
    }

    internal bool TrySetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var removedInt = ints.Remove(key);
        if (!removedInt && strings.TryGetValue(key, out var old) && old == value)
        {
            return false;
        }

        strings[key] = value;
        return true;
    }

    internal bool TryDeleteAll()
    {
        if (ints.Count == 0 && strings.Count == 0)
        {
            return false;
        }

        ints.Clear();
        strings.Clear();
        return true;
    }
}
