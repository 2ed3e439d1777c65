using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>
/// Reports level progress and unlocks to the app-events channel and the engine's custom events, and activates
/// the app-events channel at creation and on every resume. Reached through <see cref="agent"/>.
/// </summary>
public sealed class AppEventsManager : Component
{
    // Per thread like the engine's current world, so worlds on other threads (parallel tests) never share one.
    [ThreadStatic]
    private static AppEventsManager? current;

    // One parameter set per shape of event, refilled for each: the channels read the parameters during the
    // call and keep none of them, so an event in play builds no dictionary.
    private readonly Dictionary<string, object> levelParameters = new(1, StringComparer.Ordinal);
    private readonly Dictionary<string, object> contentParameters = new(1, StringComparer.Ordinal);
    private readonly Dictionary<string, object> customParameters = new(1, StringComparer.Ordinal);

    private Action? initializedAtCreation;
    private Action? initializedAtResume;

    /// <summary>The latest instance created; overwritten by any later one and never cleared.</summary>
    public static AppEventsManager? agent => current;

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        current = this;
        activateOrInitialize(initializedAtCreation ??= activateApp);
    }

    /// <inheritdoc />
    protected internal override void onAppPause(bool paused)
    {
        if (!paused)
        {
            activateOrInitialize(initializedAtResume ??= activateApp);
        }
    }

    /// <summary>A level was started; <paramref name="levelIndex"/> is one-based.</summary>
    public void LogLevelStartedEvent(float levelIndex) => logLevelEvent(AnalyticsNames.LevelStarted, levelIndex);

    /// <summary>A level was failed.</summary>
    public void LogLevelFailedEvent(float levelIndex) => logLevelEvent(AnalyticsNames.LevelFailed, levelIndex);

    /// <summary>A level was finished.</summary>
    public void LogLevelCompleteEvent(float levelIndex) => logLevelEvent(AnalyticsNames.LevelComplete, levelIndex);

    /// <summary>A failed level is about to be played again.</summary>
    public void LogLevelRestartEvent(float levelIndex) => logLevelEvent(AnalyticsNames.LevelRestart, levelIndex);

    /// <summary>A skin was unlocked.</summary>
    public void LogContentUnlockedEvent(float contentIndex) =>
        world.GetService<IAppEvents>()?.LogAppEvent(
            AnalyticsNames.ContentUnlocked,
            contentIndex,
            Refill(contentParameters, AnalyticsNames.ContentIndex, contentIndex));

    /// <summary>Sends an engine custom event with one parameter; a null key is sent as "".</summary>
    public void EngineCustomEvent(string dicString, string? index, double val) =>
        world.GetService<IEngineAnalytics>()?.CustomEvent(dicString, Refill(customParameters, index ?? "", (float)val));

    /// <inheritdoc />
    protected internal override void onBegin() => AnalyticsValues.Prepare();

    private static Dictionary<string, object> Refill(Dictionary<string, object> parameters, string key, float value)
    {
        parameters.Clear();
        parameters.Add(key, AnalyticsValues.Of(value));
        return parameters;
    }

    private void logLevelEvent(string name, float levelIndex) =>
        world.GetService<IAppEvents>()?.LogAppEvent(name, levelIndex, Refill(levelParameters, AnalyticsNames.LevelIndex, levelIndex));

    private void activateOrInitialize(Action onInitialized)
    {
        if (world.GetService<IAppEvents>() is not { } appEvents)
        {
            return;
        }

        if (appEvents.IsInitialized)
        {
            appEvents.ActivateApp();
            return;
        }

        appEvents.Initialize(onInitialized);
    }

    private void activateApp() => world.GetService<IAppEvents>()?.ActivateApp();
}
