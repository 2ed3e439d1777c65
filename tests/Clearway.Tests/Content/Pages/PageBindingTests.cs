/*
 * Drives the pages as a player would, by tapping at a button's place on the screen, and checks
 * what follows in the manager, the settings store, the recorded haptics and the visible pages.
 * ButtonUnder asks the UI's hit test which button a pointer would reach, so a null there means the
 * button cannot be pressed at that moment. Reloads are recognised by s.manager becoming a
 * different object, which is why tests keep the old reference before they wait.
 */
using System.Reflection;
using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Pages;

/// <summary>The pages' controls, reached through the pointer and the UI's hit test, call what they are bound to.</summary>
public sealed class PageBindingTests
{
    [Fact]
    public void Every_interface_field_of_the_manager_and_the_runner_marker_is_filled()
    {
        using var s = new PageScene(store: PageScene.Returning());
        var uiTypes = new[] { typeof(UiText), typeof(UiImage), typeof(Animator), typeof(GameObject), typeof(Template), typeof(Sprite) };
        // Only fields whose declared type is exactly one in the list are looked at; an array of
        // images, for example, is passed over.
        var empty = typeof(_Manager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => uiTypes.Contains(f.FieldType) && f.GetValue(s.manager) is null)
            .Select(f => f.Name)
            .ToList();

        Assert.Empty(empty);
        var player = s.parts.world.player;
        Assert.Same(s.pages.progressBar.transform, player.playerRect.transform.parent);
        // The value named playerRectRightEnd has to be the smaller of the two.
        Assert.True(player.playerRectRightEnd < player.playerRectLeftEnd, "the marker starts on the left of the bar and ends on the right");
        Assert.Empty(s.harness.errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_button_starts_the_level_and_shows_its_play_page_without_throwing_a_ball(bool gemRush)
    {
        var store = PageScene.Returning();
        if (gemRush)
        {
            // This fill turns the coming level into a gem rush, so the button must open the other
            // play page.
            store.SetInt("currentDiamondFill", 100);
        }

        using var s = new PageScene(store: store);
        var startZ = s.parts.world.player.transform.position.Z;

        s.Tap(s.pages.startButton);

        Assert.False(s.pages.startPage.activeSelf);
        Assert.Equal(!gemRush, s.pages.gamePlayPage.activeSelf);
        Assert.Equal(gemRush, s.pages.gemRushPage.activeSelf);
        Assert.True(s.manager.canThrowBall);
        // Throwing is already allowed at this point, so the tap that started the level must not be
        // taken for a throw as well.
        Assert.Equal(0, s.manager.ballsUsed);
        Assert.Single(((RecordingHaptics)s.world.GetService<IHaptics>()!).Played, p => p.Preset == HapticPreset.SoftImpact);
        s.harness.StepFor(0.5f);
        Assert.True(s.parts.world.player.transform.position.Z > startZ + 3f, "the runner is on its way");
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void Each_switch_turns_its_setting_off_and_on_again(string which)
    {
        using var s = new PageScene(store: PageScene.Returning());
        var sound = which == "sound";
        var button = sound ? s.pages.soundButton : s.pages.vibrationButton;
        var image = sound ? s.manager.soundImage : s.manager.vibrationImage;
        var key = sound ? "sound_on" : "vibration_on";
        var haptics = (RecordingHaptics)s.world.GetService<IHaptics>()!;
        // Evaluated anew at each call. Sound is judged by the listener's volume and vibration by
        // the haptics service, so the check covers the effect and not just the stored setting.
        bool Heard() => sound ? s.world.audioListenerVolume > 0f : haptics.Enabled;

        Assert.Same(button.gameObject, image.gameObject);
        Assert.True(Heard());

        // Every press is felt, except the one that switches vibration off.
        s.Tap(button);
        // The default of -1 tells a key that was never written from one written as 0.
        Assert.Equal(0, s.store.GetInt(key, -1));
        Assert.Same(sound ? s.manager.soundOff : s.manager.vibrationOff, image.sprite);
        Assert.False(Heard());
        // Switching sound off is felt, giving 1, while switching vibration off silences its own
        // press, giving 0. After the second tap each count is one higher, because vibration is on
        // again by the time that press is felt.
        Assert.Equal(sound ? 1 : 0, haptics.Played.Count(p => p.Preset == HapticPreset.SoftImpact));

        s.Tap(button);
        Assert.Equal(1, s.store.GetInt(key, -1));
        Assert.Same(sound ? s.manager.soundOn : s.manager.vibrationOn, image.sprite);
        Assert.True(Heard());
        Assert.Equal(sound ? 2 : 1, haptics.Played.Count(p => p.Preset == HapticPreset.SoftImpact));
        Assert.True(s.pages.startPage.activeSelf, "the switches do not start the level");
    }

    [Fact]
    public void The_first_run_hint_shows_while_the_start_page_waits_and_makes_way_as_the_run_starts()
    {
        // An empty store stands for a first run, which is what brings up the hint; the Returning
        // store suppresses it.
        using var s = new PageScene();
        Assert.True(s.pages.tutorial.activeInHierarchy);
        s.harness.StepFor(1f);
        Assert.True(s.pages.tutorial.activeInHierarchy, "a hesitant player still sees it on the start page");

        // Over the course ahead it would hide the blocks the player must aim at.
        s.StartLevel();
        Assert.False(s.pages.tutorial.activeInHierarchy);
    }

    [Fact]
    public void The_first_run_hint_goes_when_the_level_ends_without_a_throw_and_a_returning_player_never_sees_it()
    {
        using var first = new PageScene();
        first.StartLevel();
        // StepUntil gives up after 20 seconds and returns false, so a runner that never hits a
        // block fails here instead of running on for ever.
        Assert.True(first.harness.StepUntil(() => first.pages.levelFailedPage.activeSelf, 20f), "the runner runs into the first block");
        Assert.False(first.pages.tutorial.activeInHierarchy);

        // A finish without a throw keeps throwing allowed on the bonus run; the hint still makes way for the caption.
        using var finisher = new PageScene();
        finisher.StartLevel();
        finisher.manager.YAY();
        finisher.harness.Step();
        Assert.False(finisher.pages.tutorial.activeInHierarchy);

        using var returning = new PageScene(store: PageScene.Returning());
        returning.StartLevel();
        returning.harness.StepFor(0.5f);
        Assert.False(returning.pages.tutorial.activeInHierarchy);
    }

    [Theory]
    [InlineData("RETRY")]
    [InlineData("round icon")]
    public void The_retry_button_opens_with_its_page_fades_out_and_reloads_the_level_once(string pressed)
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.StartLevel();
        Assert.True(s.harness.StepUntil(() => s.pages.levelFailedPage.activeSelf, 20f));
        var retry = s.pages.retryButton;
        s.harness.StepFor(0.5f);
        Assert.Same(retry, s.ButtonUnder(retry));

        // Kept to recognise the reload, which brings a new manager.
        var before = s.manager;
        var emblem = PageScene.Find(s.pages.levelFailedPage, "Emblem").GetComponent<UiButton>()!;
        s.Tap(pressed == "RETRY" ? retry : emblem);
        // The button must stop responding at once, since a second press during the fade could ask
        // for another reload.
        Assert.Null(s.ButtonUnder(retry));
        s.harness.StepFor(0.4f);
        Assert.True(s.pages.fadeOverlay.color.a > 0.8f, "the screen has faded out");

        // With the 0.4 s above, the reload must have happened 0.7 s after the tap.
        s.harness.StepFor(0.3f);
        Assert.NotSame(before, s.manager);
        Assert.True(s.pages.startPage.activeSelf);
        // Failing must not advance the level. The check passes both for a stored 0 and for a key
        // never written.
        Assert.Equal(0, s.store.GetInt("currentLevel", 0));
    }

    public static TheoryData<bool> Endings => [false, true];

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_continue_button_waits_for_its_page_then_flies_the_reward_from_its_figure_to_the_counter(bool gemRush)
    {
        var store = PageScene.Returning();
        if (gemRush)
        {
            store.SetInt("currentDiamondFill", 100);
        }

        // The page opens as if the runner had just come to rest: the camera stands still under the flight.
        using var s = new PageScene(store: store);
        s.manager.diamondRushColleced = gemRush ? 30 : 0;
        s.manager.levelFinishedPageActivate();
        var button = gemRush ? s.pages.collectButton : s.pages.continueButton;
        var page = gemRush ? s.pages.rushCompletedPage : s.pages.levelFinishedPage;
        var burst = s.pages.diamondBurst;
        var source = gemRush ? burst.winDiamondsRushPos : burst.winDiamondsPos;
        Assert.True(page.activeSelf);

        // The finished page's button opens once its gem-rush bar has moved (0.9 s); the gem-rush one at once.
        s.harness.StepFor(0.3f);
        // At 0.3 s the gem-rush button must be reachable and the other must not, so the expected
        // answer is gemRush itself. The next wait brings the time to 1.1 s, past the 0.9 s of the
        // bar.
        Assert.Equal(gemRush, ReferenceEquals(button, s.ButtonUnder(button)));
        s.harness.StepFor(0.8f);
        Assert.Same(button, s.ButtonUnder(button));

        // Read before the tap, yet compared with the counter's text after the landing: the reward
        // is already in the balance, and the flight only brings the displayed figure up to it.
        var balance = s.manager.diamonds;
        var counter = burst.diamondsPos.screenPosition;
        var camera = Camera.MainOf(s.world)!;
        // Turns the jitter, given in world units, into a distance on the screen. The point 10
        // units in front of the camera behind the figure is moved by the largest offset, (2, 1),
        // and projected back; how far it moved is the greatest distance a diamond may start from
        // the figure.
        var anchor = camera.ScreenToWorldPoint(new Vec3(source.screenPosition, 10f));
        var jitter = Vec2.Distance(source.screenPosition, Flat(camera.WorldToScreenPoint(anchor + new Vec3(2f, 1f, 0f))));
        s.Tap(button);
        Assert.Null(s.ButtonUnder(button));
        var flying = FlyingDiamonds(s);
        Assert.NotEmpty(flying);

        // Within the start jitter (2 world units across, 1 up or down, 10 units in front of the camera) of the figure.
        var from = flying[0].GetComponent<UiRect>()!.screenPosition;
        Assert.InRange(Vec2.Distance(from, source.screenPosition), 0f, jitter + 1f);

        s.harness.StepFor(0.9f);
        // A diamond that arrives is deactivated where it landed and stays a child of the burst, so
        // its final position can still be compared with the counter.
        var landed = FlyingDiamonds(s).Where(d => !d.activeSelf).ToList();
        Assert.NotEmpty(landed);
        Assert.InRange(Vec2.Distance(landed[0].GetComponent<UiRect>()!.screenPosition, counter), 0f, 2f);
        Assert.Equal(balance.ToString(), s.manager.diamondIndicatorText.text);

        var scene = s.manager;
        s.harness.StepFor(1.4f);
        // By now 2.3 s have passed since the tap, and the scene must have been reloaded.
        Assert.NotSame(scene, s.manager);
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns, leaving the two screen coordinates.
    /// </summary>
    private static Vec2 Flat(Vec3 v) => new(v.X, v.Y);

    /// <summary>
    /// Picks out the diamonds by object name, so the string must match the spelling used where they
    /// are made. Inactive children are included, which the search for landed diamonds relies on.
    /// </summary>
    private static List<GameObject> FlyingDiamonds(PageScene s) =>
        [.. s.pages.diamondBurst.transform.Children.Select(c => c.gameObject).Where(g => g.name == "diamiondImageUI")];
}
