namespace Clearway.Engine.Services;

/// <summary>The engine vendor's analytics layer: named custom events with parameters.</summary>
public interface IEngineAnalytics
{
    /// <summary>Records a custom event.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
