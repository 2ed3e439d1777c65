/*
 * Checks what the manager does when score or diamonds are gained: the counters, the saved balance,
 * the floating texts and the bursts. Each test starts a fixture through StartNumbered or
 * StartRush, which fill a memory store before the scene starts, so the save decides which kind of
 * level runs. It then calls the manager directly and looks for the spawned copies by name.
 * ViewportOf turns a copy's world position into a place on the screen, so the position checks hold
 * for any camera position.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Logging;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Rewards;

/// <summary>Floating plus texts, the score and diamond counters, pick-up bursts, and the gem-rush count.</summary>
public sealed class PopupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_score_pop_ups_in_one_frame_add_both_and_float_two_texts_at_their_own_spots_upper_left(bool special)
    {
        using var game = StartNumbered();
        var m = game.manager;

        m.plusScoreIndic(1, special);
        m.plusScoreIndic(1, special);

        Assert.Equal("2", m.scoreIndicator.text);
        // Both calls come before any step, so two separate copies must exist; a single text that
        // was reused or merged into "+2" would fail here.
        var texts = game.scene.CopiesNamed("ScorePlusIndicator");
        Assert.Equal(2, texts.Count);
        foreach (var text in texts)
        {
            Assert.Same(game.scene.respawn.transform, text.transform.parent);
            var mesh = text.GetComponent<TextMesh3D>()!;
            Assert.Equal("+1", mesh.text);
            Assert.Equal(special ? Color.yellow : Color.white, mesh.color);
            var (u, v, depth) = ViewportOf(game, text);
            // The ranges are fractions of the view, from 0.05 to 0.2 across and 0.65 to 0.9 up,
            // widened by 0.001 for rounding in the projection.
            Assert.InRange(u, 0.05f - 1e-3f, 0.2f + 1e-3f);
            Assert.InRange(v, 0.65f - 1e-3f, 0.9f + 1e-3f);
            Assert.Equal(400f, depth, 1);
        }

        // Equal positions would hide one text behind the other, so the two spots must differ even
        // within one frame.
        Assert.NotEqual(texts[0].transform.position, texts[1].transform.position);
    }

    [Fact]
    public void A_score_pop_up_stays_at_its_spot_of_the_view_wherever_the_camera_is()
    {
        using var game = StartNumbered();
        // With following off, the camera stays where the next line puts it, far from its usual
        // place, and a text placed at fixed world coordinates would miss the view range.
        game.scene.cameraFollow!.enabled = false;
        game.scene.camera!.transform.position = new Vec3(0f, 9f, 250f);

        game.manager.plusScoreIndic(3, false);

        var text = Assert.Single(game.scene.CopiesNamed("ScorePlusIndicator"));
        Assert.Equal("+3", text.GetComponent<TextMesh3D>()!.text);
        Assert.Equal("3", game.manager.scoreIndicator.text);
        var (u, _, depth) = ViewportOf(game, text);
        Assert.InRange(u, 0.05f - 1e-3f, 0.2f + 1e-3f);
        Assert.Equal(400f, depth, 1);
    }

    /// <summary>
    /// 99 and 100 sit on either side of the limit for the big burst; 1 and 250 are well inside each
    /// range.
    /// </summary>
    [Theory]
    [InlineData(1, "diamondBurst")]
    [InlineData(99, "diamondBurst")]
    [InlineData(100, "diamondNBigBurst")]
    [InlineData(250, "diamondNBigBurst")]
    public void A_pick_up_in_a_numbered_level_is_saved_at_once_with_a_plus_text_upper_right_and_a_burst_by_its_size(int value, string burst)
    {
        var smallTurn = Rotations.Euler(-90f, 0f, 0f);
        using var game = StartNumbered(diamonds: 40, configure: s =>
        {
            // Distinct rotations show which template's rotation the burst takes.
            s.manager.diamondBurst = Effect("diamondBurst", smallTurn);
            s.manager.diamondNBigBurst = Effect("diamondNBigBurst", Rotations.Euler(0f, 45f, 0f));
        });
        var m = game.manager;
        var at = new Vec3(1.2f, 1.5f, 42f);

        m.plusDiamondIndic(value, at);

        Assert.Equal(40 + value, m.diamonds);
        // The default of -1 keeps a missing key from passing as a saved balance. No frame is
        // stepped before this read, so the save must happen inside the call.
        Assert.Equal(40 + value, game.store.GetInt("diamonds", -1));
        Assert.Equal((40 + value).ToString(), m.diamondIndicatorText.text);

        var text = Assert.Single(game.scene.CopiesNamed("DiamondPlusIndicator"));
        Assert.Same(game.scene.respawn.transform, text.transform.parent);
        Assert.Equal("+" + value, text.GetComponent<TextMesh3D>()!.text);
        var (u, v, depth) = ViewportOf(game, text);
        Assert.Equal(0.9f, u, 3);
        Assert.InRange(v, 0.85f - 1e-3f, 0.9f + 1e-3f);
        Assert.Equal(400f, depth, 1);

        var effect = Assert.Single(game.scene.CopiesNamed(burst));
        Assert.Empty(game.scene.CopiesNamed(burst == "diamondBurst" ? "diamondNBigBurst" : "diamondBurst"));
        Assert.Same(game.scene.respawn.transform, effect.transform.parent);
        AssertNear(at, effect.transform.position);
        // A quaternion and its negative are the same turn, hence the absolute value. 0.9999 allows
        // about 1.6 degrees, while the big template's own 45 degree turn would give only about
        // 0.65.
        Assert.True(MathF.Abs(Quat.Dot(smallTurn, effect.transform.rotation)) > 0.9999f, "both bursts take the small burst's rotation");
    }

    [Fact]
    public void A_gem_rush_pick_up_is_only_counted_and_the_bar_follows_it()
    {
        using var game = StartRush(diamonds: 40);
        var m = game.manager;
        var at = new Vec3(0f, 2.8f, 20f);

        m.plusDiamondIndic(1, at);

        // The balance of 40 must stay as it is in memory, in the store and on the label, because
        // in a gem rush the pick-up goes to the rush count alone.
        Assert.Equal(40, m.diamonds);
        Assert.Equal(40, game.store.GetInt("diamonds", -1));
        Assert.Equal("40", m.diamondIndicatorText.text);
        Assert.Equal(1, m.diamondRushColleced);
        Assert.Equal("1/205", m.diamondRushTotalIndicator.text);
        Assert.True(m.diamondPopAnim.IsInState("pop"));
        Assert.Contains(game.harness.logs.Lines, l => l is (LogLevel.Info, "HHHHHH"));
        Assert.Empty(game.scene.CopiesNamed("DiamondPlusIndicator"));
        Assert.Single(game.scene.CopiesNamed("diamondBurst"));

        // A value of 100 reaches the big burst here too, and the count adds up to 1 + 100 = 101.
        m.plusDiamondIndic(100, at);
        Assert.Equal("101/205", m.diamondRushTotalIndicator.text);
        Assert.Single(game.scene.CopiesNamed("diamondNBigBurst"));
        // Half a second outlasts the bar's 0.4 s easing, so the fill has settled at 101/205, about
        // 0.493.
        game.StepFor(0.5f);
        Assert.Equal(101f / 205f, m.diamondRushFillAmount.fillAmount, 4);
        Assert.Equal(40, game.store.GetInt("diamonds", -1));
    }

    [Fact]
    public void A_gem_rush_pick_up_while_the_bar_eases_restarts_the_easing_from_where_the_bar_is()
    {
        using var game = StartRush();
        var m = game.manager;
        var bar = m.diamondRushFillAmount;

        m.plusDiamondIndic(100, Vec3.Zero);
        game.StepFor(0.2f);
        var partway = bar.fillAmount;
        // Proves the bar is really between its ends (the first goal is 100/205, about 0.488);
        // otherwise the restart below would show nothing.
        Assert.InRange(partway, 0.01f, (100f / 205f) - 0.01f);

        m.plusDiamondIndic(100, Vec3.Zero);
        game.Step();
        // One frame may move the bar only a little from where it was. A restart from zero would
        // fall below the range and a jump to the first goal would overshoot it.
        Assert.InRange(bar.fillAmount, partway, partway + 0.02f);

        // Now a little over 0.3 s into the second easing but more than 0.5 s after the first
        // pick-up, so an easing still timed from the first one would already be full. The next
        // 0.15 s takes it past 0.4 s, to 200/205.
        game.StepFor(0.3f);
        Assert.True(bar.fillAmount < 200f / 205f, "the second easing runs its own 0.4 s");
        game.StepFor(0.15f);
        Assert.Equal(200f / 205f, bar.fillAmount, 4);
    }

    [Fact]
    public void The_flash_restarts_from_its_beginning_and_the_finish_shows_the_level_complete_indicator()
    {
        using var game = StartNumbered();
        var m = game.manager;

        m.flash();
        game.StepFor(0.1f);
        var into = m.flashAnim.normalizedTime;
        m.flash();

        // The first flash must have moved on, or the zero checked below would not prove a restart.
        // No step follows the second call, so that zero is exact.
        Assert.True(into > 0.2f);
        Assert.True(m.flashAnim.IsInState("flash"));
        Assert.Equal(0f, m.flashAnim.normalizedTime);

        m.YAY();
        Assert.True(m.levelCompleteIndicPage.activeSelf);
    }

    /// <summary>
    /// Starts the scene in a numbered level with the given balance. The store is filled before
    /// Start, and configure lets a test swap templates on the scene. The caller disposes the
    /// fixture.
    /// </summary>
    private static GameSceneFixture StartNumbered(int diamonds = 0, Action<GameScene>? configure = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("diamonds", diamonds);
        return new GameSceneFixture(new GameSceneOptions { configure = configure }, store).Start();
    }

    private static GameSceneFixture StartRush(int diamonds = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("diamonds", diamonds);
        // This entry is the only difference from the save of StartNumbered, and it makes the scene
        // open as a gem rush. The check below stops a test early if the rush did not begin, before
        // its own results could mislead.
        store.SetInt("currentDiamondFill", 100);
        var game = new GameSceneFixture(store: store).Start();
        Assert.Equal("0/205", game.manager.diamondRushTotalIndicator.text);
        return game;
    }

    /// <summary>
    /// The created object bears the template's name, so CopiesNamed can tell one burst from the
    /// other.
    /// </summary>
    private static Template Effect(string name, Quat rotation) =>
        new(name, world => new GameObject(name, world), rotation);

    /// <summary>
    /// Projects the object to screen pixels through the main camera, then scales them to fractions
    /// of the view; depth is the distance in front of the camera. The world must have a main
    /// camera.
    /// </summary>
    private static (float U, float V, float Depth) ViewportOf(GameSceneFixture game, GameObject go)
    {
        var camera = Camera.MainOf(game.world)!;
        var screen = camera.WorldToScreenPoint(go.transform.position);
        var viewport = camera.ScreenToViewportPoint(screen);
        return (viewport.X, viewport.Y, viewport.Z);
    }

    private static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
