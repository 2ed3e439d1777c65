using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>
/// Retention notifications: every start withdraws all scheduled ones and schedules the list afresh, each its
/// hours from now, so a player who comes back pushes them all further out.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>The local-notifications manager everything goes through.</summary>
    public LocalNotificationsManager manager = null!;

    /// <summary>The id of the one channel.</summary>
    public string notificationChannelId = "";

    /// <summary>The notifications to schedule, in order.</summary>
    public List<notificationText> notificationTexts = [];

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        var channel = new NotificationChannel(notificationChannelId, "Retention Notifications", "Channel For User Retention");
        manager.Initialize([channel]);
        manager.CancelAllNotifications();
        foreach (var entry in notificationTexts)
        {
            // Read again for each entry, as the clock moves on while they are scheduled.
            var at = clock.LocalNow.AddHours(entry.hours);
            manager.ScheduleNotification(createNotification(entry.Heading, entry.Body, at));
        }
    }

    /// <summary>A new notification with its title, text and delivery time set, still unscheduled.</summary>
    public static LocalNotification createNotification(string Title, string Body, DateTime dateTime)
    {
        var notification = LocalNotificationsManager.CreateNotification();
        notification.Title = Title;
        notification.Body = Body;
        notification.DeliveryTime = dateTime;
        return notification;
    }

    private IClock clock => world.GetService<IClock>() ?? SystemClock.Instance;

    /// <summary>One retention notification.</summary>
    public sealed class notificationText
    {
        /// <summary>The title.</summary>
        public string Heading = "";

        /// <summary>The text.</summary>
        public string Body = "";

        /// <summary>Whole hours from the start that schedules it.</summary>
        public int hours;
    }
}
