namespace Clearway.Engine.Storage;

/// <summary>The persisted key-value store: integers and strings under string keys.</summary>
public interface IKeyValueStore
{
    /// <summary>The integer under a key, or <paramref name="fallback"/> when absent or of the other kind.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The string under a key, or <paramref name="fallback"/> when absent or of the other kind.</summary>
    string GetString(string key, string fallback = "");

    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);

    /// <summary>Whether a value of either kind is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes out now.</summary>
    void Save();

    /// <summary>
    /// Progress the player must never lose was just made (a finished level, a banked reward, a switch, an unlock):
    /// writes it out now rather than on the store's own schedule.
    /// </summary>
    void Checkpoint() => Save();

    /// <summary>Called every frame, and while the game is in the background, so a store can write out soon after a change.</summary>
    void Tick()
    {
    }
}
