/*
 * Plays a started game scene through its manager and reads the outcome from the pages, the memory
 * store and the recorded analytics events. StartAt seeds the store, starts the scene and clears
 * the events of the start, so a test sees the reports of its own actions. A reload builds a new
 * manager on the same store: tests that go on after one read game.manager again, because a
 * reference taken earlier still points to the old scene. Levels are saved counting from 0 and
 * shown or reported counting from 1.
 */
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>Start of play, the three end pages, what each ending saves, and the fade and reload.</summary>
public sealed class FlowTests
{
    /// <summary>
    /// Saved level 4 is reported as 5 to all three services: as a float to two of them and as the
    /// text "5" to the mobile one.
    /// </summary>
    [Fact]
    public void Starting_play_reports_the_one_based_level_allows_throwing_and_sets_the_runner_going()
    {
        using var game = StartAt(level: 4);
        var m = game.manager;

        m.startRunning();
        m.gamePlayPageActivate();
        game.StepFor(0.5f);

        Assert.True(m.canThrowBall);
        Assert.True(m.gamePlayPage.activeSelf);
        Assert.False(m.gemRushPage.activeSelf);
        Assert.True(game.scene.player!.transform.position.Z > 5f, "the runner should be on its way");
        Assert.Equal(new[] { ("Level Started", 5f) }, LevelReports(game));
        var custom = Assert.Single(game.engineAnalytics.Events);
        Assert.Equal("level_start", custom.Name);
        Assert.Equal(5f, custom.Parameters["level_index"]);
        Assert.Contains(game.mobileAnalytics.Events, e => e.Name == MobileAnalyticsNames.Events.LevelStart
            && (string)e.Parameters[MobileAnalyticsNames.Parameters.LevelName] == "5");
    }

    /// <summary>
    /// A gem rush has no number of its own. With 6 saved, the numbered level that follows is 7, and
    /// that is what the start report carries.
    /// </summary>
    [Fact]
    public void A_gem_rush_shows_its_own_play_page_and_reports_the_number_of_the_level_after_it()
    {
        using var game = StartAt(level: 6, fill: 100);
        var m = game.manager;

        m.startRunning();
        m.gamePlayPageActivate();

        Assert.True(m.gemRushPage.activeSelf);
        Assert.False(m.gamePlayPage.activeSelf);
        Assert.Equal(new[] { ("Level Started", 7f) }, LevelReports(game));
    }

    /// <summary>
    /// The theme moves on by one and wraps at the theme count: 0 of 4 becomes 1, 3 of 4 becomes 0,
    /// and a single theme stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 20, 7, 0, 4, 1)]
    [InlineData(5, 0, 0, 3, 4, 0)]
    [InlineData(0, 150, 350, 0, 1, 0)]
    public void Finishing_a_numbered_level_shows_its_figures_and_saves_the_next_level_and_theme(
        int level, int reward, int bonus, int theme, int themeCount, int nextTheme)
    {
        using var game = StartAt(level: level, theme: theme, themes: themeCount);
        var m = game.manager;
        // The figures are set by hand after the start, replacing those the level was built with,
        // so the texts can be compared with known numbers.
        m.levelDiamondsReward = reward;
        m.bonusDiamondValue = bonus;
        m.gamePlayPage.SetActive(true);

        m.levelFinishedPageActivate();

        Assert.False(m.gamePlayPage.activeSelf);
        Assert.True(m.levelFinishedPage.activeSelf);
        Assert.Equal(reward.ToString(), m.levelRewardIndicText.text);
        Assert.Equal(bonus.ToString(), m.bonusRewardIndicText.text);
        Assert.Equal(level + 1, game.store.GetInt("currentLevel", -1));
        Assert.Equal(nextTheme, game.store.GetInt("environmentColorIndex", -1));
        // No sequence is drawn at these low levels, so the key must stay absent and not merely
        // hold a default.
        Assert.False(game.store.HasKey("dummyCurrentLevel"));

        // The finished level's own number, although the saved level moved on in the same step.
        Assert.Equal(new[] { ("Level Complete", level + 1f) }, LevelReports(game));
        var custom = Assert.Single(game.engineAnalytics.Events);
        Assert.Equal("level_complete", custom.Name);
        Assert.Equal(level + 1f, custom.Parameters["level_index"]);
        var end = Assert.Single(game.mobileAnalytics.Events, e => e.Name == MobileAnalyticsNames.Events.LevelEnd);
        Assert.Equal((level + 1).ToString(), end.Parameters[MobileAnalyticsNames.Parameters.LevelName]);
    }

