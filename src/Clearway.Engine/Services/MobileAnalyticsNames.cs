namespace Clearway.Engine.Services;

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
