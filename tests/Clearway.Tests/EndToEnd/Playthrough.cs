using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Tests.EndToEnd;

/// <summary>How one load of the game scene ended, read from its manager when its end page opened.</summary>
/// <param name="won">The finished (or gem-rush completed) page opened; false for the failed page.</param>
/// <param name="gemRush">The load played the gem rush.</param>
/// <param name="caption">The level caption of the play page ("LEVEL 7").</param>
/// <param name="ballsUsed">Balls thrown.</param>
/// <param name="allowance">Balls allowed.</param>
/// <param name="banked">Diamonds the end page banks: reward plus bonus, or the gem-rush count; 0 for a failure.</param>
public sealed record LevelOutcome(bool won, bool gemRush, string caption, int ballsUsed, int allowance, int banked);

/// <summary>
/// The real game (both scenes from <see cref="GameContent"/>) run headless at 60 frames a second with the
/// <see cref="Autoplayer"/> at the pointer, from the loading scene on.
/// </summary>
public sealed class Playthrough : IDisposable
{
    /// <summary>Longest a single load of the game scene may take before the run counts as stuck.</summary>
    public const float MaxSecondsPerLoad = 120f;

    private _Manager? current;

    /// <summary>
    /// Builds the game in a fresh headless world over <paramref name="store"/> (memory if null), from the built-in
    /// level data, or from <paramref name="levelsJson"/> read with the world's log, or from <paramref name="data"/>.
    /// </summary>
    public Playthrough(IKeyValueStore? store = null, int seed = 1, LevelData? data = null, string? levelsJson = null)
    {
        this.store = store ?? new MemoryKeyValueStore();
        harness = new HeadlessHarness(seed, this.store);
        world.SetService<IHaptics>(new RecordingHaptics());
        world.SetService<IAppEvents>(new RecordingAppEvents());
        world.SetService<IEngineAnalytics>(new RecordingEngineAnalytics());
        world.SetService<IMobileAnalytics>(new RecordingMobileAnalytics());
        this.data = data ?? (levelsJson is null ? LevelData.LoadEmbedded(world.log) : LevelData.Load(levelsJson, world.log));
        GameContent.AddScenes(world, this.data);
        bot = new Autoplayer(world);
    }

    /// <summary>The headless runner.</summary>
    public HeadlessHarness harness { get; }

    /// <summary>The world.</summary>
    public GameWorld world => harness.world;

    /// <summary>The persisted store.</summary>
    public IKeyValueStore store { get; }

    /// <summary>The level data the game scene is built from.</summary>
    public LevelData data { get; }

    /// <summary>The player.</summary>
    public Autoplayer bot { get; }

    /// <summary>The manager of the game scene now loaded.</summary>
    public _Manager manager => current ?? throw new InvalidOperationException("the game scene is not loaded");

    /// <summary>Error lines other than the runner's "HELLO" (written while it slides back off the final wall).</summary>
    public IEnumerable<string> unexpectedErrors => harness.errors.Where(e => e != "HELLO");

    /// <summary>Opens the loading scene and runs until its bar has loaded the game scene.</summary>
    public Playthrough Boot()
    {
        harness.Load(GameContent.LoadingSceneIndex);
        RunUntil(() => SceneManager() is not null, 10f, "the loading scene never loaded the game scene");
        return this;
    }

    /// <summary>Lets the bot play the loaded level until an end page opens; the page is left as it is.</summary>
    public LevelOutcome PlayLevel()
    {
        var m = manager;
        var gemRush = m.levelIndicator1.text == "GEM RUSH";
        RunUntil(() => EndPageOpen(m), MaxSecondsPerLoad, $"{m.levelIndicator2.text} did not end");
        var won = !m.levelFailedPage.activeInHierarchy;
        var banked = !won ? 0 : gemRush ? m.diamondRushColleced : m.levelDiamondsReward + m.bonusDiamondValue;
        return new LevelOutcome(won, gemRush, m.levelIndicator2.text, m.ballsUsed, m.totalBalls, banked);
    }

    /// <summary>Lets the bot press the end page's control and runs until the next load of the game scene begins.</summary>
    public void Continue()
    {
        var previous = manager;
        RunUntil(() => SceneManager() is { } m && !ReferenceEquals(m, previous), 15f, "the end page did not lead to a new load of the game scene");
    }

    /// <summary>Runs frames with the bot at the pointer until a condition holds; fails the test after the time limit.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string failure)
    {
        var end = world.time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (world.time.timeAsDouble >= end)
            {
                throw new TimeoutException($"{failure} within {maxSeconds} s of game time");
            }

            bot.Update();
            harness.Step();
        }
    }

    private static bool EndPageOpen(_Manager m) =>
        m.levelFinishedPage.activeInHierarchy || m.levelFailedPage.activeInHierarchy || m.DiamondRushCompletedPage.activeInHierarchy;

    /// <summary>The manager of the loaded game scene, else null.</summary>
    private _Manager? SceneManager()
    {
        if (world.activeSceneIndex != GameContent.GameSceneIndex || world.GetService<GameSceneParts>() is not { } parts)
        {
            return null;
        }

        // The swap and the scene's start-up run in the same frame, so a live manager has begun.
        var m = parts.world.manager;
        if (m.gameObject.destroyed)
        {
            return null;
        }

        current = m;
        return m;
    }

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => harness.Dispose();
}
