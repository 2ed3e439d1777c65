using Clearway.Engine.Logging;
using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>Desktop stand-in: initializes at once and appends events to <c>app-events.jsonl</c> in the data folder.</summary>
public sealed class DesktopAppEvents : IAppEvents, IDisposable
{
    /// <summary>The events file's name.</summary>
    public const string FileName = "app-events.jsonl";

    private readonly JsonLinesFile file;

    /// <summary>Creates the layer writing into <paramref name="dataDirectory"/>; null means no data folder, so events are dropped.</summary>
    public DesktopAppEvents(string? dataDirectory, Log log) => file = new JsonLinesFile(dataDirectory, FileName, log);

    /// <summary>Closes the events file, which is kept open between events.</summary>
    public void Dispose() => file.Dispose();

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    /// <inheritdoc />
    public void ActivateApp() => file.Append(AppEventNames.ActivateApp, null, null);

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        file.Append(name, valueToSum, parameters);
}
