using Clearway.Engine.Services;

namespace Clearway.Bench;

/// <summary>
/// Channels that take every event the way the program's do, reading the name and each parameter during the
/// call, and keep nothing: a recording channel's own copies would count against the game's bytes.
/// </summary>
internal static class DiscardingChannels
{
    /// <summary>Names and parameters read so far, so the reads are not optimised away.</summary>
    public static long Seen { get; private set; }

    public static void Install(Engine.Scenes.GameWorld world)
    {
        world.SetService<IHaptics>(new Haptics());
        world.SetService<IAppEvents>(new AppEvents());
        world.SetService<IEngineAnalytics>(new EngineAnalytics());
        world.SetService<IMobileAnalytics>(new MobileAnalytics());
    }

    private static void Read(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        Seen += name.Length;
        if (parameters is Dictionary<string, object> set)
        {
            foreach (var (key, value) in set)
            {
                Seen += key.Length + (value is null ? 0 : 1);
            }
        }
        else if (parameters is not null)
        {
            foreach (var (key, value) in parameters)
            {
                Seen += key.Length + (value is null ? 0 : 1);
            }
        }
    }

    private sealed class Haptics : IHaptics
    {
        public bool Enabled { get; set; } = true;

        public void PlayTransient(float intensity, float sharpness) => Seen++;

        public void PlayPreset(HapticPreset preset) => Seen++;
    }

    private sealed class AppEvents : IAppEvents
    {
        public bool IsInitialized { get; private set; }

        public void Initialize(Action onInitialized)
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        }

        public void ActivateApp() => Read(AppEventNames.ActivateApp, null);

        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) => Read(name, parameters);
    }

    private sealed class EngineAnalytics : IEngineAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => Read(name, parameters);
    }

    private sealed class MobileAnalytics : MobileAnalyticsBase
    {
        protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => Read(name, parameters);
    }
}
