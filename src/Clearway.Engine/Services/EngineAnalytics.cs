using Clearway.Engine.Logging;

namespace Clearway.Engine.Services;

/// <summary>The engine vendor's analytics layer: named custom events with parameters.</summary>
public interface IEngineAnalytics
{
    /// <summary>Records a custom event.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Desktop stand-in: appends events to <c>engine-analytics.jsonl</c> in the data folder.</summary>
public sealed class DesktopEngineAnalytics : IEngineAnalytics
{
    /// <summary>The events file's name.</summary>
    public const string FileName = "engine-analytics.jsonl";

    private readonly JsonLinesFile file;

    /// <summary>Creates the layer writing into <paramref name="dataDirectory"/>; null means no data folder, so events are dropped.</summary>
    public DesktopEngineAnalytics(string? dataDirectory, Log log) => file = new JsonLinesFile(dataDirectory, FileName, log);

    /// <inheritdoc />
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => file.Append(name, null, parameters);
}

/// <summary>Keeps custom events in a list, for tests.</summary>
public sealed class RecordingEngineAnalytics : IEngineAnalytics
{
    /// <summary>Every event recorded, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <inheritdoc />
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add(new AnalyticsEvent(name, null, AnalyticsEvent.Copy(parameters)));
}
