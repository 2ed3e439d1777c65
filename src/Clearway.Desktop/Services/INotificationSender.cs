using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>Shows one notification on the desktop; returns the id the desktop gave it.</summary>
internal interface INotificationSender
{
    /// <summary>Sends a notification.</summary>
    Task<uint> SendAsync(ScheduledNotification notification);
}
