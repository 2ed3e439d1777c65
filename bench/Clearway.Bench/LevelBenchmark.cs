using System.Diagnostics;
using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;
using Clearway.Game.Runner;

namespace Clearway.Bench;

/// <summary>
/// Each designed level played headless by the autoplayer at 60 frames a second, from the load of the game scene
/// to its end page: how many times faster than real time it runs (target at least 50), how long the runner takes
/// from the press of PLAY to the finish line, and how many balls the bot needed against the allowance. The margin
/// (balls left) shows whether a level is won by design or only by luck.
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
        var tightest = int.MaxValue;
        Console.WriteLine("  level  play  PLAY->finish  pieces  balls  allowance  margin  wall ms  speed-up");
        for (var level = 0; level < data.sequences.Count; level++)
        {
            var gameSeconds = 0.0;
            var run = default(Outcome);
            var won = true;
            var wall = Measure.Median(
                () =>
                {
                    var seconds = Play(data, level, out gameSeconds, out run);
                    won &= run.won;
                    return seconds;
                },
                0,
                repeats);
            var speedUp = gameSeconds / wall;
            slowest = Math.Min(slowest, speedUp);
            var plan = data.sequences[level];
            var margin = run.allowance - run.ballsUsed;
            tightest = Math.Min(tightest, won ? margin : -1);
            Console.WriteLine(
                $"  {level + 1,5}  {Measure.F(gameSeconds, 1),4} s  {Measure.F(run.toFinish, 1),10} s  {plan.levelOffsets.Count + 1,6}  {run.ballsUsed,5}  {run.allowance,9}  {margin,6}  {Measure.F(wall * 1000, 1),7}  {Measure.F(speedUp, 0),7}x{(won ? string.Empty : "  (LOST)")}");
        }

        Console.WriteLine($"  smallest margin: {tightest} balls (negative: a level was lost)");

        Console.WriteLine($"  slowest: {Measure.F(slowest, 0)}x real time (target at least {Measure.F(TargetSpeedUp, 0)}x)");
        return slowest >= TargetSpeedUp ? 0 : 1;
    }

    /// <summary>Loads the game scene at a level and plays it to its end page; returns the wall-clock seconds.</summary>
    private static double Play(LevelData data, int level, out double gameSeconds, out Outcome run)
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
        var runner = h.world.FindObjectOfType<Player>()!;
        var begin = h.world.time.timeAsDouble;
        var playAt = double.NaN;
        var finishAt = double.NaN;
        while (!m.levelFinishedPage.activeInHierarchy && !m.levelFailedPage.activeInHierarchy && h.world.time.timeAsDouble - begin < MaxSeconds)
        {
            bot.Update();
            h.Step();
            var now = h.world.time.timeAsDouble;
            if (double.IsNaN(playAt) && m.canThrowBall)
            {
                playAt = now;
            }

            if (double.IsNaN(finishAt) && runner.transform.position.Z >= runner.finalZ)
            {
                finishAt = now;
            }
        }

        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        gameSeconds = h.world.time.timeAsDouble - begin;
        run = new Outcome(m.levelFinishedPage.activeInHierarchy, finishAt - playAt, m.ballsUsed, m.totalBalls);
        return wall;
    }

    /// <summary>One play of a level: won or lost, seconds from PLAY to the finish line, balls thrown and allowed.</summary>
    private readonly record struct Outcome(bool won, double toFinish, int ballsUsed, int allowance);
}
