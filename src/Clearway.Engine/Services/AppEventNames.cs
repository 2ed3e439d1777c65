namespace Clearway.Engine.Services;

/// <summary>Names the app-events layers use for events of their own.</summary>
public static class AppEventNames
{
    /// <summary>The event <see cref="IAppEvents.ActivateApp"/> records.</summary>
    public const string ActivateApp = "activate_app";
}
