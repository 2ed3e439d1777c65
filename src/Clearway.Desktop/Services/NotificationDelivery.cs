using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Tmds.DBus.Protocol;

namespace Clearway.Desktop.Services;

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
