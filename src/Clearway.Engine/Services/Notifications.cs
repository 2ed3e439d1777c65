namespace Clearway.Engine.Services;

/// <summary>A notification channel: notifications are grouped under one, and the player can mute it as a whole.</summary>
/// <param name="Id">The channel's id.</param>
/// <param name="Name">The name the player sees.</param>
/// <param name="Description">What the channel is for, as the player sees it.</param>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>A local notification being built: unscheduled until handed to <see cref="LocalNotificationsManager.ScheduleNotification"/>.</summary>
public sealed class LocalNotification
{
    /// <summary>The title.</summary>
    public string Title { get; set; } = "";

    /// <summary>The text under the title.</summary>
    public string Body { get; set; } = "";

    /// <summary>When it is to be delivered, in local time.</summary>
    public DateTime DeliveryTime { get; set; }

    /// <summary>A group to bundle it with; none unless set.</summary>
    public string? Group { get; set; }

    /// <summary>The small icon's name; the platform's default unless set.</summary>
    public string? SmallIcon { get; set; }

    /// <summary>The large icon's name; none unless set.</summary>
    public string? LargeIcon { get; set; }

    /// <summary>The badge number shown on the game's icon; none unless set.</summary>
    public int? BadgeNumber { get; set; }
}

/// <summary>A notification waiting for its time, as the schedule keeps it.</summary>
/// <param name="Id">Its number in the schedule.</param>
/// <param name="ChannelId">The channel it was scheduled on.</param>
/// <param name="Title">The title.</param>
/// <param name="Body">The text.</param>
/// <param name="DeliverAt">When it is due, with the local offset it was scheduled in.</param>
/// <param name="Group">Its group, or null.</param>
/// <param name="SmallIcon">Its small icon, or null.</param>
/// <param name="LargeIcon">Its large icon, or null.</param>
/// <param name="BadgeNumber">Its badge number, or null.</param>
public sealed record ScheduledNotification(
    int Id,
    string ChannelId,
    string Title,
    string Body,
    DateTimeOffset DeliverAt,
    string? Group = null,
    string? SmallIcon = null,
    string? LargeIcon = null,
    int? BadgeNumber = null);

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

/// <summary>A schedule kept in memory: for tests, and when nothing else was set up.</summary>
public sealed class MemoryNotificationSchedule : INotificationSchedule
{
    private readonly List<NotificationChannel> channels = [];
    private readonly List<ScheduledNotification> pending = [];
    private int lastId;

    /// <inheritdoc />
    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <inheritdoc />
    public IReadOnlyList<ScheduledNotification> Pending => pending;

    /// <inheritdoc />
    public void SetChannels(IReadOnlyList<NotificationChannel> channels)
    {
        this.channels.Clear();
        this.channels.AddRange(channels);
    }

    /// <inheritdoc />
    public void CancelAll() => pending.Clear();

    /// <inheritdoc />
    public ScheduledNotification Add(ScheduledNotification notification)
    {
        var added = notification with { Id = ++lastId };
        pending.Add(added);
        return added;
    }

    /// <inheritdoc />
    public void Remove(IReadOnlyCollection<int> ids) => pending.RemoveAll(n => ids.Contains(n.Id));
}

/// <summary>The local time of day, for the parts that schedule by the calendar; tests set their own.</summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>The one instance.</summary>
    public static SystemClock Instance { get; } = new();

    /// <inheritdoc />
    public DateTime LocalNow => DateTime.Now;
}
