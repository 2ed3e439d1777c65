/*
 * Starts the shared scene fixture with pieces switched on or off and runs it for a second, then
 * reloads it and compares the new build with the old one.
 */
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Fixtures;

/// <summary>The shared test scene starts cleanly, whole or with pieces left out, and rebuilds on every reload.</summary>
public sealed class GameSceneFixtureTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void TheSceneStartsAndRuns_WithoutAnError(bool runner, bool camera, bool services)
    {
        using var game = new GameSceneFixture(new GameSceneOptions { withRunner = runner, withCamera = camera, withServices = services }).Start();

        game.StepFor(1f);

        Assert.Empty(game.harness.errors);
        Assert.Equal(GameSceneFixture.GameSceneIndex, game.world.activeSceneIndex);
        Assert.Equal(runner, game.scene.player is not null);
        Assert.Equal(camera, game.scene.camera is not null);
    }

    [Fact]
    public void EveryReload_BuildsAFreshScene_AndConfigureRunsOnEachBuild()
    {
        var configured = 0;
        using var game = new GameSceneFixture(new GameSceneOptions { configure = _ => configured++ }).Start();
        var first = game.manager;

        // Start has already built the scene once, so this load makes the second build and both
        // counters end at 2. The first manager is kept above because game.manager gives the new
        // one from here on.
        game.harness.Load(GameSceneFixture.GameSceneIndex);

        Assert.NotSame(first, game.manager);
        Assert.Equal(2, game.gameSceneLoads);
        Assert.Equal(2, configured);
        Assert.True(first.gameObject.destroyed);
    }
}
