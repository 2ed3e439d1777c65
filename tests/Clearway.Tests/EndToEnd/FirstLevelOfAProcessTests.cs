using System.Reflection;
using System.Runtime.Loader;
using Clearway.Engine.Headless;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;

namespace Clearway.Tests.EndToEnd;

/// <summary>
/// What a process does only once, for its first level: a class's statics made at their first use, a lambda's
/// delegate made at its first call, a runtime helper made for a type. The game's own assemblies and the physics
/// are loaded afresh for each round, so none of that has been done by another test, and the first level is played
/// as the program plays it: warmed up on a helper thread, then the autoplayer at the pointer.
/// </summary>
public sealed class FirstLevelOfAProcessTests
{
    [Fact]
    public void A_fresh_load_of_the_game_plays_its_first_level_allocating_nothing_outside_scene_loads()
    {
        // The runtime now and then allocates a few bytes on a test's thread, so the quietest round is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var play = new FreshLoad().Tests
                .GetType(typeof(FirstLevel).FullName!, throwOnError: true)!
                .GetMethod(nameof(FirstLevel.Play), BindingFlags.Public | BindingFlags.Static)!;
            var (bytes, steadyFrames, levelsStarted, throws) = ((long, int, int, int))play.Invoke(null, null)!;

            // The level was played through to the next load: started, balls thrown, finished and continued.
            Assert.True(steadyFrames > 1000, $"{steadyFrames} steady frames");
            Assert.Equal(2, levelsStarted);
            Assert.True(throws > 10, $"{throws} balls thrown");
            quietest = Math.Min(quietest, bytes);
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>The game's assemblies and the physics from the test's folder, everything else shared.</summary>
    private sealed class FreshLoad : AssemblyLoadContext
    {
        public FreshLoad()
            : base(nameof(FreshLoad)) => Tests = LoadFromAssemblyName(typeof(FirstLevel).Assembly.GetName());

        public Assembly Tests { get; }

        protected override Assembly? Load(AssemblyName assemblyName) =>
            assemblyName.Name is { } n && (n.StartsWith("Clearway", StringComparison.Ordinal) || n.StartsWith("Jitter2", StringComparison.Ordinal))
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"))
                : null;
    }

    /// <summary>Run inside a fresh load: its types are that load's own.</summary>
    internal static class FirstLevel
    {
        private const int WarmUpFrames = 120;
        private const int MostFrames = 4000;

        /// <summary>
        /// Plays from the loading scene until the level after the first one has loaded; returns the bytes of the
        /// frames between that loaded no scene, their count, the levels started and the balls thrown.
        /// </summary>
        public static (long bytes, int steadyFrames, int levelsStarted, int throws) Play()
        {
            // As the program does at start-up, on a helper thread while its window opens.
            Task.Run(GameContent.Prepare).Wait();
            var store = new MemoryKeyValueStore();
            store.SetInt("tut", 7);
            store.SetInt("currentLevel", 16);
            using var h = new HeadlessHarness(seed: 1, store: store, keepInformation: false);
            var w = h.world;
            w.SetService<IMobileAnalytics>(new QuietChannel());
            GameContent.AddScenes(w);

            // The window's first line says what it opened, so the code that puts a line together is compiled
            // before play; the first compile of it in a fresh load context counts a few hundred bytes on the thread.
            w.log.Info($"Window {540}x{960} on a fresh load");
            var bot = new Autoplayer(w);
            w.LoadScene(GameContent.LoadingSceneIndex);
            for (var i = 0; i < WarmUpFrames; i++)
            {
                bot.Update();
                h.Step();
            }

            var firstLevel = w.sceneLoadCount;
            long bytes = 0;
            var steadyFrames = 0;
            for (var i = 0; i < MostFrames && w.sceneLoadCount == firstLevel; i++)
            {
                var loads = w.sceneLoadCount;
                var before = GC.GetAllocatedBytesForCurrentThread();
                bot.Update();
                h.Step();
                var after = GC.GetAllocatedBytesForCurrentThread();
                if (w.sceneLoadCount == loads)
                {
                    bytes += after - before;
                    steadyFrames++;
                }
            }

            // The next level's start, pressed in its first frames, counts the first level's continue.
            for (var i = 0; i < WarmUpFrames; i++)
            {
                bot.Update();
                h.Step();
            }

            Assert.Empty(h.errors);
            return (bytes, steadyFrames, bot.levelsStarted, bot.throwsMade);
        }

        // Reads each event's parameters during the call, as the program's layer does, and keeps none of them.
        private sealed class QuietChannel : MobileAnalyticsBase
        {
            public int parametersRead { get; private set; }

            protected override void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
                parametersRead += parameters.Count;
        }
    }
}
