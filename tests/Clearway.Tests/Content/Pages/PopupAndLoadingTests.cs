/*
 * Drives the game's short-lived effects through PageScene: a test calls the manager directly,
 * picks the spawned object out of the world by name, then steps frames to see it appear and
 * retire. The plus texts are judged by their projection through the main camera, so a text that
 * travels with the runner still counts as standing still. The last test starts the loading scene
 * by hand and samples its bar until the game scene is active.
 */
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Pages;

/// <summary>The floating plus texts, the pick-up bursts and the loading scene.</summary>
public sealed class PopupAndLoadingTests
{
    /// <summary>
    /// The text stays put on screen while the camera moves on, so its place is compared in pixels,
    /// not in world units.
    /// </summary>
    [Theory]
    [InlineData("ScorePlusIndicator")]
    [InlineData("DiamondPlusIndicator")]
    public void A_plus_text_shows_on_the_spot_the_manager_chose_in_front_of_the_course_and_then_retires(string template)
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.StartLevel();
        var camera = Camera.MainOf(s.world)!;
        if (template == "ScorePlusIndicator")
        {
            s.manager.plusScoreIndic(1, false);
        }
        else
        {
            s.manager.plusDiamondIndic(1, s.parts.world.player.transform.position);
        }

        // The name alone could match an inactive object too; the filter keeps to active ones and
        // takes the last.
        var copy = s.world.Objects.Last(o => o.name == template && o.activeSelf);
        var text = copy.GetComponentInChildren<TextMesh3D>(true)!;
        // Taken before any frame runs, as the baseline for both later position checks.
        var spot = camera.WorldToScreenPoint(copy.transform.position);
        Assert.Equal("+1", text.text);

        s.harness.Step(2);
        Assert.True(text.isActiveAndEnabled && text.color.a > 0.9f, "the text shows");
        var now = camera.WorldToScreenPoint(copy.transform.position);
        Assert.InRange(Vec2.Distance(new Vec2(now.X, now.Y), new Vec2(spot.X, spot.Y)), 0f, 1f);

        // Nearer than the runner, so neither the sea nor the course can hide it, and it rides with the camera.
        var ahead = Vec3.Dot(copy.transform.position - camera.transform.position, camera.transform.forward);
        // The dot product with the camera's forward gives depth along the view; below the near
        // plane the text would be clipped away.
        var runnerAhead = Vec3.Dot(s.parts.world.player.transform.position - camera.transform.position, camera.transform.forward);
        Assert.InRange(ahead, camera.nearClipPlane, runnerAhead);
        var cameraZ = camera.transform.position.Z;
        s.harness.StepFor(0.3f);
        // Without real camera movement, the check below would also pass for a text fixed in the
        // world.
        Assert.True(camera.transform.position.Z > cameraZ + 2f, "the camera runs on with the runner");
        Assert.InRange(Vec2.Distance(ToScreen(camera, copy), new Vec2(spot.X, spot.Y)), 0f, 1f);

        s.harness.StepFor(0.8f);
        Assert.False(copy.activeInHierarchy);
    }

    /// <summary>
    /// The values sit on both sides of the switch: 99 still gives the small burst, 100 the big one.
    /// </summary>
    [Theory]
    [InlineData(1, "diamondBurst")]
    [InlineData(99, "diamondBurst")]
    [InlineData(100, "diamondNBigBurst")]
    public void A_pick_up_bursts_where_the_diamond_was_and_the_burst_retires(int value, string burst)
    {
        using var s = new PageScene(store: PageScene.Returning());
        var at = new Vec3(1f, 2f, 30f);
        s.manager.plusDiamondIndic(value, at);
        // Accepts either burst name, so a wrong choice fails on the name instead of finding
        // nothing.
        var copy = s.world.Objects.Last(o => o.name is "diamondBurst" or "diamondNBigBurst" && o.activeSelf);
        Assert.Equal(burst, copy.name);
        Assert.Equal(at, copy.transform.position);

        s.harness.Step(3);
        var particles = copy.GetComponent<ParticleSystem>()!;
        Assert.True(particles.particleCount > 0);
        // Single gems may fall; only their mean vertical speed must be upward.
        Assert.True(particles.particles.ToArray().Average(p => p.velocity.Y) > 0f, "the gems spring up");
        s.harness.StepFor(2f);
        Assert.False(copy.activeInHierarchy);
    }

    [Fact]
    public void The_loading_scene_fills_its_bar_then_opens_the_game_scene()
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.world.LoadScene(GameContent.LoadingSceneIndex);
        s.harness.Step();
        var bar = s.world.FindObjectOfType<SceneLoader>()!.looadingImage;
        Assert.Equal(ImageFillMethod.Horizontal, bar.fillMethod);
        Assert.NotNull(Camera.MainOf(s.world));

        var fills = new List<float>();
        // The condition also records the fill at each check, before it looks at the scene index,
        // so the list ends with the bar's value at the switch.
        Assert.True(s.harness.StepUntil(
            () =>
            {
                fills.Add(bar.fillAmount);
                return s.world.activeSceneIndex == GameContent.GameSceneIndex;
            },
            2.5f));
        // Equal to its own sorted copy means the fill never went back.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(1f, fills[^1], 3);
        Assert.True(s.pages.startPage.activeSelf);
    }

    private static Vec2 ToScreen(Camera camera, GameObject go)
    {
        var p = camera.WorldToScreenPoint(go.transform.position);
        return new Vec2(p.X, p.Y);
    }
}
