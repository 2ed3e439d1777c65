/*
 * Exercises the notification schedule against real files in a temporary folder, and the delivery
 * that sends due entries and takes them off. Tests change one schedule object and then open a
 * fresh one on the same folder, which shows what reached the disk rather than what is in memory.
 * Delivery runs against a fake sender or a notification listener on a session bus. Log lines
 * gather in a shared memory sink, so tests can also count what was reported.
 */
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Tmds.DBus.Protocol;

namespace Clearway.Tests.Desktop;

public sealed class NotificationDeliveryTests : IDisposable
{
    /// <summary>
    /// A fixed instant, passed to delivery as the current time, so which entries are due does not
    /// depend on the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.FromHours(2));

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// folder or log lines.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("clearway-notifications-").FullName;
    private readonly MemoryLogSink logs = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A new Log on each access, but over the same sink, so lines from different schedules in one
    /// test add up.
    /// </summary>
    private Log log => new(logs);

    /// <summary>
    /// Fills the shared folder's schedule from titles and hours relative to Now; zero or negative
    /// hours make an entry due. Entries go in with id 0 and the schedule hands out the real ids.
    /// </summary>
    private FileNotificationSchedule Schedule(params (string title, double hoursFromNow)[] entries)
    {
        var schedule = new FileNotificationSchedule(folder, log);
        schedule.SetChannels([new NotificationChannel("retention", "Retention Notifications", "Channel For User Retention")]);
        schedule.CancelAll();
        foreach (var (title, hours) in entries)
        {
            schedule.Add(new ScheduledNotification(0, "retention", title, title + " body", Now.AddHours(hours)));
        }

        return schedule;
    }

    /// <summary>Takes notifications as a desktop would, or fails every one.</summary>
    private sealed class FakeSender(bool fail) : INotificationSender
    {
        public List<string> sent = [];

        public Task<uint> SendAsync(ScheduledNotification notification)
        {
            // The method is not async, so the exception leaves the call itself instead of arriving
            // in a faulted task.
            if (fail)
            {
                throw new DBusErrorReplyException("org.freedesktop.DBus.Error.ServiceUnknown", "no notification service");
            }

            sent.Add(notification.Title);
            return Task.FromResult((uint)sent.Count);
        }
    }

    [Fact]
    public void A_schedule_that_writes_behind_shows_each_change_at_once_and_leaves_the_file_a_waiting_one_would()
    {
        var waited = Path.Combine(folder, "waited");
        Directory.CreateDirectory(waited);
        using var behind = new FileNotificationSchedule(folder, log, writeBehind: true);
        var plain = new FileNotificationSchedule(waited, log);
        // Both schedules get the same calls, so the plain one, which writes without the helper,
        // serves as the reference for memory and file alike.
        foreach (var schedule in new[] { behind, plain })
        {
            // Two level starts, each withdrawing everything and scheduling the list afresh, then a delivery.
            for (var start = 0; start < 2; start++)
            {
                schedule.SetChannels([new NotificationChannel("retention", "Retention Notifications", "Channel For User Retention")]);
                schedule.CancelAll();
                schedule.Add(new ScheduledNotification(0, "retention", "Soon", "Soon body", Now.AddHours(1)));
                schedule.Add(new ScheduledNotification(0, "retention", "Later", "Later body", Now.AddHours(48)));
            }

            // Takes off "Soon", the first entry left by the second start, so only "Later" should
            // remain.
            schedule.Remove([schedule.Pending[0].Id]);
        }

        // Compared before Flush on purpose: changes must be visible in memory without waiting for
        // the write. Only after Flush may the file be read.
        Assert.Equal(plain.Pending, behind.Pending);
        behind.Flush();
        var file = new FileNotificationSchedule(folder, log);
        Assert.Equal(new FileNotificationSchedule(waited, log).Pending, file.Pending);
        Assert.Equal(plain.Channels, file.Channels);
        Assert.Equal(["Later"], file.Pending.Select(n => n.Title));
        Assert.False(File.Exists(Path.Combine(folder, FileNotificationSchedule.TempFileName)));
    }

