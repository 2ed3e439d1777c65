/*
 * Pins down the order in which a world runs component hooks, tasks and delayed calls, and what a
 * scene reload removes or keeps. Probes and small tasks write lines into a shared journal while
 * the harness steps the world, and a test compares the whole list. The journal is usually cleared
 * just before the step of interest, so the lines from setting up do not count. Where physics hooks
 * are beside the point, WithoutPhysics filters them out.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Scenes;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_begin_physics_frame_tasks_calls_then_late_in_that_order()
    {
        // With a frame of 0.02 s the one step holds exactly one physics hook, which the expected
        // list relies on.
        using var h = new HeadlessHarness(frameTime: 0.02f);
        var journal = new List<string>();
        var probe = new GameObject("probe", h.world).AddComponent<Probe>();
        probe.journal = journal;
        probe.callLater(nameof(Probe.Ping), 0f);
        // Ticker yields once before it logs, so its line comes from the task being resumed inside
        // the stepped frame and not from its start.
        probe.startTask("tick", Ticker(journal));
        journal.Clear();

        h.Step();

        Assert.Equal(["p.begin", "p.physics", "p.frame", "task", "p.ping@1", "p.late"], journal);
    }

    [Fact]
    public void An_object_made_during_a_frame_begins_before_its_own_first_frame_hook()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var spawner = new GameObject("spawner", h.world).AddComponent<Spawner>();
        spawner.journal = journal;
        h.Step();
        journal.Clear();

        // The child was made by the spawner's frame hook in the step before, whose lines are
        // cleared. Its begin must open the next frame and must not come again in the second.
        h.Step(2);

        Assert.Equal(["child.begin", "child.frame", "child.late", "child.frame", "child.late"], WithoutPhysics(journal));
    }

    [Fact]
    public void A_reload_swaps_the_scene_at_the_start_of_the_next_frame_and_runs_create_before_begin()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var builds = 0;
        h.AddScene("level", w =>
        {
            builds++;
            var p = new GameObject("p", w).AddComponent<Probe>();
            p.journal = journal;
            p.label = $"s{builds}";
        });
        h.Load(0);
        journal.Clear();

        // LoadScene only asks for the reload: the builder has still run once until the next step.
        // The label takes the build count, so an s1 line after this would come from the old scene.
        h.world.LoadScene(0);
        Assert.Equal(1, builds);
        h.Step();

        Assert.Equal(["s2.create", "s2.begin", "s2.frame", "s2.late"], WithoutPhysics(journal));
    }

    [Fact]
    public void Only_the_kept_alive_object_survives_a_reload()
    {
        using var h = new HeadlessHarness();
        h.AddScene("First", w => _ = new GameObject("plain", w));
        h.AddScene("game", w => _ = new GameObject("other", w));
        h.Load(0);
        var kept = new GameObject("kept", h.world);
        new GameObject("child", h.world).transform.SetParent(kept.transform);
        // Keeping an object keeps its children too, so "child" is expected to survive although
        // just its parent is named here.
        h.world.DontDestroyOnLoad(kept);

        h.world.LoadScene("game");
        h.Step();

        Assert.Equal(["child", "kept", "other"], h.world.Objects.Select(o => o.name).Order(StringComparer.Ordinal));
        Assert.Equal("game", h.world.activeSceneName);
    }

    [Fact]
    public void A_reload_leaves_nothing_of_the_old_scene_to_find_run_or_hit()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var builds = 0;
        h.AddScene("level", w =>
        {
            builds++;
            var root = new GameObject($"root{builds}", w) { tag = "Respawn" };
            var page = new GameObject($"page{builds}", w);
            page.transform.SetParent(root.transform);
            // Switched off before the block is added, so the block's probe sits in an inactive
            // tree. It can be found only with includeInactive, which is how a leftover hidden1
            // would show.
            page.SetActive(false);
            var block = new GameObject($"block{builds}", w) { tag = "obstacle" };
            block.transform.SetParent(page.transform);
            block.AddComponent<Probe>().label = $"hidden{builds}";
            var wall = new GameObject($"wall{builds}", w);
            wall.transform.SetParent(root.transform);
            // The wall stands at z 5 in the first build and z 10 in the second, so a ray at either
            // place tells an old body from a new one.
            wall.transform.position = new Vec3(0f, 0f, 5f * builds);
            wall.AddComponent<BoxCollider>();
            var probe = wall.AddComponent<Probe>();
            probe.journal = journal;
            probe.label = $"s{builds}";
            probe.startTask("tick", Counting(journal, $"s{builds}.task"));
        });
        h.Load(0);
        var kept = new GameObject("kept", h.world) { tag = "Respawn" };
        new GameObject("keptChild", h.world).transform.SetParent(kept.transform);
        h.world.DontDestroyOnLoad(kept);
        h.Step();

        h.Load(0);
        // Load has already run the new scene's create and begin, so neither appears in the list
        // for the step that follows.
        journal.Clear();
        h.Step();

        Assert.Equal(["s2.physics", "s2.frame", "s2.task", "s2.late"], journal);
        Assert.Equal(["block2", "kept", "keptChild", "page2", "root2", "wall2"], h.world.Objects.Select(o => o.name).Order(StringComparer.Ordinal));
        Assert.Equal(["kept", "root2"], h.world.FindAllWithTag("Respawn").Select(o => o.name));
        Assert.Equal(["hidden2", "s2"], h.world.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.label));
        Assert.Same(kept.transform, h.world.Objects.Single(o => o.name == "keptChild").transform.parent);
        // The wall has the only collider in the scene, so one body means that the first build's
        // was removed.
        Assert.Equal(1, h.world.physics.bodyCount);
        Assert.False(h.world.physics.Raycast(new Vec3(0f, 10f, 5f), -Vec3.UnitY, 20f, out _));
        Assert.True(h.world.physics.Raycast(new Vec3(0f, 10f, 10f), -Vec3.UnitY, 20f, out var hit));
        Assert.Equal("wall2", hit.collider.gameObject.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_waits_with_begin_until_its_object_is_active_and_itself_enabled(bool pageOff)
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var parent = new GameObject("page", h.world);
        parent.SetActive(!pageOff);
        var child = new GameObject("label", h.world);
        child.transform.SetParent(parent.transform);
        var probe = child.Attach(new Probe { journal = journal });

        // An idle page's component waits with its creation too; one switched off after it was created does not.
        probe.enabled = pageOff;
        h.Step(3);
        Assert.Equal(pageOff ? [] : ["p.create"], journal);

        parent.SetActive(true);
        probe.enabled = true;
        h.Step();

        // The journal was not cleared, so this also proves that creation happens once, whether it
        // ran before the wait or after it.
        Assert.Equal(["p.create", "p.begin", "p.frame", "p.late"], WithoutPhysics(journal));
    }

    [Fact]
    public void Objects_that_wake_while_a_copy_is_built_are_created_in_the_order_they_were_made_together_with_it()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var first = new GameObject("first", h.world);
        first.SetActive(false);
        first.AddComponent<Probe>().label = "first";
        var second = new GameObject("second", h.world);
        second.SetActive(false);
        second.AddComponent<Probe>().label = "second";
        // The probes were added without a journal and are still inactive, so they have to be
        // looked up with includeInactive. They get it before anything can wake them.
        foreach (var p in h.world.FindObjectsOfType<Probe>(includeInactive: true))
        {
            p.journal = journal;
        }

        // The journal is not cleared afterwards, so a creation during these idle frames would show
        // in the final list.
        h.Step(2);
        var waker = new Template("waker", w =>
        {
            // The older two are woken in the reverse of the order they were made, and before the
            // copy exists. The expected list follows the order of making, so neither the order of
            // waking nor that of the calls decides.
            second.SetActive(true);
            first.SetActive(true);
            return new GameObject("copy", w).Attach(new Probe { journal = journal, label = "copy" }).gameObject;
        });

        h.world.Instantiate(waker, Vec3.Zero, Quat.Identity);

        Assert.Equal(["first.create", "second.create", "copy.create"], journal);
    }

    /// <summary>
    /// Drops the lines ending in ".physics", for tests that check the order of the other hooks. The
    /// rest keep their order.
    /// </summary>
    private static List<string> WithoutPhysics(List<string> journal) =>
        journal.Where(j => !j.EndsWith(".physics", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Logs before each yield and does not end by itself, so it adds one line per resumption for as
    /// long as its owner runs. A line with the old label after a reload would mean that the old
    /// task is still alive.
    /// </summary>
    private static IEnumerator<object?> Counting(List<string> journal, string line)
    {
        while (true)
        {
            journal.Add(line);
            yield return null;
        }
    }

    /// <summary>
    /// Logs one line when it is resumed after its first yield, and then ends.
    /// </summary>
    private static IEnumerator<object?> Ticker(List<string> journal)
    {
        yield return null;
        journal.Add("task");
    }

    /// <summary>
    /// Makes a single child from within a frame hook, the case where an object appears while the
    /// frame is already running.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string> journal = [];
        private bool spawned;

        protected internal override void onFrame()
        {
            if (spawned)
            {
                return;
            }

            // Set before the child is made, so later frames return early and one child is all
            // there is.
            spawned = true;
            // The probe gets its journal and label before Attach, so that even its earliest hook
            // is recorded under the right name.
            var p = new Template("child", w => new GameObject("x", w).Attach(new Probe { journal = journal, label = "child" }).gameObject);
            Instantiate(p, Vec3.Zero, Quat.Identity);
        }
    }
}
