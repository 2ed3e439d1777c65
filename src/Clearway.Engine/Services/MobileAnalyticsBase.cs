namespace Clearway.Engine.Services;

/// <summary>Turns the standard events into named events with parameters, so every layer names them alike.</summary>
public abstract class MobileAnalyticsBase : IMobileAnalytics
{
    // Boxed with the layer: static boxes would be made at the class's first use, the first level's end in play.
    private readonly object boxedTrue = true;
    private readonly object boxedFalse = false;

    // One parameter set per event, refilled each time: a channel reads the parameters during the call and keeps
    // none of them, so an event in play builds no dictionary.
    private readonly Dictionary<string, object> login = new(1, StringComparer.Ordinal);
    private readonly Dictionary<string, object> levelStart = new(1, StringComparer.Ordinal);
    private readonly Dictionary<string, object> levelEnd = new(2, StringComparer.Ordinal);
    private readonly Dictionary<string, object> selectContent = new(2, StringComparer.Ordinal);

    /// <inheritdoc />
    public void Login(string method) =>
        LogEvent(MobileAnalyticsNames.Events.Login, Refill(login, MobileAnalyticsNames.Parameters.Method, method));

    /// <inheritdoc />
    public void LevelStart(string level) =>
        LogEvent(MobileAnalyticsNames.Events.LevelStart, Refill(levelStart, MobileAnalyticsNames.Parameters.LevelName, level));

    /// <inheritdoc />
    public void LevelEnd(string level, bool success) =>
        LogEvent(
            MobileAnalyticsNames.Events.LevelEnd,
            Refill(levelEnd, MobileAnalyticsNames.Parameters.LevelName, level, MobileAnalyticsNames.Parameters.Success, success ? boxedTrue : boxedFalse));

    /// <inheritdoc />
    public void SelectContent(string contentType, string itemId) =>
        LogEvent(
            MobileAnalyticsNames.Events.SelectContent,
            Refill(selectContent, MobileAnalyticsNames.Parameters.ContentType, contentType, MobileAnalyticsNames.Parameters.ItemId, itemId));

    /// <summary>
    /// Records one event under its standard name. The parameters are lent for the call: they are refilled for
    /// the next event, so a layer that keeps them copies them.
    /// </summary>
    protected abstract void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);

    private static Dictionary<string, object> Refill(Dictionary<string, object> parameters, string key, object value)
    {
        parameters.Clear();
        parameters.Add(key, value);
        return parameters;
    }

    private static Dictionary<string, object> Refill(Dictionary<string, object> parameters, string key, object value, string secondKey, object secondValue)
    {
        // Cleared and refilled in this order, so the channel reads the parameters in the order they were given.
        parameters.Clear();
        parameters.Add(key, value);
        parameters.Add(secondKey, secondValue);
        return parameters;
    }
}
