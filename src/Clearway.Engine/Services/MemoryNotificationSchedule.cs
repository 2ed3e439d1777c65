/*
 * Holds channels and waiting notifications in two lists that last only as long as the object; Add
 * numbers each entry, and Remove drops entries by those numbers.
 */
namespace Clearway.Engine.Services;

/// <summary>A schedule kept in memory: for tests, and when nothing else was set up.</summary>
public sealed class MemoryNotificationSchedule : INotificationSchedule
{
    private readonly List<NotificationChannel> channels = [];
    private readonly List<ScheduledNotification> pending = [];
    /// <summary>
    /// Neither CancelAll nor Remove resets this, so ids aren't reused: after 1 and 2 are cancelled,
    /// the next is 3.
    /// </summary>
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
        // The caller's Id is ignored and its record stays unchanged; only the returned copy
        // carries the number.
        var added = notification with { Id = ++lastId };
        pending.Add(added);
        return added;
    }

    /// <inheritdoc />
    public void Remove(IReadOnlyCollection<int> ids) => pending.RemoveAll(n => ids.Contains(n.Id));
}
