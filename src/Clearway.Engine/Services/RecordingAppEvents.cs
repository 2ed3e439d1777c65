namespace Clearway.Engine.Services;

/// <summary>Keeps app events in a list, for tests; initialization can be held back to test code that waits for it.</summary>
public sealed class RecordingAppEvents : IAppEvents
{
    private readonly List<Action> pendingCallbacks = [];

    /// <summary>Whether <see cref="Initialize"/> completes at once; when false, <see cref="CompleteInitialization"/> does.</summary>
    public bool InitializeImmediately { get; set; } = true;

    /// <summary>Every event logged, in order; activations appear as <see cref="AppEventNames.ActivateApp"/>.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        if (onInitialized is not null)
        {
            pendingCallbacks.Add(onInitialized);
        }

        if (IsInitialized || InitializeImmediately)
        {
            CompleteInitialization();
        }
    }

    /// <summary>Completes a held-back initialization and runs the waiting callbacks.</summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        var callbacks = pendingCallbacks.ToArray();
        pendingCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    /// <inheritdoc />
    public void ActivateApp() => Events.Add(new AnalyticsEvent(AppEventNames.ActivateApp, null, AnalyticsEvent.Copy(null)));

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(name, valueToSum, AnalyticsEvent.Copy(parameters)));
}