    [Fact]
    public async Task A_schedule_that_writes_behind_keeps_its_one_helper_awake_across_idle_starts_and_writes_late_changes_itself_once_closed()
    {
        var behind = new FileNotificationSchedule(folder, log, writeBehind: true);
        var channel = new NotificationChannel("retention", "Retention Notifications", "Channel For User Retention");

        // Level starts with the file written out between them, as when a level takes a minute to play.
        for (var start = 0; start < 3; start++)
        {
            behind.SetChannels([channel]);
            behind.CancelAll();
            behind.Add(new ScheduledNotification(0, "retention", $"Start {start}", "body", Now.AddHours(24)));
            // Flush blocks, so it runs on a pool thread where the wait can time out; a stuck
            // helper then fails the test after ten seconds instead of hanging the run.
            await Task.Run(behind.Flush).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal([$"Start {start}"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
        }

        // No Flush follows this change, so it reaches the file only if Dispose writes out what is
        // still queued.
        behind.Add(new ScheduledNotification(0, "retention", "Queued", "body", Now.AddHours(48)));
        behind.Dispose();
        Assert.Equal(["Start 2", "Queued"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));

        // A change after the close, as a scene's last hook at exit might make, still reaches the file.
        behind.CancelAll();
        // No Flush here either: after Dispose the change has to be on disk by the time CancelAll
        // returns, since the next line reads the file.
        Assert.Empty(behind.Pending);
        Assert.Empty(new FileNotificationSchedule(folder, log).Pending);
        // Ids 1 to 4 went to the three starts and "Queued". Getting 5 shows that the counter is
        // kept in the file and that cancelling everything does not reset it.
        Assert.Equal(5, new FileNotificationSchedule(folder, log).Add(new ScheduledNotification(0, "retention", "Next", "body", Now)).Id);
        Assert.Empty(logs.Lines);
    }

    [Fact]
    public void What_the_game_schedules_is_read_back_whole_by_a_later_run_and_no_temporary_file_stays()
    {
        var written = Schedule(("Soon", 1), ("Later", 48));
        // Sets the optional fields too, so the comparison of Pending below covers a record with
        // nothing left at its default.
        written.Add(new ScheduledNotification(0, "retention", "Full", "with everything", Now, "group", "small", "large", 3));

        var read = new FileNotificationSchedule(folder, log);

        Assert.Equal(written.Channels, read.Channels);
        Assert.Equal(written.Pending, read.Pending);
        Assert.Equal(["Soon", "Later", "Full"], read.Pending.Select(n => n.Title));
        Assert.False(File.Exists(Path.Combine(folder, FileNotificationSchedule.TempFileName)));
        Assert.Empty(logs.Lines);
    }

    /// <summary>
    /// The cases are an empty file, an entry lacking most of its fields, a version the reader does
    /// not accept, and text that is not JSON. Each must load as an empty schedule.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"lastId\": 2, \"channels\": [], \"pending\": [{\"id\": 1}]}")]
    [InlineData("{\"version\": 9, \"lastId\": 0, \"channels\": [], \"pending\": []}")]
    [InlineData("not json")]
    public void A_damaged_schedule_is_reported_once_and_the_next_change_replaces_it(string contents)
    {
        File.WriteAllText(Path.Combine(folder, FileNotificationSchedule.FileName), contents);

        var schedule = new FileNotificationSchedule(folder, log);
        Assert.Empty(schedule.Pending);
        Assert.Single(logs.Errors);

        schedule.Add(new ScheduledNotification(0, "retention", "Fresh", "body", Now));
        // Still one error: the change that replaces the damaged file must not report the damage
        // again.
        Assert.Single(logs.Errors);
        Assert.Equal(["Fresh"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_says_so_once_however_many_changes_follow()
    {
        // A file where the folder should be: no write can succeed, whoever runs the game.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");

        var schedule = new FileNotificationSchedule(blocked, log);
        // Setting channels, cancelling and three additions make five changes in all, yet the sink
        // may hold just one error.
        schedule.SetChannels([new NotificationChannel("retention", "Retention Notifications", "Channel For User Retention")]);
        schedule.CancelAll();
        for (var i = 0; i < 3; i++)
        {
            schedule.Add(new ScheduledNotification(0, "retention", $"n{i}", "body", Now.AddHours(i)));
        }

        Assert.Single(logs.Errors);
    }

    [Fact]
    public async Task Due_notifications_are_sent_in_order_and_taken_off_while_later_ones_wait()
    {
        // "Second" is due exactly at Now, which counts as due. "Later" is added first, so delivery
        // has to pass over a waiting entry to reach the due ones.
        var schedule = Schedule(("Later", 5), ("First", -2), ("Second", 0));
        var sender = new FakeSender(fail: false);

        var failed = await NotificationDelivery.DeliverDueAsync(schedule, Now, sender, log);

        Assert.Equal(0, failed);
        Assert.Equal(["First", "Second"], sender.sent);
        Assert.Equal(["Later"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
    }

    [Fact]
    public async Task A_notification_the_desktop_refuses_stays_pending_and_is_counted()
    {
        var schedule = Schedule(("First", -1));

        var failed = await NotificationDelivery.DeliverDueAsync(schedule, Now, new FakeSender(fail: true), log);

        Assert.Equal(1, failed);
        // Read from disk, so a failed send must leave the entry in the file for a later delivery
        // to try again.
        Assert.Equal(["First"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
        Assert.Contains(logs.Errors, e => e.Contains("\"First\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_game_run_and_a_delivery_run_at_once_keep_each_others_changes()
    {
        var game = Schedule(("Old", -1));
        // Opened while "Old" is still pending, so this object's view is out of date once the game
        // reschedules.
        var delivery = new FileNotificationSchedule(folder, log);

        // The game reschedules after the delivery run read the file but before it takes off what it sent.
        game.CancelAll();
        game.Add(new ScheduledNotification(0, "retention", "New", "body", Now.AddHours(24)));
        await NotificationDelivery.DeliverDueAsync(delivery, Now, new FakeSender(fail: false), log);

        // Fails if the delivery writes its older list back, which would lose "New" or bring "Old"
        // back. Removal goes by id, and ids are not reused, so taking off "Old" cannot hit "New".
        Assert.Equal(["New"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
    }

    /// <summary>
    /// No address, an empty one, and one whose socket does not exist all end the same way: a null
    /// notifier, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/clearway-test-bus")]
    public async Task Without_a_session_bus_the_notifier_logs_one_line_and_gives_up(string? address)
    {
        var notifier = await DesktopNotifier.ConnectAsync(address, log);

        Assert.Null(notifier);
        var line = Assert.Single(logs.Lines);
        // A missing bus is an ordinary condition, so it is logged as information and not as an
        // error.
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith("No session bus", line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Due_notifications_reach_a_notification_service_on_a_real_session_bus()
    {
        using var listener = await SessionBusListener.StartAsync();
        var schedule = Schedule(("Your runner is waiting!", -1), ("Not yet", 3));
        // Disposed in reverse order of declaration, so the notifier disconnects before the
        // listener goes away.
        using var notifier = await DesktopNotifier.ConnectAsync(listener.Address, log);
        Assert.NotNull(notifier);

        var failed = await NotificationDelivery.DeliverDueAsync(schedule, Now, notifier, log);

        Assert.Equal(0, failed);
        Assert.Equal([new ReceivedNotification("Clearway", "", "Your runner is waiting!", "Your runner is waiting! body", -1)], listener.Received);
        Assert.Equal(["Not yet"], new FileNotificationSchedule(folder, log).Pending.Select(n => n.Title));
    }
}
