namespace Clearway.Engine.Services;

/// <summary>The social network's app-events layer: install and activation tracking plus custom events.</summary>
public interface IAppEvents
{
    /// <summary>Whether <see cref="Initialize"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the layer; <paramref name="onInitialized"/> runs once it is ready (at once if it already is).</summary>
    void Initialize(Action onInitialized);

    /// <summary>Reports that the app came to the foreground.</summary>
    void ActivateApp();

    /// <summary>
    /// Logs a custom event, with an optional value the backend sums across events. The parameters are lent for
    /// the call: the caller refills them for its next event, so a layer that keeps them copies them.
    /// </summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}
