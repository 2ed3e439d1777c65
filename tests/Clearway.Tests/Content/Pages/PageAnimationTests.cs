/*
 * Plays the page animations in a full PageScene and reads the result from what they drive: overlay
 * alpha, local scale and group alpha. Each test opens its own scene, starts an animation through
 * the manager, an Animator or a page's activation, and moves time on with the harness. Values are
 * sampled at set moments, so the waits are tied to the lengths of the clips, and a slower or
 * longer clip can fail a test though it still ends in the right place.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Pages;

/// <summary>Every state and trigger the game plays has a clip that shows, and ends where the page should rest.</summary>
public sealed class PageAnimationTests
{
    public static TheoryData<string> PlayedStates => ["flash", "fadeIn", "out of balls pop", "gem rush pop"];

    /// <summary>
    /// The label selects the row of the switch, and its last arm takes whatever is left, so a new
    /// label without an arm of its own would test the diamond pop again.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedStates))]
    public void A_played_state_changes_the_picture_and_settles(string which)
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.pages.gamePlayPage.SetActive(true);
        s.pages.gemRushPage.SetActive(true);
        // The scene loads under a nearly opaque overlay that clears within half a second. Without
        // this wait the fadeIn case would not start from its rest value of 0.
        s.harness.StepFor(0.6f);
        // measure is a function, so each call reads the current picture. rest and settled differ
        // only for fadeIn, which starts clear and must stay opaque at 1; the others return to
        // where they began.
        var (anim, state, measure, rest, settled) = which switch
        {
            "flash" => (s.manager.flashAnim, "flash", (Func<float>)(() => s.pages.flashOverlay.color.a), 0f, 0f),
            "fadeIn" => (s.manager.fadeOutAnim, "fadeIn", () => s.pages.fadeOverlay.color.a, 0f, 1f),
            "out of balls pop" => (s.manager.outOfBallsAnim, "pop", () => s.pages.ballsCounter.transform.localScale.X, 1f, 1f),
            _ => (s.manager.diamondPopAnim, "pop", () => PageScene.Find(s.pages.gemRushPage, "Diamond").transform.localScale.X, 1f, 1f),
        };
        Assert.Equal(rest, measure(), 3);

        anim.Play(state, 0, 0f);
        s.harness.StepFor(0.1f);
        Assert.True(MathF.Abs(measure() - rest) > 0.05f, $"\"{state}\" shows at once");

        s.harness.StepFor(1.5f);
        Assert.Equal(settled, measure(), 3);
        Assert.Empty(s.harness.errors);
    }

    [Theory]
    [InlineData("Score")]
    [InlineData("DiamondCounter")]
    public void A_counter_pops_when_its_figure_changes_but_not_when_the_scene_starts(string counter)
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.StartLevel();
        var pill = PageScene.Find(s.pages.canvas.gameObject, counter).transform;
        // Long enough for a pop to show, had filling in the opening figures set one off.
        s.harness.StepFor(0.3f);
        Assert.Equal(1f, pill.localScale.X);

        // Both figures change in each run, so the same steps serve either counter. The pop must be
        // past 1.1 after 0.12 s and back at 1 after 0.42 s.
        s.manager.plusScoreIndic(1, false);
        s.manager.plusDiamondIndic(1, Vec3.Zero);
        s.harness.StepFor(0.12f);
        Assert.True(pill.localScale.X > 1.1f);
        s.harness.StepFor(0.3f);
        Assert.Equal(1f, pill.localScale.X, 3);
    }

    [Fact]
    public void Every_scene_load_comes_out_of_the_fade()
    {
        using var s = new PageScene(store: PageScene.Returning());
        Assert.True(s.pages.fadeOverlay.color.a > 0.8f);
        s.harness.StepFor(0.5f);
        Assert.Equal(0f, s.pages.fadeOverlay.color.a, 3);
    }

    /// <summary>
    /// These are names of _Manager fields, looked up by reflection, so renaming a field breaks the
    /// test at run time and not at compile time.
    /// </summary>
    public static TheoryData<string> NextButtons => ["nextButtonAnim_lc", "nextButtonAnim_lf", "nextButtonAnim_gr"];

    [Theory]
    [MemberData(nameof(NextButtons))]
    public void A_next_button_is_hidden_and_unpressable_until_open_then_pops_in_and_breathes(string field)
    {
        using var s = new PageScene(store: PageScene.Returning());
        var anim = (Animator)typeof(_Manager).GetField(field)!.GetValue(s.manager)!;
        var button = anim.GetComponent<UiButton>()!;
        // The page is found by going up two parents, so the button must stay exactly two levels
        // below it.
        var page = anim.transform.parent!.parent!.gameObject;
        page.SetActive(true);
        s.harness.StepFor(0.5f);

        Assert.Equal(0f, anim.transform.localScale.X);
        Assert.Null(s.ButtonUnder(button));

        anim.SetTrigger("open");
        s.harness.Step();
        Assert.Same(button, s.ButtonUnder(button));
        s.harness.StepFor(0.2f);
        Assert.True(anim.transform.localScale.X > 1f, "it overshoots as it pops in");
        // Lets the pop-in finish, so that its overshoot does not count towards the sizes sampled
        // next.
        s.harness.StepFor(0.3f);

        var sizes = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            s.harness.Step();
            sizes.Add(anim.transform.localScale.X);
        }

        // A button standing still at exactly 1 would pass both range checks; only the minimum
        // spread of 0.04 proves that it moves.
        Assert.InRange(sizes.Min(), 0.93f, 1f);
        Assert.InRange(sizes.Max(), 1f, 1.07f);
        Assert.True(sizes.Max() - sizes.Min() > 0.04f, "it keeps breathing while it waits");
    }

    [Fact]
    public void The_level_complete_caption_bursts_in_and_fades_away_by_itself()
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.StartLevel();
        s.manager.YAY();
        var group = s.pages.levelCompleteIndicPage.GetComponent<UiGroup>()!;
        s.harness.StepFor(0.5f);
        Assert.Equal(1f, group.alpha, 3);
        s.harness.StepFor(2.5f);
        Assert.Equal(0f, group.alpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Past_the_finish_line_the_bars_and_the_ball_count_fade_out_while_the_play_page_stays(bool gemRush)
    {
        var store = PageScene.Returning();
        if (gemRush)
        {
            // A fill of 100 makes the level start as a gem rush, which has its own page and a
            // single counter to fade.
            store.SetInt("currentDiamondFill", 100);
        }

        using var s = new PageScene(store: store);
        s.StartLevel();
        var faded = gemRush
            ? new[] { PageScene.Find(s.pages.gemRushPage, "RushCounter").GetComponent<UiGroup>()! }
            : [s.pages.progressBar.gameObject.GetComponent<UiGroup>()!, s.pages.ballsCounter.gameObject.GetComponent<UiGroup>()!];
        var page = gemRush ? s.pages.gemRushPage : s.pages.gamePlayPage;
        s.harness.StepFor(0.5f);
        Assert.All(faded, g => Assert.Equal(1f, g.alpha));

        s.manager.YAY();
        s.harness.StepFor(0.1f);
        // A value strictly between the ends shows a gradual fade; switching the groups off at once
        // would give 0 here.
        Assert.All(faded, g => Assert.InRange(g.alpha, 0.05f, 0.95f));
        s.harness.StepFor(0.5f);
        Assert.All(faded, g => Assert.Equal(0f, g.alpha));
        Assert.True(page.activeSelf);
    }

    public static TheoryData<string> EndPages => ["failed", "finished", "gem rush completed"];

    [Theory]
    [MemberData(nameof(EndPages))]
    public void An_end_page_opening_under_the_finish_caption_takes_its_place(string which)
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.StartLevel();
        s.manager.YAY();
        s.harness.StepFor(0.5f);
        // Half a second in, the caption is still active, so its disappearance one step after the
        // page opens is due to the page and not to its own fade.
        Assert.True(s.pages.levelCompleteIndicPage.activeSelf);

        var page = which switch
        {
            "failed" => s.pages.levelFailedPage,
            "finished" => s.pages.levelFinishedPage,
            _ => s.pages.rushCompletedPage,
        };
        page.SetActive(true);
        s.harness.Step();
        Assert.False(s.pages.levelCompleteIndicPage.activeSelf);
    }
}
