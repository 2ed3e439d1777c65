namespace Clearway.Engine.Services;

/// <summary>Where scheduled notifications wait until something delivers them.</summary>
public interface INotificationSchedule
{
    /// <summary>The channels set up.</summary>
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>The notifications waiting, in the order they were scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }

    /// <summary>Replaces the channels.</summary>
    void SetChannels(IReadOnlyList<NotificationChannel> channels);

    /// <summary>Withdraws every waiting notification.</summary>
    void CancelAll();

    /// <summary>Adds a notification; its <see cref="ScheduledNotification.Id"/> is given by the schedule.</summary>
    ScheduledNotification Add(ScheduledNotification notification);

    /// <summary>Removes notifications that were delivered.</summary>
    void Remove(IReadOnlyCollection<int> ids);
}
