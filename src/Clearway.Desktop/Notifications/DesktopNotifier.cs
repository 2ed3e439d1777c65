using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Tmds.DBus.Protocol;

namespace Clearway.Desktop.Notifications;

/// <summary>Shows one notification on the desktop; returns the id the desktop gave it.</summary>
internal interface INotificationSender
{
    /// <summary>Sends a notification.</summary>
    Task<uint> SendAsync(ScheduledNotification notification);
}

/// <summary>
/// Sends notifications to the desktop's notification service: the freedesktop notifications interface on the
/// session bus.
/// </summary>
internal sealed class DesktopNotifier : INotificationSender, IDisposable
{
    /// <summary>The bus name of the notification service.</summary>
    public const string ServiceName = "org.freedesktop.Notifications";

    /// <summary>The object path of the notification service.</summary>
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The name the notifications are sent under.</summary>
    public const string AppName = "Clearway";

    private readonly DBusConnection connection;

    private DesktopNotifier(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// Connects to the session bus at <paramref name="address"/>; without a bus (no address, or nothing answers)
    /// it logs one line and returns null.
    /// </summary>
    public static async Task<DesktopNotifier?> ConnectAsync(string? address, Log log)
    {
        if (string.IsNullOrEmpty(address))
        {
            log.Info("No session bus (DBUS_SESSION_BUS_ADDRESS is not set); notifications stay pending");
            return null;
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new DesktopNotifier(connection);
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException or NotSupportedException or ArgumentException)
        {
            connection.Dispose();
            log.Info($"No session bus at {address} ({e.Message}); notifications stay pending");
            return null;
        }
    }

    /// <inheritdoc />
    public Task<uint> SendAsync(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        return connection.CallMethodAsync(Notify(notification), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    /// <inheritdoc />
    public void Dispose() => connection.Dispose();

    private MessageBuffer Notify(ScheduledNotification n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(
            destination: ServiceName,
            path: ObjectPath,
            @interface: ServiceName,
            signature: "susssasa{sv}i",
            member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(n.SmallIcon ?? "");
        writer.WriteString(n.Title);
        writer.WriteString(n.Body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);

        // -1: the desktop decides how long it stays up.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}

/// <summary>Delivers the notifications whose time has come and takes them off the schedule.</summary>
internal static class NotificationDelivery
{
    /// <summary>
    /// Sends every pending notification due at <paramref name="now"/>, in schedule order, and removes those sent.
    /// Returns how many could not be sent (they stay pending for the next run).
    /// </summary>
    public static async Task<int> DeliverDueAsync(INotificationSchedule schedule, DateTimeOffset now, INotificationSender sender, Log log)
    {
        var delivered = new List<int>();
        var failed = 0;
        foreach (var n in schedule.Pending.Where(n => n.DeliverAt <= now).ToList())
        {
            try
            {
                await sender.SendAsync(n).ConfigureAwait(false);
                delivered.Add(n.Id);
            }
            catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or IOException)
            {
                failed++;
                log.Error($"Could not show the notification \"{n.Title}\" ({e.Message}); it stays pending");
            }
        }

        if (delivered.Count > 0)
        {
            schedule.Remove(delivered);
        }

        log.Info($"Delivered {delivered.Count} notifications; {schedule.Pending.Count} pending");
        return failed;
    }

    /// <summary>The <c>--deliver-notifications</c> command: one run over the schedule in the data folder. Returns the exit code.</summary>
    public static int Run()
    {
        using var host = GameHost.Open();
        var log = host.Log;
        if (host.Paths.DataDirectory is not { } data)
        {
            log.Error("No data folder: HOME is not set and XDG_DATA_HOME is not an absolute path; nothing to deliver");
            return 1;
        }

        var schedule = new FileNotificationSchedule(data, log);
        using var notifier = DesktopNotifier.ConnectAsync(DBusAddress.Session, log).GetAwaiter().GetResult();
        if (notifier is null)
        {
            return 0;
        }

        var failed = DeliverDueAsync(schedule, DateTimeOffset.Now, notifier, log).GetAwaiter().GetResult();
        return failed == 0 ? 0 : 1;
    }
}
