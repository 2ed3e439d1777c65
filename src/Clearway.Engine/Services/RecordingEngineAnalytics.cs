namespace Clearway.Engine.Services;

/// <summary>Keeps custom events in a list, for tests.</summary>
public sealed class RecordingEngineAnalytics : IEngineAnalytics
{
    /// <summary>Every event recorded, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc />
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(name, null, AnalyticsEvent.Copy(parameters)));
}
