using Clearway.Engine.Scenes;

namespace Clearway.Engine.Services;

/// <summary>
/// The local-notifications manager a scene carries: channels, cancel all, create and schedule. What it schedules
/// is kept in the world's <see cref="INotificationSchedule"/> (an in-memory one when none was set up), so it
/// outlives the scene and, with the desktop's file schedule, the program.
/// </summary>
public sealed class LocalNotificationsManager : Component
{
    private string channelId = "";

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool initialized { get; private set; }

    /// <summary>Sets up the channels; notifications go to the first.</summary>
    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        schedule.SetChannels(channels);
        channelId = channels.Count > 0 ? channels[0].Id : "";
        initialized = true;
    }

    /// <summary>Withdraws every notification scheduled so far, by this run or an earlier one.</summary>
    public void CancelAllNotifications() => schedule.CancelAll();

    /// <summary>A new, unscheduled notification with nothing set.</summary>
    public static LocalNotification CreateNotification() => new();

    /// <summary>Schedules a notification for its delivery time; later changes to the object do not reach the schedule.</summary>
    public ScheduledNotification ScheduleNotification(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        return schedule.Add(new ScheduledNotification(
            0,
            channelId,
            notification.Title,
            notification.Body,
            new DateTimeOffset(notification.DeliveryTime),
            notification.Group,
            notification.SmallIcon,
            notification.LargeIcon,
            notification.BadgeNumber));
    }

    private INotificationSchedule schedule
    {
        get
        {
            if (world.GetService<INotificationSchedule>() is { } existing)
            {
                return existing;
            }

            var made = new MemoryNotificationSchedule();
            world.SetService<INotificationSchedule>(made);
            return made;
        }
    }
}
