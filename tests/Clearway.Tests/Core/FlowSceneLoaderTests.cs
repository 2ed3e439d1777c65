/*
 * Checks the loading scene's bar: how fast it fills, the frame in which it asks for scene 1, and
 * that it asks once. The tests register a "Loading" and a "Game" scene on a headless harness, load
 * the first and step frames by hand. The load itself already runs one frame of the loader, so the
 * step counts here are one lower than the number of loader updates.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Tests.Core;

public sealed class FlowSceneLoaderTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.25f)]
    public void The_bar_starts_the_load_of_scene_1_in_the_first_frame_its_progress_passes_1(float frameTime)
    {
        using var h = new HeadlessHarness(frameTime: frameTime);
        var gameBuilds = 0;
        h.AddScene("Loading", w => MakeLoader(w));
        h.AddScene("Game", _ => gameBuilds++);
        h.Load(0);

        // The loader's own sum, kept the same way, says which frame passes 1.
        var expected = frameTime * 0.6f;
        var frames = 1;
        while (!(expected > 1f))
        {
            expected += frameTime * 0.6f;
            frames++;
        }

        // The load frame of the loading scene ran the loader once already.
        h.Step(frames - 2);
        Assert.False(h.world.isSceneLoadPending);
        Assert.Equal(0, gameBuilds);

        h.Step();
        Assert.True(h.world.isSceneLoadPending);

        // A requested load is carried out in the following frame, so the game scene is built one
        // step after the request.
        h.Step();
        Assert.Equal(1, h.world.activeSceneIndex);
        Assert.Equal(1, gameBuilds);
    }

    [Fact]
    public void A_bar_that_outlives_its_scene_keeps_filling_but_never_loads_again()
    {
        using var h = new HeadlessHarness();
        SceneLoader? kept = null;
        var gameBuilds = 0;
        h.AddScene("Loading", w =>
        {
            kept = MakeLoader(w);
            w.DontDestroyOnLoad(kept.gameObject);
        });
        h.AddScene("Game", _ => gameBuilds++);
        h.Load(0);

        // Five seconds at 0.6 per second is a sum of 3, well past the threshold, so a loader that
        // asked again would raise the build count.
        h.StepFor(5f);

        Assert.Equal(1, gameBuilds);
        Assert.Equal(1, h.world.activeSceneIndex);
        Assert.False(h.world.isSceneLoadPending);
        Assert.Equal(1f, kept!.looadingImage.fillAmount);
    }

    [Fact]
    public void The_bar_shows_the_progress_at_the_loading_rate()
    {
        using var h = new HeadlessHarness(frameTime: 0.1f);
        SceneLoader? loader = null;
        h.AddScene("Loading", w => loader = MakeLoader(w));
        h.AddScene("Game", _ => { });
        h.Load(0);

        // The load frame and four steps make five updates of 0.1 s, and 5 * 0.1 * 0.6 = 0.3.
        h.Step(4);

        Assert.Equal(0.3f, loader!.looadingImage.fillAmount, 4);
    }

    /// <summary>
    /// The loader sits on the canvas and the bar is its child, so keeping the loader's object
    /// across a load keeps the bar too.
    /// </summary>
    private static SceneLoader MakeLoader(GameWorld w)
    {
        var canvas = new GameObject("Canvas", w);
        canvas.AddComponent<Canvas>();
        var bar = new GameObject("bar", w);
        bar.transform.SetParent(canvas.transform);
        var image = bar.AddComponent<UiImage>();
        image.fillMethod = ImageFillMethod.Horizontal;
        image.fillAmount = 0f;
        var loader = canvas.AddComponent<SceneLoader>();
        loader.looadingImage = image;
        return loader;
    }
}
