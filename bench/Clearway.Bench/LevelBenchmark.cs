using System.Diagnostics;
using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Bench;

/// <summary>
/// Each designed level played headless by the autoplayer at 60 frames a second, from the load of the game scene
/// to its end page: how many times faster than real time it runs (target at least 50).
/// </summary>
internal static class LevelBenchmark
{
    private const double TargetSpeedUp = 50;
    private const float MaxSeconds = 120f;

    public static int Run(string[] options)
    {
        var repeats = Measure.Option(options, "--repeats", 3);
        var data = LevelData.LoadEmbedded();
        Console.WriteLine($"level: {data.sequences.Count} levels, autoplayer at the pointer, 1/60 s frames, median of {repeats} runs each");

        // A throw-away round of every level lets the runtime finish optimising the engine, physics and game code.
        for (var level = 0; level < data.sequences.Count; level++)
        {
            Play(data, level, out _, out _);
        }

        var slowest = double.PositiveInfinity;
        for (var level = 0; level < data.sequences.Count; level++)
        {
            var gameSeconds = 0.0;
            var won = true;
            var wall = Measure.Median(
                () =>
                {
                    var seconds = Play(data, level, out gameSeconds, out var w);
                    won &= w;
                    return seconds;
                },
                0,
                repeats);
            var speedUp = gameSeconds / wall;
            slowest = Math.Min(slowest, speedUp);
            Console.WriteLine($"  level {level + 1,2}: {Measure.F(gameSeconds, 1),5} s of play in {Measure.F(wall * 1000, 1),6} ms = {Measure.F(speedUp, 0),4}x real time{(won ? string.Empty : "  (LOST)")}");
        }

        Console.WriteLine($"  slowest: {Measure.F(slowest, 0)}x real time (target at least {Measure.F(TargetSpeedUp, 0)}x)");
        return slowest >= TargetSpeedUp ? 0 : 1;
    }

    /// <summary>Loads the game scene at a level and plays it to its end page; returns the wall-clock seconds.</summary>
    private static double Play(LevelData data, int level, out double gameSeconds, out bool won)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentLevel", level);
        using var h = new HeadlessHarness(seed: 1, store: store);
        GameContent.AddScenes(h.world, data);
        var bot = new Autoplayer(h.world);

        var start = Stopwatch.GetTimestamp();
        h.Load(GameContent.GameSceneIndex);
        var m = h.world.FindObjectOfType<_Manager>()!;
        var begin = h.world.time.timeAsDouble;
        while (!m.levelFinishedPage.activeInHierarchy && !m.levelFailedPage.activeInHierarchy && h.world.time.timeAsDouble - begin < MaxSeconds)
        {
            bot.Update();
            h.Step();
        }

        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        gameSeconds = h.world.time.timeAsDouble - begin;
        won = m.levelFinishedPage.activeInHierarchy;
        return wall;
    }
}
