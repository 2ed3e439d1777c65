/*
 * Checks that starting a NotificationManager replaces the pending notifications with one for each
 * configured text, timed from the clock. Build registers an in-memory schedule and a hand-set
 * clock as world services, and must come before StartScene, which adds the manager and runs one
 * frame so that its start code takes effect. The tests then read the schedule's pending list. The
 * last test instead loads the real game scene twice and compares the two sets of ids.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Content;
using Clearway.Game.Content.World;
using Clearway.Game.Services;

namespace Clearway.Tests.Services;

public sealed class NotificationManagerTests
{
    /// <summary>
    /// Local kind matters because the assertions compare with DeliverAt.LocalDateTime; a UTC value
    /// would be shifted by the machine's zone offset.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>A clock set by the test that moves on by <see cref="tick"/> every time it is read.</summary>
    private sealed class ManualClock(DateTime now) : IClock
    {
        /// <summary>
        /// The initialiser takes the constructor parameter, while the getter below uses this field,
        /// so a test can move the time between starts.
        /// </summary>
        public DateTime now = now;
        public TimeSpan tick;
        public int reads;

        public DateTime LocalNow
        {
            get
            {
                reads++;
                // The time is returned before the tick is added, so the first read gives the exact
                // starting time and the second gives it plus one tick.
                var read = now;
                now += tick;
                return read;
            }
        }
    }

    private static void StartScene(GameWorld world, params (string heading, string body, int hours)[] texts)
    {
        var go = new GameObject("Notifications", world);
        // The manager is attached with its fields already filled, so no frame can run it half
        // configured.
        go.Attach(new NotificationManager
        {
            manager = go.AddComponent<LocalNotificationsManager>(),
            notificationChannelId = "retention",
            notificationTexts = [.. texts.Select(t => new NotificationManager.notificationText { Heading = t.heading, Body = t.body, hours = t.hours })],
        });
        world.Frame(1f / 60f);
    }

    private static (HeadlessHarness h, MemoryNotificationSchedule schedule, ManualClock clock) Build()
    {
        var h = new HeadlessHarness();
        var schedule = new MemoryNotificationSchedule();
        var clock = new ManualClock(Start);
        h.world.SetService<INotificationSchedule>(schedule);
        h.world.SetService<IClock>(clock);
        return (h, schedule, clock);
    }

    [Fact]
    public void A_start_sets_up_the_one_channel_and_schedules_each_entry_its_hours_from_then_with_nothing_else_set()
    {
        var (h, schedule, clock) = Build();
        using var owner = h;
        // The tick makes separate reads visible: the first entry is due 24 h after the start, the
        // second 72 h after the start plus 3 ms. A single shared read would give both the same
        // base.
        clock.tick = TimeSpan.FromMilliseconds(3);

        StartScene(h.world, ("Come back", "The course waits", 24), ("Diamonds", "Waiting", 72));

        Assert.Equal([new NotificationChannel("retention", "Retention Notifications", "Channel For User Retention")], schedule.Channels);
        Assert.Equal(
            [("retention", "Come back", "The course waits", Start.AddHours(24)), ("retention", "Diamonds", "Waiting", Start.AddMilliseconds(3).AddHours(72))],
            schedule.Pending.Select(n => (n.ChannelId, n.Title, n.Body, n.DeliverAt.LocalDateTime)));
        Assert.Equal(2, clock.reads);
        Assert.All(schedule.Pending, n => Assert.Equal((null, null, null, null), (n.Group, n.SmallIcon, n.LargeIcon, (int?)n.BadgeNumber)));
    }

    [Fact]
    public void Two_entries_with_the_same_hours_give_two_notifications()
    {
        var (h, schedule, _) = Build();
        using var owner = h;

        StartScene(h.world, ("A", "a", 24), ("B", "b", 24));

        Assert.Equal(["A", "B"], schedule.Pending.Select(n => n.Title));
        Assert.Equal(schedule.Pending[0].DeliverAt, schedule.Pending[1].DeliverAt);
    }

    [Fact]
    public void Two_starts_an_hour_apart_leave_one_notification_a_day_after_the_second()
    {
        var (h, schedule, clock) = Build();
        using var owner = h;
        StartScene(h.world, ("Come back", "The course waits", 24));

        clock.now = Start.AddHours(1);
        // This adds a second manager to the same world, as a later run would. Its notification is
        // due at 1 + 24 = 25 hours, and the one due at 24 must be gone.
        StartScene(h.world, ("Come back", "The course waits", 24));

        var pending = Assert.Single(schedule.Pending);
        Assert.Equal(Start.AddHours(25), pending.DeliverAt.LocalDateTime);
    }

    [Fact]
    public void An_empty_list_still_withdraws_what_earlier_runs_scheduled()
    {
        var (h, schedule, _) = Build();
        using var owner = h;
        schedule.Add(new ScheduledNotification(0, "retention", "Old", "old", DateTimeOffset.Now.AddDays(2)));

        // No texts are passed, so the withdrawal cannot depend on there being something new to
        // schedule.
        StartScene(h.world);

        Assert.Empty(schedule.Pending);
    }

    [Fact]
    public void The_game_scene_schedules_its_retention_messages_at_every_load()
    {
        using var game = new Clearway.Tests.Content.Pages.PageScene(store: Clearway.Tests.Content.Pages.PageScene.Returning());
        var schedule = game.world.GetService<INotificationSchedule>()!;
        // ToList copies the ids now; a lazy query would be evaluated after the reload and see the
        // new ones.
        var first = schedule.Pending.Select(n => n.Id).ToList();

        game.harness.Load(GameContent.GameSceneIndex);

        Assert.Equal(DeviceServices.RetentionTexts().Select(t => t.Heading), schedule.Pending.Select(n => n.Title));
        // Keeps the heading comparison from passing on two empty lists.
        Assert.True(DeviceServices.RetentionTexts().Count >= 2);
        // Equal headings would also result if the reload did nothing, so it takes fresh ids to
        // prove that the messages were scheduled again.
        Assert.Empty(schedule.Pending.Select(n => n.Id).Intersect(first));
    }
}
