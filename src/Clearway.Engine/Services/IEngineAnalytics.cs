namespace Clearway.Engine.Services;

/// <summary>The engine vendor's analytics layer: named custom events with parameters.</summary>
public interface IEngineAnalytics
{
    /// <summary>
    /// Records a custom event. The parameters are lent for the call: the caller refills them for its next event,
    /// so a layer that keeps them copies them.
    /// </summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
