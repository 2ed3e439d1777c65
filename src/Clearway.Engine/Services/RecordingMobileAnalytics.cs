namespace Clearway.Engine.Services;

/// <summary>Keeps the standard events, under their standard names, in a list for tests.</summary>
public sealed class RecordingMobileAnalytics : MobileAnalyticsBase
{
    /// <summary>Every event recorded, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc />
    protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(name, null, AnalyticsEvent.Copy(parameters)));
}