    /// <summary>
    /// The balances to expect are 0 + 20 + 7 = 27 and 40 + 0 + 350 = 390; a zero reward must not
    /// stop the bonus from being banked.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 7)]
    [InlineData(40, 0, 350)]
    public void The_reward_is_in_the_save_as_soon_as_the_finished_page_opens(int before, int reward, int bonus)
    {
        using var game = StartAt(level: 2, diamonds: before);
        var m = game.manager;
        m.levelDiamondsReward = reward;
        m.bonusDiamondValue = bonus;

        m.levelFinishedPageActivate();

        Assert.Equal(before + reward + bonus, game.store.GetInt("diamonds", -1));

        // The counter keeps the old balance until the flight lands.
        Assert.Equal(before.ToString(), m.diamondIndicatorText.text);

        // The game closes before the continue control is touched, and starts again.
        using var relaunched = new GameSceneFixture(store: game.store).Start();
        Assert.Equal(before + reward + bonus, relaunched.manager.diamonds);
        // Level 2 was finished, so 3 is saved and shown as level 4.
        Assert.Equal("LEVEL 4", relaunched.manager.levelIndicator1.text);
    }

    [Fact]
    public void A_reload_right_after_the_finished_page_opens_keeps_the_reward_and_the_flight_after_it_adds_nothing_more()
    {
        using var game = StartAt(level: 2, diamonds: 10);
        var m = game.manager;
        m.levelDiamondsReward = 20;
        m.bonusDiamondValue = 7;

        m.levelFinishedPageActivate();
        // The load is only requested here. The next step carries it out, before the page's flight
        // has had time to land.
        game.world.LoadScene(GameSceneFixture.GameSceneIndex);
        game.Step();

        // The scene load made by Start counts as the first.
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal(37, game.manager.diamonds);
        Assert.Equal(37, game.store.GetInt("diamonds", -1));

        // The old page's flight can no longer land on the new scene: the old manager and flight are gone.
        game.StepFor(3f);
        Assert.Equal(37, game.store.GetInt("diamonds", -1));
    }

    /// <summary>
    /// The page banks 10 + 20 + 7 = 37. Both absorb calls come after that, so a reward added again
    /// by either would show as 64 or more.
    /// </summary>
    [Fact]
    public void Absorbing_the_flight_shows_the_banked_balance_and_never_banks_twice()
    {
        using var game = StartAt(level: 2, diamonds: 10);
        var m = game.manager;
        m.levelDiamondsReward = 20;
        m.bonusDiamondValue = 7;

        m.levelFinishedPageActivate();
        m.absorbDiaminds();
        m.absorbDiaminds();

        Assert.Equal(37, m.diamonds);
        Assert.Equal(37, game.store.GetInt("diamonds", -1));
        Assert.Equal("37", m.diamondIndicatorText.text);
    }

    /// <summary>
    /// The pick-up has to build on the banked 37 and not on the 10 the counter still shows. Saving
    /// from the old figure would lose the reward and leave 11 instead of 38.
    /// </summary>
    [Fact]
    public void A_pick_up_between_the_finished_page_and_the_flight_keeps_the_banked_reward()
    {
        using var game = StartAt(level: 2, diamonds: 10);
        var m = game.manager;
        m.levelDiamondsReward = 20;
        m.bonusDiamondValue = 7;

        m.levelFinishedPageActivate();

        // A ball still in the air collects a diamond after the page opened.
        m.plusDiamondIndic(1, new Vec3(0f, 1f, 50f));
        m.absorbDiaminds();

        Assert.Equal(38, game.store.GetInt("diamonds", -1));
        Assert.Equal("38", m.diamondIndicatorText.text);
    }

