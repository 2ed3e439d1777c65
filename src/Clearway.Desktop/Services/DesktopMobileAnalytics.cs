using Clearway.Engine.Logging;
using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>Desktop stand-in: appends events to <c>mobile-analytics.jsonl</c> in the data folder.</summary>
public sealed class DesktopMobileAnalytics : MobileAnalyticsBase, IDisposable
{
    /// <summary>The events file's name.</summary>
    public const string FileName = "mobile-analytics.jsonl";

    private readonly JsonLinesFile file;

    /// <summary>Creates the layer writing into <paramref name="dataDirectory"/>; null means no data folder, so events are dropped.</summary>
    public DesktopMobileAnalytics(string? dataDirectory, Log log) => file = new JsonLinesFile(dataDirectory, FileName, log);

    /// <summary>Closes the events file, which is kept open between events.</summary>
    public void Dispose() => file.Dispose();

    /// <inheritdoc />
    protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => file.Append(name, null, parameters);
}
