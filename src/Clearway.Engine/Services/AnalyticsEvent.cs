namespace Clearway.Engine.Services;

/// <summary>One event as a recording analytics layer kept it.</summary>
/// <param name="Name">The event name.</param>
/// <param name="Value">The value to sum, where the layer has one and it was given.</param>
/// <param name="Parameters">A copy of the parameters as passed.</param>
public sealed record AnalyticsEvent(string Name, float? Value, IReadOnlyDictionary<string, object> Parameters)
{
    internal static IReadOnlyDictionary<string, object> Copy(IReadOnlyDictionary<string, object>? parameters) =>
        parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
}