    [Theory]
    [InlineData("diamondFill")]
    [InlineData("fillDiamondRush")]
    public void A_bar_started_again_by_name_makes_no_routine(string routine)
    {
        using var game = StartAt(level: 3, fill: 50);
        var m = game.manager;
        // This first start and step happen outside the measurement, so one-time costs such as
        // creating the routine are already paid.
        m.startTask(routine);
        game.Step();

        // The runtime now and then allocates a few bytes on a test's thread, so the quietest of three starts is
        // judged; each start runs the routine's first step.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            m.stopTask(routine);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Only the start lies between the two readings; stopping the routine and stepping the
            // frame are left out of the count.
            m.startTask(routine);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            game.Step();
            // A start that did nothing would also allocate nothing, so the routine must be seen
            // running for the zero to mean anything.
            Assert.True(m.isTaskRunning(routine));
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The wait ends at 0.5 s and the easing at 0.9 s. The checks fall at 0.45 s (not moved), 0.65
    /// s (moving), 0.8 s (button still closed) and 0.95 s (full and open).
    /// </summary>
    [Fact]
    public void The_fill_bar_waits_half_a_second_eases_one_step_in_0_4_s_then_opens_the_next_button()
    {
        using var game = StartAt(level: 3, fill: 75);
        var m = game.manager;

        m.levelFinishedPageActivate();
        Assert.Equal(0.75f, m.diamondRushFill.fillAmount);

        // Saved with the level number, so quitting before the bar moves keeps the step too.
        Assert.Equal(100, game.store.GetInt("currentDiamondFill", -1));

        game.StepFor(0.45f);
        Assert.Equal(0.75f, m.diamondRushFill.fillAmount);

        game.StepFor(0.2f);
        var halfway = m.diamondRushFill.fillAmount;
        Assert.InRange(halfway, 0.76f, 0.99f);
        Assert.False(m.nextButtonAnim_lc.IsInState("opened"));

        game.StepFor(0.15f);
        Assert.False(m.nextButtonAnim_lc.IsInState("opened"), "the button opens only when the bar is full");

        game.StepFor(0.15f);
        Assert.Equal(1f, m.diamondRushFill.fillAmount);
        Assert.True(m.nextButtonAnim_lc.IsInState("opened"));
        Assert.Equal(100, game.store.GetInt("currentDiamondFill", -1));
    }

    /// <summary>
    /// Finishing level 3 saves level 4 and a fill of 100. The full fill turns the next scene into a
    /// gem rush, which leaves the level number alone, so level 4, shown as "LEVEL 5", follows it.
    /// </summary>
    [Fact]
    public void A_full_fill_makes_the_next_scene_a_gem_rush_after_which_numbered_levels_resume_at_the_saved_number()
    {
        using var game = StartAt(level: 3, fill: 75);

        game.manager.levelFinishedPageActivate();
        game.StepFor(1f);
        game.manager.fadeAndLoadScene();
        // The reload comes half a second after the fade starts; 0.6 s leaves room for the frame
        // that carries it out.
        game.StepFor(0.6f);

        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal("GEM RUSH", game.manager.levelIndicator1.text);
        Assert.Equal("LEVEL 5", game.manager.levelIndicator2.text);

        game.manager.levelFinishedPageActivate();
        game.manager.fadeAndLoadScene();
        game.StepFor(0.6f);

        Assert.Equal(3, game.gameSceneLoads);
        Assert.Equal("LEVEL 5", game.manager.levelIndicator1.text);
        // The fixture's sequences give a reward of 100 plus their index, so 104 shows that
        // sequence 4 was built.
        Assert.Equal(104, game.manager.levelDiamondsReward);
    }

    /// <summary>
    /// Saved level 19 is the twentieth, and finishing it draws the first replacement sequence.
    /// Sequence 19 was just played, which leaves 11 to 18 as valid draws. The seeds vary the draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Finishing_level_20_draws_the_next_sequence_from_11_to_19_other_than_19(int seed)
    {
        using var game = StartAt(level: 19, seed: seed);

        game.manager.levelFinishedPageActivate();

        Assert.Equal(20, game.store.GetInt("currentLevel", -1));
        var drawn = game.store.GetInt("dummyCurrentLevel", -1);
        Assert.InRange(drawn, 11, 18);

        // The next scene builds the drawn sequence (its reward is 100 + its index).
        game.manager.fadeAndLoadScene();
        game.StepFor(0.6f);
        // The shown number goes on counting from the saved level, while the content comes from the
        // drawn sequence.
        Assert.Equal("LEVEL 21", game.manager.levelIndicator1.text);
        Assert.Equal(100 + drawn, game.manager.levelDiamondsReward);
    }

    [Theory]
    [InlineData(25, 14)]
    [InlineData(40, 11)]
    public void From_level_21_on_a_finish_never_draws_the_sequence_just_played(int level, int playing)
    {
        // One draw could miss the excluded sequence by luck, so eight seeds are tried, each in a
        // game of its own.
        for (var seed = 1; seed <= 8; seed++)
        {
            using var game = StartAt(level: level, seed: seed, configure: s => s.store.SetInt("dummyCurrentLevel", playing));
            // Confirms that the scene really plays the stored sequence. Without this, the later
            // inequality would say nothing about the sequence just played.
            Assert.Equal(100 + playing, game.manager.levelDiamondsReward);

            game.manager.levelFinishedPageActivate();

            var drawn = game.store.GetInt("dummyCurrentLevel", -1);
            Assert.InRange(drawn, 11, 19);
            Assert.NotEqual(playing, drawn);
            Assert.Equal(level + 1, game.store.GetInt("currentLevel", -1));
        }
    }

    [Fact]
    public void A_completed_gem_rush_banks_its_count_at_once_and_writes_no_progress()
    {
        using var game = StartAt(level: 4, fill: 100, diamonds: 30, theme: 2);
        var m = game.manager;
        // In a gem rush, pick-ups go to the run's own count and not to the saved balance, which is
        // why the store still holds 30 after twelve of them.
        for (var i = 0; i < 12; i++)
        {
            m.plusDiamondIndic(1, new Vec3(0f, 2.8f, 20f + i));
        }

        Assert.Equal(30, game.store.GetInt("diamonds", -1));
        var before = Snapshot(game.store);
        // The play page was not opened through the manager here, so it is switched on by hand to
        // show that completing the rush leaves it open.
        m.gemRushPage.SetActive(true);

        m.levelFinishedPageActivate();

        Assert.True(m.DiamondRushCompletedPage.activeSelf);
        Assert.True(m.gemRushPage.activeSelf);
        Assert.False(m.levelFinishedPage.activeSelf);
        Assert.Equal("12", m.diamondsCollectedIndic_Rush.text);
        game.Step();
        Assert.True(m.nextButtonAnim_gr.IsInState("opened"));

        // The diamonds are taken out of both snapshots and checked alone: 30 + 12 = 42. What
        // remains must be equal, which covers the level, fill, theme and any number key newly
        // added.
        var after = Snapshot(game.store);
        after.Remove("diamonds", out var banked);
        before.Remove("diamonds");
        Assert.Equal(42, banked);
        Assert.Equal(before, after);
        Assert.Empty(LevelReports(game));
        Assert.Empty(game.engineAnalytics.Events);
        Assert.DoesNotContain(game.mobileAnalytics.Events, e => e.Name == MobileAnalyticsNames.Events.LevelEnd);

        game.StepFor(2f);
        // The counter stays at the old balance until the flight is absorbed, which this test never
        // does.
        Assert.Equal("30", m.diamondIndicatorText.text);

        // Closed before the flight: the count is kept and the numbered level follows at its saved number.
        using var relaunched = new GameSceneFixture(store: game.store).Start();
        Assert.Equal(42, relaunched.manager.diamonds);
        Assert.Equal("LEVEL 5", relaunched.manager.levelIndicator1.text);
    }

    [Fact]
    public void Failing_opens_the_failed_page_reports_it_and_saves_nothing()
    {
        using var game = StartAt(level: 8, fill: 50, diamonds: 12, theme: 1);
        var m = game.manager;
        m.startRunning();
        m.gamePlayPageActivate();
        // Taken after play has started, so anything the start of play may store is not blamed on
        // the failure.
        var before = Snapshot(game.store);

        m.levelFailedPageActivate();
        game.Step();

        Assert.False(m.gamePlayPage.activeSelf);
        Assert.True(m.levelFailedPage.activeSelf);
        Assert.True(m.nextButtonAnim_lf.IsInState("opened"));
        // The start of play is reported too, so only the last entry belongs to the failure.
        Assert.Equal(("Level Failed", 9f), LevelReports(game)[^1]);
        // Two seconds give delayed routines of the failed page time to run before the store is
        // compared.
        game.StepFor(2f);
        Assert.Equal(before, Snapshot(game.store));

        m.fadeAndLoadScene();
        game.StepFor(0.6f);
        // The saved level is still 8, so the reload offers the same level again as "LEVEL 9".
        Assert.Equal("LEVEL 9", game.manager.levelIndicator1.text);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_reload_from_the_failed_page_reports_a_restart(bool failed, int restarts)
    {
        using var game = StartAt(level: 3);
        var m = game.manager;
        if (failed)
        {
            m.levelFailedPageActivate();
        }
        else
        {
            m.levelFinishedPageActivate();
        }

        m.fadeAndLoadScene();

        // The list is read without a step in between, so the restart must be reported by the fade
        // call itself and not by the reload half a second later.
        Assert.Equal(restarts, LevelReports(game).Count(r => r == ("Level Restart", 4f)));
    }

    [Fact]
    public void The_fade_plays_at_once_and_the_scene_reloads_half_a_second_later()
    {
        using var game = StartAt(level: 3);
        var m = game.manager;

        m.fadeAndLoadScene();
        Assert.True(m.fadeOutAnim.IsInState("fadeIn"));

        // The two checks stand on either side of the half second: nothing is requested at 0.45 s,
        // and at 0.55 s the new scene is in place.
        game.StepFor(0.45f);
        Assert.Equal(1, game.gameSceneLoads);
        Assert.False(game.world.isSceneLoadPending);

        game.StepFor(0.1f);
        Assert.Equal(2, game.gameSceneLoads);
        Assert.NotSame(m, game.manager);
    }

    /// <summary>
    /// Counted from each call, reloads would be due at 0.5 s and 0.8 s. The run goes on to 2.3 s,
    /// so a second load would be seen; the expected 2 is the load by Start plus one reload.
    /// </summary>
    [Fact]
    public void Two_fades_before_the_reload_still_load_the_scene_once()
    {
        using var game = StartAt(level: 3);

        game.manager.fadeAndLoadScene();
        game.StepFor(0.3f);
        game.manager.fadeAndLoadScene();
        game.StepFor(2f);

        Assert.Equal(2, game.gameSceneLoads);
    }

    /// <summary>
    /// Builds a game from saved progress. A fill of 100 starts a gem rush, and the lower fills used
    /// here start the numbered level. The configure callback runs after the store is seeded and
    /// before the scene starts, so it can add or replace saved values that the start will read.
    /// </summary>
    private static GameSceneFixture StartAt(
        int level,
        int fill = 0,
        int diamonds = 0,
        int theme = 0,
        int themes = 4,
        int seed = 7,
        Action<GameSceneFixture>? configure = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentLevel", level);
        store.SetInt("currentDiamondFill", fill);
        store.SetInt("diamonds", diamonds);
        store.SetInt("environmentColorIndex", theme);
        var game = new GameSceneFixture(new GameSceneOptions { themeCount = themes, seed = seed }, store);
        configure?.Invoke(game);
        game.Start();
        // Starting the scene can record events of its own. They are dropped so that tests may
        // expect a single event or an exact list.
        game.appEvents.Events.Clear();
        game.engineAnalytics.Events.Clear();
        game.mobileAnalytics.Events.Clear();
        return game;
    }

    /// <summary>
    /// Lists the app events in the order they were recorded, without the activation event. The
    /// others must carry a float "LevelIndex"; another type or a missing parameter fails the
    /// calling test.
    /// </summary>
    private static List<(string Name, float Value)> LevelReports(GameSceneFixture game) =>
        game.appEvents.Events
            .Where(e => e.Name != AppEventNames.ActivateApp)
            .Select(e => (e.Name, Assert.IsType<float>(e.Parameters["LevelIndex"])))
            .ToList();

    /// <summary>
    /// Copies the numbers, so later writes to the store do not change a snapshot already taken.
    /// Text values are not part of it.
    /// </summary>
    private static Dictionary<string, int> Snapshot(MemoryKeyValueStore store) => new(store.Ints);
}
