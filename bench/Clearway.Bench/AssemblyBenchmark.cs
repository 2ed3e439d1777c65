using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Gameplay;

namespace Clearway.Bench;

/// <summary>
/// Loading the game scene: the frame that swaps it in (old scene gone, world and pages built, the level
/// assembled with its 350 bonus lines and 29 rings, blocks coloured), at most 20 ms median; and managed memory
/// after 50 reloads, within 10 % of the figure after the first.
/// </summary>
internal static class AssemblyBenchmark
{
    private const double TargetMilliseconds = 20;
    private const double MemoryTolerance = 0.10;
    private const int MemoryReloads = 50;
    private const int WarmUpLoads = 60;

    public static int Run(string[] options)
    {
        var repeats = Measure.Option(options, "--repeats", 31);
        var data = LevelData.LoadEmbedded();
        var ok = true;
        Console.WriteLine($"assembly: the frame that loads the game scene, median of {repeats} loads after warm-up");
        WarmUp(data);
        foreach (var level in new[] { 0, 9, 19 })
        {
            using var h = Game(data, level);
            var median = Measure.Median(() => Measure.Time(() => h.Load(GameContent.GameSceneIndex)), 5, repeats);
            var lines = h.world.FindObjectsOfType<ColoredPlatform>().Count;
            var rings = h.world.FindObjectsOfType<Ring>(includeInactive: true).Count;
            Console.WriteLine($"  level {level + 1,2}: {Measure.F(median * 1000, 2)} ms ({lines} lines, {rings} rings, {h.world.objectCount} objects)  (target at most {Measure.F(TargetMilliseconds, 0)} ms)");
            ok &= median * 1000 <= TargetMilliseconds;
        }

        using var game = Game(data, 19);
        game.Load(GameContent.GameSceneIndex);
        game.Step(60);
        var first = SettledMemory();
        for (var i = 1; i < MemoryReloads; i++)
        {
            game.Load(GameContent.GameSceneIndex);
            game.Step(60);
        }

        var last = SettledMemory();
        var growth = (last - first) / (double)first;
        Console.WriteLine($"  managed memory: {Measure.F(first / 1048576.0, 2)} MB after the first load, {Measure.F(last / 1048576.0, 2)} MB after {MemoryReloads} ({Measure.F(growth * 100, 1)} %, target within {Measure.F(MemoryTolerance * 100, 0)} %)");
        ok &= Math.Abs(growth) <= MemoryTolerance;
        GC.KeepAlive(game);
        return ok ? 0 : 1;
    }

    /// <summary>Enough loads for the runtime to finish optimising the code that builds a scene.</summary>
    private static void WarmUp(LevelData data)
    {
        using var h = Game(data, 0);
        for (var i = 0; i < WarmUpLoads; i++)
        {
            h.Load(GameContent.GameSceneIndex);
        }
    }

    private static HeadlessHarness Game(LevelData data, int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentLevel", level);
        var h = new HeadlessHarness(seed: 1, store: store);
        GameContent.AddScenes(h.world, data);
        return h;
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
