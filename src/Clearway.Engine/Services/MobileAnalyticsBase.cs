namespace Clearway.Engine.Services;

/// <summary>Turns the standard events into named events with parameters, so every layer names them alike.</summary>
public abstract class MobileAnalyticsBase : IMobileAnalytics
{
    /// <inheritdoc />
    public void Login(string method) =>
        LogEvent(MobileAnalyticsNames.Events.Login, new Dictionary<string, object> { [MobileAnalyticsNames.Parameters.Method] = method });

    /// <inheritdoc />
    public void LevelStart(string level) =>
        LogEvent(MobileAnalyticsNames.Events.LevelStart, new Dictionary<string, object> { [MobileAnalyticsNames.Parameters.LevelName] = level });

    /// <inheritdoc />
    public void LevelEnd(string level, bool success) =>
        LogEvent(MobileAnalyticsNames.Events.LevelEnd, new Dictionary<string, object>
        {
            [MobileAnalyticsNames.Parameters.LevelName] = level,
            [MobileAnalyticsNames.Parameters.Success] = success,
        });

    /// <inheritdoc />
    public void SelectContent(string contentType, string itemId) =>
        LogEvent(MobileAnalyticsNames.Events.SelectContent, new Dictionary<string, object>
        {
            [MobileAnalyticsNames.Parameters.ContentType] = contentType,
            [MobileAnalyticsNames.Parameters.ItemId] = itemId,
        });

    /// <summary>Records one event under its standard name.</summary>
    protected abstract void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
