using System.Diagnostics;
using System.Globalization;
using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;

namespace Clearway.Bench;

/// <summary>
/// Loading the game scene: the frame that swaps it in (old scene gone, world and pages built, the level
/// assembled with its 350 bonus lines and 29 rings, blocks coloured). First the loads a player waits for, each
/// in a fresh process: the first (cold) load after the loading scene, at most 100 ms, and the next level's load
/// after a level played to its end, at most 16 ms, both in a process started the way the program starts (the
/// game scene prepared on a helper thread while the loading scene shows) and, for comparison, in one that
/// prepared nothing; then warm loads, at most 20 ms median; and managed memory after 50 reloads, within 10 % of
/// the figure after the first.
/// </summary>
internal static class AssemblyBenchmark
{
    private const double ColdTargetMilliseconds = 100;
    private const double NextTargetMilliseconds = 16;
    private const double TargetMilliseconds = 20;
    private const string ChildOption = "--fresh-process";
    private const string PreparedOption = "--prepared";
    private const double MemoryTolerance = 0.10;
    private const int MemoryReloads = 50;
    private const int WarmUpLoads = 60;

    public static int Run(string[] options)
    {
        if (options.Contains(ChildOption))
        {
            return options.Contains(PreparedOption)
                ? PreparedProcess(Measure.Option(options, ChildOption, 16))
                : FreshProcess(Measure.Option(options, ChildOption, 16));
        }

        var repeats = Measure.Option(options, "--repeats", 31);
        var processes = Measure.Option(options, "--processes", 5);
        var ok = ReportFreshLoads(processes);
        var data = LevelData.LoadEmbedded();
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

    /// <summary>Runs the fresh-process part in child processes and prints min / median / max of each load.</summary>
    private static bool ReportFreshLoads(int processes)
    {
        Console.WriteLine($"assembly: loads of the game scene at level 17 in {processes} fresh processes (min / median / max)");
        var cold = new double[processes];
        var coldNext = new double[processes];
        var prepared = new double[processes];
        var next = new double[processes];
        for (var i = 0; i < processes; i++)
        {
            (cold[i], coldNext[i]) = Pair(RunChild(prepared: false));
            (prepared[i], next[i]) = Pair(RunChild(prepared: true));
        }

        Array.Sort(cold);
        Array.Sort(coldNext);
        Array.Sort(prepared);
        Array.Sort(next);
        Console.WriteLine($"  first load, nothing prepared            : {Spread(cold)} ms");
        Console.WriteLine($"  next-level load, nothing prepared       : {Spread(coldNext)} ms");
        Console.WriteLine($"  first load, prepared as at start-up     : {Spread(prepared)} ms  (target at most {Measure.F(ColdTargetMilliseconds, 0)} ms)");
        Console.WriteLine($"  next-level load in play, as the program : {Spread(next)} ms  (target at most {Measure.F(NextTargetMilliseconds, 0)} ms)");
        return Measure.MedianOf(prepared) <= ColdTargetMilliseconds && Measure.MedianOf(next) <= NextTargetMilliseconds;
    }

    private static (double first, double next) Pair(string line)
    {
        var fields = line.Split(' ');
        return (double.Parse(fields[0], CultureInfo.InvariantCulture), double.Parse(fields[1], CultureInfo.InvariantCulture));
    }

    private static string Spread(double[] sorted) =>
        $"{Measure.F(sorted[0], 1)} / {Measure.F(Measure.MedianOf(sorted), 1)} / {Measure.F(sorted[^1], 1)}";

    private static string RunChild(bool prepared)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(AssemblyBenchmark).Assembly.Location);
        }

        start.ArgumentList.Add("assembly");
        start.ArgumentList.Add(ChildOption);
        start.ArgumentList.Add("16");
        if (prepared)
        {
            start.ArgumentList.Add(PreparedOption);
        }

        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return output;
    }

    /// <summary>
    /// In a process that has run nothing yet: the loading scene, then the timed first load of the game scene at
    /// a level; the level played to its end page by the autoplayer and the timed load of the next one. Prints
    /// both in milliseconds.
    /// </summary>
    private static int FreshProcess(int levelIndex)
    {
        using var h = Game(levelIndex);
        h.Load(GameContent.LoadingSceneIndex);
        var cold = Measure.Time(() => h.Load(GameContent.GameSceneIndex));
        var next = PlayToNextLoad(h);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cold * 1000:F2} {next * 1000:F2}"));
        return 0;
    }

    /// <summary>
    /// Plays the loaded level to its end page with the autoplayer, lets the page's own reload come due as the
    /// player's continue leads to it, and returns the seconds of the frame that loads the next level.
    /// </summary>
    private static double PlayToNextLoad(HeadlessHarness h)
    {
        var bot = new Autoplayer(h.world);
        var m = h.world.FindObjectOfType<_Manager>()!;
        var end = h.world.time.timeAsDouble + 120.0;
        while (!m.levelFinishedPage.activeInHierarchy && !m.levelFailedPage.activeInHierarchy && h.world.time.timeAsDouble < end)
        {
            bot.Update();
            h.Step();
        }

        h.Step(30);
        return Measure.Time(() => h.Load(GameContent.GameSceneIndex));
    }

    /// <summary>
    /// In a process that has run nothing yet, the way the program starts: the game scene prepared on a helper
    /// thread while the loading scene runs in real time (frames paced at 60 a second) until its bar loads the
    /// game scene; then that level played to its end and the next one loaded. Prints both loads in milliseconds.
    /// </summary>
    private static int PreparedProcess(int levelIndex)
    {
        using var h = Game(levelIndex);
        var first = PreparedStart(h);
        var next = PlayToNextLoad(h);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first * 1000:F2} {next * 1000:F2}"));
        return 0;
    }

    private static double PreparedStart(HeadlessHarness h)
    {
        var prepare = Task.Run(GameContent.Prepare);
        h.Load(GameContent.LoadingSceneIndex);
        var loads = h.world.sceneLoadCount;
        var end = h.world.time.timeAsDouble + 30.0;
        while (h.world.time.timeAsDouble < end)
        {
            var start = Stopwatch.GetTimestamp();
            h.Step();
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (h.world.sceneLoadCount != loads)
            {
                prepare.GetAwaiter().GetResult();
                return seconds;
            }

            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0.0, (1.0 / 60.0) - seconds)));
        }

        throw new InvalidOperationException("the loading scene never loaded the game scene");
    }

    private static HeadlessHarness Game(int levelIndex) => Game(LevelData.LoadEmbedded(), levelIndex);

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
