using Clearway.Engine.Headless;
using Clearway.Engine.Storage;
using Clearway.Game;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;
using Clearway.Game.Runner;

namespace Clearway.Report.Levels;

/// <summary>One designed level played once by the autoplayer.</summary>
/// <param name="level">One-based level number.</param>
/// <param name="seed">The world's random seed; it also delays the first press by a few frames.</param>
/// <param name="won">The finished page opened.</param>
/// <param name="secondsToFinish">Game seconds from the start press to the runner crossing the finish line; null when it never did.</param>
/// <param name="ballsUsed">Balls thrown.</param>
/// <param name="allowance">Balls allowed.</param>
/// <param name="pieces">Catalogue pieces the level is built from.</param>
/// <param name="bonusLine">The bonus line the runner came to rest on; 0 when it did not finish.</param>
public sealed record LevelRun(int level, int seed, bool won, double? secondsToFinish, int ballsUsed, int allowance, int pieces, int bonusLine)
{
    /// <summary>Balls left over: how much slack the allowance gave.</summary>
    public int margin => allowance - ballsUsed;
}

/// <summary>Plays every designed level headless with the autoplayer, as a player would from the level's start page.</summary>
public static class LevelRuns
{
    /// <summary>Longest one level may take, in game seconds, before the run counts as lost.</summary>
    public const float MaxSeconds = 120f;

    // Different seeds alone barely change a level; a player also presses start a little sooner or later, which
    // meets the spinning pieces at another angle.
    private const int StartJitterFrames = 23;

    /// <summary>Plays each level of <paramref name="data"/> once per seed (1 to <paramref name="seeds"/>), <paramref name="jobs"/> runs at a time.</summary>
    public static IReadOnlyList<LevelRun> PlayAll(LevelData data, int seeds, int jobs)
    {
        var work = new List<(int level, int seed)>();
        for (var level = 1; level <= data.sequences.Count; level++)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                work.Add((level, seed));
            }
        }

        var runs = new LevelRun[work.Count];

        // Every world keeps its own state per thread, so runs on separate threads never meet.
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
            runs[i] = Play(data, work[i].level, work[i].seed));
        return runs;
    }

    /// <summary>Loads the game scene at a one-based level and lets the autoplayer play it to its end page.</summary>
    public static LevelRun Play(LevelData data, int level, int seed)
    {
        // A player who has come this far has seen the tutorial and answered the privacy questions.
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.Tutorial, 7);
        store.SetInt(SaveKeys.CurrentLevel, level - 1);
        foreach (var question in new[] { SaveKeys.Coppa, SaveKeys.Gdpr, SaveKeys.Ccpa })
        {
            store.SetInt(question, 1);
        }

        var h = new HeadlessHarness(seed, store);
        GameContent.AddScenes(h.world, data);
        var bot = new Autoplayer(h.world);
        h.Load(GameContent.GameSceneIndex);
        var m = h.world.FindObjectOfType<_Manager>()!;
        var runner = h.world.FindObjectOfType<Player>()!;

        h.Step(seed * 7 % StartJitterFrames);
        double? startedAt = null;
        double? finishedAt = null;
        var begin = h.world.time.timeAsDouble;
        while (!m.levelFinishedPage.activeInHierarchy && !m.levelFailedPage.activeInHierarchy
            && h.world.time.timeAsDouble - begin < MaxSeconds)
        {
            bot.Update();
            h.Step();
            var now = h.world.time.timeAsDouble;
            if (startedAt is null && m.canThrowBall)
            {
                startedAt = now;
            }

            if (startedAt is not null && finishedAt is null && runner.transform.position.Z >= runner.finalZ)
            {
                finishedAt = now;
            }
        }

        var won = m.levelFinishedPage.activeInHierarchy;
        var plan = data.sequences[level - 1];
        return new LevelRun(
            level,
            seed,
            won,
            finishedAt - startedAt,
            m.ballsUsed,
            m.totalBalls,
            1 + plan.levelOffsets.Count,
            won ? m.bonusDiamondValue : 0);
    }
}
