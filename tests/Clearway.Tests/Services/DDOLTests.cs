/*
 * Checks that one DDOL object outlives scene reloads in its world and that later copies give way
 * to it. Two tests go through scene loading, one with a small hand-made scene and one with the
 * game scene fixture; the other two add DDOL components directly and step a frame before
 * asserting. DDOL.Agent is read through the type and not through a world, so the last test keeps
 * two worlds alive at once.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Game.Services;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Services;

public sealed class DDOLTests
{
    [Fact]
    public void Reloading_the_scene_destroys_the_fresh_copy_and_keeps_the_first_object_and_its_components()
    {
        using var h = new HeadlessHarness();
        h.AddScene("Game", world =>
        {
            var services = new GameObject("services", world);
            services.AddComponent<DDOL>();
            services.AddComponent<AudioManager2>();
            // This object has no DDOL and acts as the control: finding just one after the reloads
            // shows that scene objects really are replaced.
            _ = new GameObject("course", world);
        });

        h.Load(0);
        var first = DDOL.Agent;
        var firstAudio = h.world.FindObjectOfType<AudioManager2>();
        Assert.NotNull(first);
        Assert.Same(first.gameObject, firstAudio?.gameObject);

        // With the first load, these two run the scene callback three times in all, so two later
        // "services" objects must have gone for one to remain.
        h.Load(0);
        h.Load(0);

        Assert.Same(first, DDOL.Agent);
        Assert.False(first.gameObject.destroyed);
        Assert.Single(h.world.Objects, o => o.name == "services");
        Assert.Single(h.world.Objects, o => o.name == "course");
        Assert.Same(firstAudio, Assert.Single(h.world.FindObjectsOfType<AudioManager2>(includeInactive: true)));
    }

    [Fact]
    public void In_the_game_scene_the_surviving_sound_player_serves_every_later_level()
    {
        using var f = new GameSceneFixture(new GameSceneOptions { withDdol = true }).Start();
        var audio = f.world.FindObjectOfType<AudioManager2>()!;

        f.manager.fadeAndLoadScene();
        Assert.True(f.harness.StepUntil(() => f.gameSceneLoads == 2, 2f));
        f.Step();

        Assert.Same(audio, Assert.Single(f.world.FindObjectsOfType<AudioManager2>(includeInactive: true)));
        Assert.Same(audio.gameObject, DDOL.Agent!.gameObject);
        f.manager.startRunning();
        // The contact is sent by hand, so the test needs no real collision to reach the hurt
        // sound.
        f.world.DispatchContact(f.scene.player!.gameObject, new GameObject("block", f.world) { tag = "obstacle" }, HookSet.ContactBegin);
        Assert.Contains(audio.sounds, s => s.nameOfSound == "man_hurt" && s.audioSource.isPlaying);
    }

    [Fact]
    public void A_second_DDOL_made_while_the_first_lives_is_destroyed_and_one_made_after_it_is_gone_takes_over()
    {
        using var h = new HeadlessHarness();
        var first = new GameObject("first", h.world).AddComponent<DDOL>();
        h.Step();

        var second = new GameObject("second", h.world).AddComponent<DDOL>();
        h.Step();
        Assert.True(second.gameObject.destroyed);
        Assert.Same(first, DDOL.Agent);

        // No frame passes between this and the third object's creation, so the takeover has to
        // work within the same step.
        h.world.Destroy(first.gameObject);
        var third = new GameObject("third", h.world).AddComponent<DDOL>();
        h.Step();

        Assert.False(third.gameObject.destroyed);
        Assert.Same(third, DDOL.Agent);
    }

    [Fact]
    public void A_new_world_keeps_its_own_DDOL_even_while_an_old_worlds_one_is_alive()
    {
        using var old = new HeadlessHarness();
        var stale = new GameObject("old", old.world).AddComponent<DDOL>();
        old.Step();

        using var h = new HeadlessHarness();
        var fresh = new GameObject("new", h.world).AddComponent<DDOL>();
        h.Step();

        Assert.False(stale.gameObject.destroyed);
        Assert.False(fresh.gameObject.destroyed);
        // The newer world's object becomes the agent although the older one still lives, so a
        // living agent from another world must not count as a duplicate.
        Assert.Same(fresh, DDOL.Agent);
    }
}
