/*
 * Plays the end page's diamond showers frame by frame in a full game scene. The helpers at the
 * bottom fill the store, start a fixture with a still camera and fixed anchors, and open the
 * finish page; a test then starts the shower and steps time. Diamonds are followed by their copies
 * in the scene, which stay there, hidden, after landing, so they can be counted until the scene
 * reloads. The checks on time bracket an event between two nearby moments.
 */
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Rewards;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Rewards;

/// <summary>The end pages' shower of diamonds to the counter: its timing, its paths and the one banking.</summary>
public sealed class DiamondBurstTests
{
    private const string Diamond = "flyingDiamond";

    // Anchor spots in reference units from the canvas centre, one above the other: the start jitter is
    // ±1 world unit up and down at depth 10 (about 110 pixels here), so a start's height names its source.
    private static readonly Vec2 WinSpot = new(0f, 350f);
    /// <summary>
    /// The three sources lie 600 units apart in height (350, -250, -850), which SourceOf relies on
    /// to tell them apart.
    /// </summary>
    private static readonly Vec2 BonusSpot = new(0f, -250f);
    private static readonly Vec2 RushSpot = new(0f, -850f);
    private static readonly Vec2 CounterSpot = new(350f, 850f);

    [Fact]
    public void A_normal_shower_sends_20_diamonds_the_first_arrival_shows_the_reward_and_the_scene_reloads_after_it()
    {
        using var game = FinishedLevel(diamonds: 10, reward: 20, bonus: 7);
        var m = game.manager;
        var flight = game.scene.diamondBurst!;

        flight.burstDiamonds();
        // One diamond from each of the two sources appears at once, before any frame has run.
        Assert.Equal(2, game.scene.CopiesNamed(Diamond).Count);

        game.StepFor(0.5f);
        Assert.Equal(20, game.scene.CopiesNamed(Diamond).Count);

        // At 0.7 seconds nothing has landed and the counter still shows the old 10. The next 0.06
        // seconds bring the first arrival, which adds the whole sum at once: 10 + 20 + 7 = 37.
        game.StepFor(0.2f);
        Assert.Equal("10", m.diamondIndicatorText.text);
        Assert.All(game.scene.CopiesNamed(Diamond), d => Assert.True(d.activeSelf));

        game.StepFor(0.06f);
        Assert.Equal("37", m.diamondIndicatorText.text);
        Assert.Equal(37, game.store.GetInt("diamonds", -1));

        // By 1.46 seconds the last diamond is hidden but the fade has not begun; it begins within
        // the next 0.06 seconds.
        game.StepFor(0.7f);
        Assert.All(game.scene.CopiesNamed(Diamond), d => Assert.False(d.activeSelf));
        Assert.False(m.fadeOutAnim.IsInState("fadeIn"));

        game.StepFor(0.06f);
        Assert.True(m.fadeOutAnim.IsInState("fadeIn"));
        Assert.Equal(1, game.gameSceneLoads);

        // The first load was the fixture's own start, so a count of 2 means one reload. The 37 now
        // comes from a fresh manager.
        game.StepFor(0.5f);
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal(37, game.manager.diamonds);
        Assert.Equal("LEVEL 4", game.manager.levelIndicator1.text);
    }

