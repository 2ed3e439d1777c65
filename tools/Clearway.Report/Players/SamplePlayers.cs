using System.Globalization;
using Clearway.Desktop.Services;
using Clearway.Engine.Headless;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Report.Players;

/// <summary>What one sample player did.</summary>
/// <param name="folder">The player's data folder.</param>
/// <param name="loads">Loads of the game scene played.</param>
/// <param name="completed">Levels finished, gem rushes included.</param>
/// <param name="failed">Levels failed.</param>
public sealed record SamplePlayer(string folder, int loads, int completed, int failed);

/// <summary>
/// Players of mixed skill and patience, each playing the real game headless from its loading scene with the
/// autoplayer at the pointer, slowed down for the weaker ones. Each writes the game's three analytics files into its
/// own data folder, as the desktop game does beside its save, so the funnel has real traces to read.
/// </summary>
public static class SamplePlayers
{
    /// <summary>Most loads of the game scene one player plays.</summary>
    public const int MaxLoads = 40;

    private const float MaxSecondsPerLoad = 150f;

    /// <summary>Plays <paramref name="count"/> players into folders <c>player-01</c>... under <paramref name="root"/>.</summary>
    public static IReadOnlyList<SamplePlayer> PlayAll(string root, int count, int seed, int jobs)
    {
        var players = new SamplePlayer[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var folder = Path.Combine(root, string.Create(CultureInfo.InvariantCulture, $"player-{i + 1:00}"));

            // A fixed mix of the seed and the player's number, unlike HashCode, which differs from run to run:
            // the same seed plays the same players.
            players[i] = Play(folder, new Random((seed * 7919) + i), seed + i);
        });
        return players;
    }

    /// <summary>One player: a skill that sets how quickly it reacts and throws, and a patience that sets when it gives up.</summary>
    public static SamplePlayer Play(string folder, Random random, int worldSeed)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { DesktopAppEvents.FileName, DesktopEngineAnalytics.FileName, DesktopMobileAnalytics.FileName })
        {
            File.Delete(Path.Combine(folder, name));
        }

        var skill = random.NextDouble();
        var patience = random.Next(1, 5);
        var sessionLoads = random.Next(6, MaxLoads + 1);

        var harness = new HeadlessHarness(worldSeed);
        var world = harness.world;
        var log = new Log(new MemoryLogSink());
        world.SetService<IHaptics>(new DesktopHaptics());
        world.SetService<IAppEvents>(new DesktopAppEvents(folder, log));
        world.SetService<IEngineAnalytics>(new DesktopEngineAnalytics(folder, log));
        world.SetService<IMobileAnalytics>(new DesktopMobileAnalytics(folder, log));
        GameContent.AddScenes(world, LevelData.LoadEmbedded(world.log));

        // A weaker player reacts later and throws less often, so the harder levels start to beat it.
        var bot = new Autoplayer(world)
        {
            lookAhead = (float)(30 + (25 * skill)),
            throwInterval = (float)(0.08 + (0.55 * (1 - skill))),
            retargetDelay = (float)(0.45 + (0.4 * (1 - skill))),
        };

        harness.Load(GameContent.LoadingSceneIndex);
        var loads = 0;
        var completed = 0;
        var failed = 0;
        var failedInARow = 0;
        _Manager? seen = null;
        var loadBegan = world.time.timeAsDouble;
        while (loads < sessionLoads)
        {
            bot.Update();
            harness.Step();
            var m = world.FindObjectOfType<_Manager>();
            if (m is null || m.gameObject.destroyed)
            {
                continue;
            }

            if (!ReferenceEquals(m, seen))
            {
                seen = m;
                loadBegan = world.time.timeAsDouble;
            }

            var won = m.levelFinishedPage.activeInHierarchy || m.DiamondRushCompletedPage.activeInHierarchy;
            var lost = m.levelFailedPage.activeInHierarchy;
            if (!won && !lost)
            {
                if (world.time.timeAsDouble - loadBegan > MaxSecondsPerLoad)
                {
                    break;
                }

                continue;
            }

            loads++;
            completed += won ? 1 : 0;
            failed += lost ? 1 : 0;
            failedInARow = lost ? failedInARow + 1 : 0;

            // Out of patience, the player leaves from the failed page without asking for another go.
            if (failedInARow > patience)
            {
                break;
            }

            if (loads < sessionLoads && !harness.StepUntil(() => NextLoad(world, m, bot), 20f))
            {
                break;
            }
        }

        return new SamplePlayer(folder, loads, completed, failed);
    }

    private static bool NextLoad(GameWorld world, _Manager previous, Autoplayer bot)
    {
        bot.Update();
        return world.FindObjectOfType<_Manager>() is { } m && !ReferenceEquals(m, previous) && !m.gameObject.destroyed;
    }
}
