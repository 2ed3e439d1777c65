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

/// <summary>The standard event and parameter names, so every mobile analytics layer reports the same ones.</summary>
public static class MobileAnalyticsNames
{
    /// <summary>Event names.</summary>
    public static class Events
    {
        /// <summary>See <see cref="IMobileAnalytics.Login"/>.</summary>
        public const string Login = "login";

        /// <summary>See <see cref="IMobileAnalytics.LevelStart"/>.</summary>
        public const string LevelStart = "level_start";

        /// <summary>See <see cref="IMobileAnalytics.LevelEnd"/>.</summary>
        public const string LevelEnd = "level_end";

        /// <summary>See <see cref="IMobileAnalytics.SelectContent"/>.</summary>
        public const string SelectContent = "select_content";
    }

    /// <summary>Parameter names.</summary>
    public static class Parameters
    {
        /// <summary>How the player signed in.</summary>
        public const string Method = "method";

        /// <summary>The level's name.</summary>
        public const string LevelName = "level_name";

        /// <summary>Whether the level was cleared, as a boolean.</summary>
        public const string Success = "success";

        /// <summary>The kind of item picked.</summary>
        public const string ContentType = "content_type";

        /// <summary>The item picked.</summary>
        public const string ItemId = "item_id";
    }
}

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

/// <summary>Keeps the standard events, under their standard names, in a list for tests.</summary>
public sealed class RecordingMobileAnalytics : MobileAnalyticsBase
{
    /// <summary>Every event recorded, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc />
    protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(name, null, parameters));
}