    [Fact]
    public void A_second_tap_starts_another_shower_but_the_reward_is_banked_once()
    {
        using var game = FinishedLevel(diamonds: 10, reward: 20, bonus: 7);
        var flight = game.scene.diamondBurst!;

        flight.burstDiamonds();
        game.StepFor(0.3f);
        // Comes before the first shower has landed, so both showers are in the air together.
        flight.burstDiamonds();
        game.StepFor(1.3f);

        Assert.Equal(40, game.scene.CopiesNamed(Diamond).Count);
        // Banking once per shower would give 10 + 27 + 27 = 64.
        Assert.Equal(37, game.store.GetInt("diamonds", -1));
        Assert.Equal("37", game.manager.diamondIndicatorText.text);

        game.StepFor(1f);
        // Two showers still lead to a single reload.
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal(37, game.manager.diamonds);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    [InlineData(900, 350)]
    public void The_reward_never_changes_how_many_diamonds_fly(int reward, int bonus)
    {
        using var game = FinishedLevel(diamonds: 0, reward: reward, bonus: bonus);

        game.scene.diamondBurst!.burstDiamonds();
        // Long enough for the reward to be banked, and short of the reload that would take the
        // copies away.
        game.StepFor(1.4f);

        Assert.Equal(20, game.scene.CopiesNamed(Diamond).Count);
        Assert.Equal(reward + bonus, game.store.GetInt("diamonds", -1));
    }

    [Fact]
    public void Each_source_sends_10_diamonds_from_its_own_spot_and_each_lands_on_the_counter_and_hides_in_that_frame()
    {
        using var game = FinishedLevel(diamonds: 0, reward: 20, bonus: 7);
        var flight = game.scene.diamondBurst!;
        var counter = flight.diamondsPos.screenPosition;
        var starts = new Dictionary<GameObject, Vec2>();
        // Holds the diamonds now in flight. An entry is removed on landing, so a hidden diamond
        // that stays in the scene is not counted again in later frames.
        var seenAt = new Dictionary<GameObject, Vec2>();
        var landed = 0;

        flight.burstDiamonds();
        for (var frame = 0; frame < 90; frame++)
        {
            foreach (var d in game.scene.CopiesNamed(Diamond))
            {
                var at = d.GetComponent<UiRect>()!.screenPosition;
                // TryAdd keeps the first spot seen, which is the start; later frames do not
                // overwrite it.
                starts.TryAdd(d, at);
                if (!d.activeSelf && seenAt.ContainsKey(d))
                {
                    // Hidden now; its last placement was the counter, set in the frame it hid.
                    Assert.True(Vec2.Distance(counter, at) < 0.05f, $"landed at {at}, counter at {counter}");
                    seenAt.Remove(d);
                    landed++;
                }
                else if (d.activeSelf)
                {
                    seenAt[d] = at;
                }
            }

            game.Step();
        }

        Assert.Equal(20, landed);
        var sources = starts.Values.Select(at => SourceOf(flight, at)).ToList();
        Assert.Equal(10, sources.Count(x => x == "win"));
        Assert.Equal(10, sources.Count(x => x == "bonus"));
        Assert.All(starts.Values, at => Assert.True(
            Vec2.Distance(at, flight.winDiamondsPos.screenPosition) > 1f && Vec2.Distance(at, flight.bonusDiamondsPos.screenPosition) > 1f,
            "each start is jittered"));
    }

    [Fact]
    public void A_gem_rush_shower_sends_50_diamonds_one_a_frame_from_the_rush_spot_only_and_moves_on_after_1_6_s()
    {
        using var game = CompletedRush(diamonds: 5, collected: 12);
        var m = game.manager;
        var flight = game.scene.diamondBurst!;

        flight.burstDiamondsRush();
        Assert.Single(game.scene.CopiesNamed(Diamond));
        // One diamond at the start and one in each of 9 frames make 10.
        game.Step(9);
        Assert.Equal(10, game.scene.CopiesNamed(Diamond).Count);

        Assert.All(game.scene.CopiesNamed(Diamond), d => Assert.Equal("rush", SourceOf(flight, d.GetComponent<UiRect>()!.screenPosition)));

        game.StepFor(0.8f);
        Assert.Equal(50, game.scene.CopiesNamed(Diamond).Count);
        // The rush banks what was collected: 5 + 12 = 17.
        Assert.Equal("17", m.diamondIndicatorText.text);
        Assert.Equal(17, game.store.GetInt("diamonds", -1));

        // The nine frames plus 1.4 seconds must not yet show the fade, and 0.07 seconds more must.
        // This brackets the 1.6 seconds in the test's name.
        game.StepFor(0.6f);
        Assert.False(m.fadeOutAnim.IsInState("fadeIn"));
        game.StepFor(0.07f);
        Assert.True(m.fadeOutAnim.IsInState("fadeIn"));

        game.StepFor(0.6f);
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal(17, game.manager.diamonds);
    }

    [Fact]
    public void A_diamond_lands_on_the_point_taken_at_its_spawn_seen_through_the_camera_as_it_is_then()
    {
        using var game = FinishedLevel(diamonds: 0, reward: 1, bonus: 1);
        var flight = game.scene.diamondBurst!;
        var camera = game.scene.camera!;
        var counter = flight.diamondsPos.screenPosition;

        flight.burstDiamonds();
        game.StepFor(0.2f);
        // These diamonds have spawned but not landed, so their targets were taken before the
        // camera moves.
        var early = game.scene.CopiesNamed(Diamond).ToHashSet();
        // The world point under the counter at depth 10. The camera has been still until now, so
        // it matches the target taken at each early spawn.
        var captured = camera.ScreenToWorldPoint(new Vec3(counter.X, counter.Y, 10f));

        // The camera moves on after the finish; later spawns take their points afresh.
        camera.transform.position += new Vec3(0.5f, 1f, 3f);
        var seen = camera.WorldToScreenPoint(captured);
        var shifted = new Vec2(seen.X, seen.Y);
        // Guards the test itself: with a smaller shift, the two landing spots could not be told
        // apart clearly.
        Assert.True(Vec2.Distance(shifted, counter) > 5f);

        var landings = LandingSpots(game, frames: 80);

        Assert.Equal(20, landings.Count);
        // Both kinds must be present, some diamonds spawned before the move and some after it.
        Assert.InRange(early.Count, 2, 18);
        foreach (var (d, at) in landings)
        {
            // Early diamonds keep their old world point, which the moved camera shows elsewhere;
            // later ones aim through the moved camera and meet the counter exactly.
            var expected = early.Contains(d) ? shifted : counter;
            Assert.True(Vec2.Distance(expected, at) < 0.05f, $"landed at {at}, expected {expected}");
        }
    }

    /// <summary>The anchor whose height a start lies nearest to.</summary>
    private static string SourceOf(DiamondBurst flight, Vec2 at)
    {
        // Only heights are compared, so sideways jitter cannot change the answer.
        var spots = new[] { ("win", flight.winDiamondsPos), ("bonus", flight.bonusDiamondsPos), ("rush", flight.winDiamondsRushPos) };
        return spots.MinBy(spot => MathF.Abs(spot.Item2.screenPosition.Y - at.Y)).Item1;
    }

    /// <summary>Runs frames and notes, for every flying diamond, its screen spot in the frame it was hidden.</summary>
    private static Dictionary<GameObject, Vec2> LandingSpots(GameSceneFixture game, int frames)
    {
        var landed = new Dictionary<GameObject, Vec2>();
        // A diamond has to be seen active before its landing counts. Remove succeeds once per
        // flight, so a landing is noted in the first look that finds the diamond hidden, before
        // another step can run.
        var flying = new HashSet<GameObject>();
        // The bound is inclusive, so 80 frames mean 81 looks, each taken before its step.
        for (var frame = 0; frame <= frames; frame++)
        {
            foreach (var d in game.scene.CopiesNamed(Diamond))
            {
                if (d.activeSelf)
                {
                    flying.Add(d);
                }
                else if (flying.Remove(d))
                {
                    landed[d] = d.GetComponent<UiRect>()!.screenPosition;
                }
            }

            game.Step();
        }

        return landed;
    }

    /// <summary>
    /// Opens the finish page of a normal level. The rewards are set before the page is activated,
    /// and the second of stepping after it means that a test's times count from an already open
    /// page.
    /// </summary>
    private static GameSceneFixture FinishedLevel(int diamonds, int reward, int bonus)
    {
        var game = Start(level: 2, diamonds: diamonds, fill: 0);
        var m = game.manager;
        m.levelDiamondsReward = reward;
        m.bonusDiamondValue = bonus;
        m.levelFinishedPageActivate();
        game.StepFor(1f);
        return game;
    }

    /// <summary>
    /// The fill of 100 makes the level a gem rush, whose payout is the collected count, not the
    /// level reward and bonus.
    /// </summary>
    private static GameSceneFixture CompletedRush(int diamonds, int collected)
    {
        var game = Start(level: 2, diamonds: diamonds, fill: 100);
        var m = game.manager;
        m.diamondRushColleced = collected;
        m.levelFinishedPageActivate();
        game.Step();
        return game;
    }

    /// <summary>
    /// Builds and starts the scene on a store filled beforehand. The caller owns the returned
    /// fixture and disposes it.
    /// </summary>
    private static GameSceneFixture Start(int level, int diamonds, int fill)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentLevel", level);
        store.SetInt("diamonds", diamonds);
        store.SetInt("currentDiamondFill", fill);
        var options = new GameSceneOptions
        {
            configure = s =>
            {
                // A still camera, so a diamond's world path maps onto fixed screen spots.
                s.cameraFollow!.enabled = false;
                var flight = s.diamondBurst!;
                flight.winDiamondsPos.anchoredPosition = WinSpot;
                flight.bonusDiamondsPos.anchoredPosition = BonusSpot;
                flight.winDiamondsRushPos.anchoredPosition = RushSpot;
                flight.diamondsPos.anchoredPosition = CounterSpot;
            },
        };
        return new GameSceneFixture(options, store).Start();
    }
}
