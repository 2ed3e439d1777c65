namespace Clearway.Engine.Services;

/// <summary>The mobile analytics layer's standard events.</summary>
public interface IMobileAnalytics
{
    /// <summary>The player signed in.</summary>
    void Login(string method);

    /// <summary>A level began.</summary>
    void LevelStart(string level);

    /// <summary>A level ended, cleared or failed.</summary>
    void LevelEnd(string level, bool success);

    /// <summary>The player picked an item, such as a skin in the shop.</summary>
    void SelectContent(string contentType, string itemId);
}
