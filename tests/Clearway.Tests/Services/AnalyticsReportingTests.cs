/*
 * Checks what the two analytics managers send to three channels: app events, engine analytics and
 * mobile analytics. Build registers a recorder for each channel, creates both managers and runs
 * one frame, after which the recorders already hold the activation and login events; tests that
 * count only their own events clear them first. The allocation test replaces the recorders with
 * ReadingChannels, which reads the parameters during the call and allocates nothing itself.
 * Together with the test on recorded events it covers parameter sets that are filled again for
 * later events.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Services;

namespace Clearway.Tests.Services;

public sealed class AnalyticsReportingTests
{
    /// <summary>
    /// Method name, event name and parameter key for each row. The method is looked up by name in
    /// the test, so nameof keeps the rows in step with a rename.
    /// </summary>
    public static TheoryData<string, string, string> AppEventOperations => new()
    {
        { nameof(AppEventsManager.LogLevelStartedEvent), "Level Started", "LevelIndex" },
        { nameof(AppEventsManager.LogLevelFailedEvent), "Level Failed", "LevelIndex" },
        { nameof(AppEventsManager.LogLevelCompleteEvent), "Level Complete", "LevelIndex" },
        { nameof(AppEventsManager.LogLevelRestartEvent), "Level Restart", "LevelIndex" },
        { nameof(AppEventsManager.LogContentUnlockedEvent), "Content Unlocked", "ContentIndex" },
    };

    [Theory]
    [MemberData(nameof(AppEventOperations))]
    public void Each_app_event_carries_its_number_as_the_value_to_sum_and_as_its_one_float_parameter(string operation, string eventName, string key)
    {
        using var s = Build();
        // Binds the named method to this manager. It throws if the method does not take a single
        // float, so a changed signature fails here and not in the comparisons.
        var report = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), s.AppEvents, operation);
        // Drops the activation sent at creation, which would otherwise be counted with the two
        // reports.
        s.Sdk.Events.Clear();

        report(1f);
        report(17f);

        Assert.Equal(2, s.Sdk.Events.Count);
        Assert.All(s.Sdk.Events, e => Assert.Equal(eventName, e.Name));
        Assert.Equal([1f, 17f], s.Sdk.Events.Select(e => e.Value));
        var parameter = Assert.Single(s.Sdk.Events[1].Parameters);
        Assert.Equal(key, parameter.Key);
        Assert.Equal(17f, Assert.IsType<float>(parameter.Value));
        Assert.Empty(s.Engine.Events);
    }

    /// <summary>
    /// A missing index becomes the empty key, not a null one, which a dictionary would refuse. The
    /// 0.1 row shows the narrowing: the value must arrive as the float 0.1f and not as the double
    /// passed in.
    /// </summary>
    [Theory]
    [InlineData("level_start", "level_index", 1d, "level_index", 1f)]
    [InlineData("level_complete", "level_index", 21d, "level_index", 21f)]
    [InlineData("level_start", null, 3d, "", 3f)]
    [InlineData("level_start", "level_index", 0.1d, "level_index", 0.1f)]
    public void An_engine_custom_event_sends_one_parameter_narrowed_to_float_and_no_app_event(
        string name, string? index, double value, string expectedKey, float expectedValue)
    {
        using var s = Build();
        s.Sdk.Events.Clear();

        s.AppEvents.EngineCustomEvent(name, index, value);

        var sent = Assert.Single(s.Engine.Events);
        Assert.Equal(name, sent.Name);
        var parameter = Assert.Single(sent.Parameters);
        Assert.Equal(expectedKey, parameter.Key);
        Assert.Equal(expectedValue, Assert.IsType<float>(parameter.Value));
        Assert.Empty(s.Sdk.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_activates_the_app_once_whether_or_not_the_sdk_was_ready(bool readyBefore)
    {
        var sdk = new RecordingAppEvents();
        if (readyBefore)
        {
            // Makes the SDK ready before the manager exists. The manager must still activate the
            // app itself, and when the SDK was not ready its own initialization must not lead to a
            // second activation.
            sdk.Initialize(() => { });
        }

        using var s = Build(sdk);

        Assert.Single(s.Sdk.Events, e => e.Name == AppEventNames.ActivateApp);
    }

    [Fact]
    public void Resuming_before_the_sdk_is_ready_asks_again_and_each_request_activates_once_it_is()
    {
        // Holds back the completion, so requests pile up: one from the creation and one from the
        // resume below. Each must lead to its own activation when the SDK finishes, hence two.
        using var s = Build(new RecordingAppEvents { InitializeImmediately = false });

        s.H.world.SetAppPaused(true);
        s.H.world.SetAppPaused(false);
        Assert.Empty(s.Sdk.Events);

        s.Sdk.CompleteInitialization();
        Assert.Equal(2, s.Sdk.Events.Count(e => e.Name == AppEventNames.ActivateApp));
    }

    [Fact]
    public void Every_resume_after_the_sdk_is_ready_reports_one_activation_and_a_pause_reports_none()
    {
        using var s = Build();
        s.Sdk.Events.Clear();

        // A pause alone must send nothing. The two full rounds of pausing and resuming then give
        // exactly two activations.
        s.H.world.SetAppPaused(true);
        Assert.Empty(s.Sdk.Events);
        s.H.world.SetAppPaused(false);
        s.H.world.SetAppPaused(true);
        s.H.world.SetAppPaused(false);

        Assert.Equal([AppEventNames.ActivateApp, AppEventNames.ActivateApp], s.Sdk.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_analytics_manager_logs_one_login_per_creation()
    {
        using var s = Build();
        // Further frames would reveal a login sent on every update instead of once at creation.
        s.H.Step(5);

        var login = Assert.Single(s.Mobile.Events);
        Assert.Equal(MobileAnalyticsNames.Events.Login, login.Name);
    }

    [Fact]
    public void Level_and_skin_events_reach_the_mobile_channel_as_standard_events_with_decimal_text()
    {
        using var s = Build();
        s.Mobile.Events.Clear();

        s.Analytics.LogLevelStartEvent(1);
        s.Analytics.LogLevelEndEvent(21);
        s.Analytics.LogSelectContentEvent(12);

        Assert.Equal(
            [MobileAnalyticsNames.Events.LevelStart, MobileAnalyticsNames.Events.LevelEnd, MobileAnalyticsNames.Events.SelectContent],
            s.Mobile.Events.Select(e => e.Name));
        // Numbers travel as text on this channel, so level 1 arrives as the string "1". Only the
        // success flag of a level end stays a boolean.
        Assert.Equal([(MobileAnalyticsNames.Parameters.LevelName, (object)"1")], Pairs(s.Mobile.Events[0]));
        Assert.Equal(
            [(MobileAnalyticsNames.Parameters.LevelName, (object)"21"), (MobileAnalyticsNames.Parameters.Success, true)],
            Pairs(s.Mobile.Events[1]));
        Assert.Equal(
            [(MobileAnalyticsNames.Parameters.ContentType, (object)"Boxers"), (MobileAnalyticsNames.Parameters.ItemId, "12")],
            Pairs(s.Mobile.Events[2]));
    }

    [Fact]
    public void The_singletons_point_at_the_latest_instance_created_and_report_through_it()
    {
        using var s = Build();
        Assert.Same(s.AppEvents, AppEventsManager.agent);
        Assert.Same(s.Analytics, AnalyticsManager.Agent);

        // Both managers are created a second time in the same world. The static references must
        // move on to the new ones.
        var later = new GameObject("later", s.H.world);
        var appEvents = later.AddComponent<AppEventsManager>();
        var analytics = later.AddComponent<AnalyticsManager>();
        s.H.Step();

        Assert.Same(appEvents, AppEventsManager.agent);
        Assert.Same(analytics, AnalyticsManager.Agent);
        // One activation from each of the two app event managers, and below one login from each
        // analytics manager, so the later instances did reach the channels.
        Assert.Equal(2, s.Sdk.Events.Count(e => e.Name == AppEventNames.ActivateApp));
        Assert.Equal(2, s.Mobile.Events.Count(e => e.Name == MobileAnalyticsNames.Events.Login));
    }

    public static TheoryData<string> EveryReport => new()
    {
        nameof(AppEventsManager.LogLevelStartedEvent),
        nameof(AppEventsManager.LogLevelFailedEvent),
        nameof(AppEventsManager.LogLevelCompleteEvent),
        nameof(AppEventsManager.LogLevelRestartEvent),
        nameof(AppEventsManager.LogContentUnlockedEvent),
        nameof(AppEventsManager.EngineCustomEvent),
        nameof(AnalyticsManager.LogLevelStartEvent),
        nameof(AnalyticsManager.LogLevelEndEvent),
        nameof(AnalyticsManager.LogSelectContentEvent),
    };

    [Theory]
    [MemberData(nameof(EveryReport))]
    public void Reporting_an_event_in_play_allocates_nothing_and_the_channel_reads_this_events_own_parameters(string operation)
    {
        using var h = new HeadlessHarness();
        var channels = new ReadingChannels();
        h.world.SetService<IAppEvents>(channels);
        h.world.SetService<IEngineAnalytics>(channels);
        h.world.SetService<IMobileAnalytics>(channels.Mobile);
        // The channels are registered before the managers are added, so the managers find them
        // when they begin.
        var services = new GameObject("services", h.world);
        var appEvents = services.AddComponent<AppEventsManager>();
        var analytics = services.AddComponent<AnalyticsManager>();
        h.Step();
        // The delegate is made here, outside the measured part, so that its own allocation is not
        // charged to the report. The last arm covers LogSelectContentEvent, the only name not
        // listed above it.
        Action<int> report = operation switch
        {
            nameof(AppEventsManager.LogLevelStartedEvent) => n => appEvents.LogLevelStartedEvent(n),
            nameof(AppEventsManager.LogLevelFailedEvent) => n => appEvents.LogLevelFailedEvent(n),
            nameof(AppEventsManager.LogLevelCompleteEvent) => n => appEvents.LogLevelCompleteEvent(n),
            nameof(AppEventsManager.LogLevelRestartEvent) => n => appEvents.LogLevelRestartEvent(n),
            nameof(AppEventsManager.LogContentUnlockedEvent) => n => appEvents.LogContentUnlockedEvent(n),
            nameof(AppEventsManager.EngineCustomEvent) => n => appEvents.EngineCustomEvent(AnalyticsNames.LevelStartCustom, AnalyticsNames.LevelIndexKey, n),
            nameof(AnalyticsManager.LogLevelStartEvent) => analytics.LogLevelStartEvent,
            nameof(AnalyticsManager.LogLevelEndEvent) => analytics.LogLevelEndEvent,
            _ => analytics.LogSelectContentEvent,
        };
        // A first call before measuring takes the one-time costs, such as compiling the methods
        // and filling anything made on first use.
        report(300);

        // Levels past 300, whose digits the runtime has no cached text for. The runtime now and then allocates a
        // few bytes on a test's thread; a report that allocates does so every time, so the quietest of three
        // rounds of forty levels is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var level = 301; level <= 340; level++)
            {
                report(level);
            }

            // Subtracts the thread's count taken before the round. An allocation in every report
            // would show in all three rounds, so the smallest value can be zero only if at least
            // one full round allocated nothing.
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);

        // The set the channel read last is the last event's, not one left over from an earlier event.
        var last = Assert.Single(channels.LastNumbers);
        Assert.Equal("340", last);
    }

    [Fact]
    public void Recorded_events_keep_their_own_parameters_when_later_events_of_their_kind_refill_the_set()
    {
        using var s = Build();
        s.Sdk.Events.Clear();
        s.Mobile.Events.Clear();

        s.AppEvents.LogLevelCompleteEvent(3);
        s.AppEvents.LogLevelCompleteEvent(4);
        s.AppEvents.EngineCustomEvent(AnalyticsNames.LevelStartCustom, AnalyticsNames.LevelIndexKey, 3);
        // The null index follows an event with a named one. If the set were refilled without
        // removing the old key, level_index would turn up beside the empty key.
        s.AppEvents.EngineCustomEvent(AnalyticsNames.LevelStartCustom, null, 4);
        s.Analytics.LogLevelEndEvent(3);
        s.Analytics.LogLevelEndEvent(4);

        // Read only after all the events are sent. A recorder that kept the manager's own set
        // instead of a copy would show the value 4 twice.
        Assert.Equal([3f, 4f], s.Sdk.Events.Select(e => (float)e.Parameters[AnalyticsNames.LevelIndex]));
        Assert.Equal([(AnalyticsNames.LevelIndexKey, (object)3f)], Pairs(s.Engine.Events[0]));
        Assert.Equal([(string.Empty, (object)4f)], Pairs(s.Engine.Events[1]));
        Assert.Equal(["3", "4"], s.Mobile.Events.Select(e => e.Parameters[MobileAnalyticsNames.Parameters.LevelName]));
    }

    /// <summary>
    /// Turns parameters into tuples that compare by value. The order is kept, so a test with two
    /// parameters also fixes the order in which they are listed.
    /// </summary>
    private static (string, object)[] Pairs(AnalyticsEvent e) => e.Parameters.Select(p => (p.Key, p.Value)).ToArray();

    private static Scene Build(RecordingAppEvents? sdk = null)
    {
        var h = new HeadlessHarness();
        // A test that needs the SDK in a special state passes its own recorder; otherwise a fresh
        // one is used.
        sdk ??= new RecordingAppEvents();
        var engine = new RecordingEngineAnalytics();
        var mobile = new RecordingMobileAnalytics();
        h.world.SetService<IAppEvents>(sdk);
        h.world.SetService<IEngineAnalytics>(engine);
        h.world.SetService<IMobileAnalytics>(mobile);
        var services = new GameObject("services", h.world);
        var appEvents = services.AddComponent<AppEventsManager>();
        var analytics = services.AddComponent<AnalyticsManager>();
        // Runs the managers' start, which is where the activation and the login come from. The
        // harness passes to the returned Scene, which disposes it.
        h.Step();
        return new Scene(h, appEvents, analytics, sdk, engine, mobile);
    }

    // Channels that read every parameter during the call, like the program's, and keep only the last event's
    // numbers as texts made once up front, so they allocate nothing of their own.
    private sealed class ReadingChannels : IAppEvents, IEngineAnalytics
    {
        /// <summary>
        /// Texts for 0 to 399, indexed by the number itself. The levels reported run from 300 to
        /// 340, and a number outside the table would throw.
        /// </summary>
        private static readonly string[] Texts = [.. Enumerable.Range(0, 400).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        /// <summary>
        /// Reused for each event. Only the first count entries belong to the last one, and an event
        /// with more than four numbers would overflow it.
        /// </summary>
        private readonly string[] numbers = new string[4];
        private int count;

        /// <summary>
        /// The mobile channel derives from a base class and so needs an object of its own, which
        /// hands its parameters back to this one.
        /// </summary>
        public ReadingChannels() => Mobile = new MobileChannel(this);

        public MobileAnalyticsBase Mobile { get; }

        public bool IsInitialized => true;

        public IEnumerable<string> LastNumbers => numbers.Take(count);

        /// <summary>
        /// Reports readiness at once, so a manager waiting for the callback never stays pending.
        /// </summary>
        public void Initialize(Action onInitialized) => onInitialized();

        public void ActivateApp()
        {
        }

        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) => Read(parameters);

        public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => Read(parameters);

        private void Read(IReadOnlyDictionary<string, object> parameters)
        {
            count = 0;
            // The cast matters: going through the concrete Dictionary uses its struct enumerator,
            // while the interface would allocate one on each call and spoil the measurement. It
            // also means that the managers must pass a real Dictionary.
            foreach (var (_, value) in (Dictionary<string, object>)parameters)
            {
                switch (value)
                {
                    case float f:
                        // The float is cut to a whole number and used as an index, so no text has
                        // to be made during the measured call.
                        numbers[count++] = Texts[(int)f];
                        break;
                    case string text when IsNumber(text):
                        numbers[count++] = text;
                        break;
                }
            }
        }

        /// <summary>
        /// True only for a text of one or more digits from 0 to 9. "340" passes, while "Boxers",
        /// "-1" and an empty text do not.
        /// </summary>
        private static bool IsNumber(string text)
        {
            foreach (var c in text)
            {
                if (c is < '0' or > '9')
                {
                    return false;
                }
            }

            return text.Length > 0;
        }

        private sealed class MobileChannel(ReadingChannels owner) : MobileAnalyticsBase
        {
            protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => owner.Read(parameters);
        }
    }

    /// <summary>
    /// Holds the managers and the recorders for a test. Disposing it disposes the harness, the only
    /// part with something to release here.
    /// </summary>
    private sealed record Scene(
        HeadlessHarness H,
        AppEventsManager AppEvents,
        AnalyticsManager Analytics,
        RecordingAppEvents Sdk,
        RecordingEngineAnalytics Engine,
        RecordingMobileAnalytics Mobile) : IDisposable
    {
        public void Dispose() => H.Dispose();
    }
}
