namespace Clearway.Engine.Services;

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
