namespace Clearway.Engine.Services;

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
