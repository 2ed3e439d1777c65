/*
 * Checks that a world which hands out a retired copy of a reusable template gives one that cannot
 * be told from a newly built copy. The usual path is to instantiate, step, wear the copy out with
 * Spend, switch it off, step once more so that it becomes spare, and instantiate again. The
 * yardstick is a copy of the same template made in a second harness, with Describe turning both
 * into text to compare. Wear records which hooks ran, and Placer instantiates from a begin hook
 * during a scene load. Other tests cover hand-out order, delayed calls, physics state and
 * allocation.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Xunit;

namespace Clearway.Tests.Engine.Scenes;

public sealed class TemplateReuseTests
{
    /// <summary>
    /// The three cases differ in where the first copy comes from (prepared ahead or built on
    /// demand) and in whether it lived a frame before being spent. With zero frames the begin hook
    /// has not run yet, so the reset cannot count on a complete first life.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // spent before its first frame, so before its begin hook ran
    public void A_reused_copy_starts_exactly_as_a_fresh_one(bool prepared, int framesLived)
    {
        using var h = new HeadlessHarness();
        var template = Counted();
        if (prepared)
        {
            h.world.Prepare(template, 1);
        }

        var first = h.world.Instantiate(template, new Vec3(1, 0, 0), Quat.Identity);
        h.Step(framesLived);
        Spend(first);
        first.SetActive(false);
        // This step is needed: a copy switched off in the current frame is not handed out again
        // until a later one.
        h.Step();

        var again = h.world.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity);
        Assert.Same(first, again);
        var wear = again.GetComponent<Wear>()!;
        // Before the next step the journal must hold the create entry alone. A leftover "begin"
        // would mean that the earlier life was not wiped, or that the hook ran too soon; the step
        // below then adds it once.
        Assert.Equal(["create"], wear.journal);
        h.Step();

        // The same as a copy built now, in a world of its own.
        using var other = new HeadlessHarness();
        var fresh = other.world.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity);
        other.Step();
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.Equal(["create", "begin"], wear.journal);
    }

    /// <summary>
    /// One template is kept across loads and the other is not, and both are spent the same way.
    /// After the second load the kept copy must come back as the same object, while the plain one
    /// must be destroyed and replaced by a new object.
    /// </summary>
    [Fact]
    public void A_copy_kept_across_loads_serves_the_next_scene_from_its_first_frame_as_a_fresh_one()
    {
        using var h = new HeadlessHarness();
        var kept = Counted(keptAcrossLoads: true);
        var plain = Counted();
        var placed = new List<GameObject>();

        // Each load places a copy of both under a container of its own, from a begin hook, as level assembly does.
        var scene = h.AddScene("level", w =>
        {
            var container = new GameObject("LEVEL", w);
            new GameObject("placer", w).Attach(new Placer { templates = [kept, plain], parent = container.transform, placed = placed });
        });
        h.Load(scene);
        h.Step();
        // The list is shared by both loads and filled in template order, so indexes 0 and 1 are
        // the first load's kept and plain copies, and 2 and 3 are the second load's.
        var (first, firstPlain) = (placed[0], placed[1]);
        Spend(first);
        firstPlain.SetActive(false);
        h.Step();

        h.Load(scene);
        // Read before any step, so the placer's begin hook must have run, and the kept copy must
        // already be spare, by the time the load returns.
        Assert.Same(first, placed[2]);
        Assert.True(firstPlain.destroyed);
        Assert.NotSame(firstPlain, placed[3]);
        Assert.Equal(0, h.world.PooledCount(plain));
        // Describe leaves the parent out, so it is checked here: the copy must hang under a
        // container again after the load.
        Assert.Equal("LEVEL", first.transform.parent!.gameObject.name);
        h.Step();

        using var other = new HeadlessHarness();
        var fresh = other.world.Instantiate(kept, new Vec3(5, 0, 0), Quat.Identity);
        other.Step();
        Assert.Equal(Describe(fresh), Describe(first));
        Assert.Equal(["create", "begin"], first.GetComponent<Wear>()!.journal);
    }

    /// <summary>
    /// The first string gives the copies switched off during play, in that order; the load has to
    /// take back the rest. For "ca", c and then a are retired while b is still out, yet the next
    /// three requests must give a, b, c.
    /// </summary>
    [Theory]
    [InlineData("", "abc")] // all still out at the load
    [InlineData("c", "abc")]
    [InlineData("ca", "abc")]
    [InlineData("cba", "abc")] // all back before it, last first
    public void Copies_kept_across_a_load_are_handed_out_again_in_the_order_they_were_made(string retiredInPlay, string handedOut)
    {
        using var h = new HeadlessHarness();
        var kept = Counted(keptAcrossLoads: true);
        var scene = h.AddScene("level", _ => { });
        h.Load(scene);
        var made = new Dictionary<char, GameObject>();
        foreach (var name in "abc")
        {
            made[name] = h.world.Instantiate(kept, Vec3.Zero, Quat.Identity);
        }

        h.Step();
        foreach (var name in retiredInPlay)
        {
            made[name].SetActive(false);
        }

        h.Step();
        h.Load(scene);
        var order = "";
        for (var i = 0; i < 3; i++)
        {
            var copy = h.world.Instantiate(kept, Vec3.Zero, Quat.Identity);
            // Turns the copy back into its letter. Single throws when the copy is none of the
            // three, so a newly built object fails the test as well as a wrong order.
            order += made.Single(m => m.Value == copy).Key;
        }

        Assert.Equal(handedOut, order);
    }

    /// <summary>
    /// The call is due after 0.2 seconds, but the copy is retired at once. Stepping the next life
    /// for 0.5 seconds goes well past that moment, so a call that survived the retirement would
    /// show up as "spent" in the journal.
    /// </summary>
    [Fact]
    public void A_delayed_call_left_from_a_copys_earlier_life_never_reaches_the_next_one()
    {
        using var h = new HeadlessHarness();
        var template = Counted();
        var first = h.world.Instantiate(template, Vec3.Zero, Quat.Identity);
        h.Step();
        first.GetComponent<Wear>()!.callLater(nameof(Wear.Spent), 0.2f);
        first.SetActive(false);
        h.Step();

        var again = h.world.Instantiate(template, Vec3.Zero, Quat.Identity);
        h.StepFor(0.5f);
        Assert.DoesNotContain("spent", again.GetComponent<Wear>()!.journal);
    }

    /// <summary>
    /// Gives the first life a spin, a sideways speed, no gravity and some drag, then compares the
    /// second life with a new body after ten frames of falling. Leftover settings matter as much as
    /// leftover speed: without gravity the reused ball would hang at its height, and with drag it
    /// would fall more slowly.
    /// </summary>
    [Fact]
    public void A_reused_body_keeps_neither_motion_nor_settings_from_its_earlier_life()
    {
        using var h = new HeadlessHarness();
        var template = new Template("ball", w =>
        {
            var go = new GameObject("ball", w);
            go.Attach(new SphereCollider { radius = 0.5f });
            go.Attach(new RigidBody { mass = 1f });
            return go;
        })
        { reusable = true };

        var first = h.world.Instantiate(template, new Vec3(0, 10, 0), Quat.Identity);
        first.GetComponent<RigidBody>()!.velocity = new Vec3(30, 0, 5);
        first.GetComponent<RigidBody>()!.angularVelocity = new Vec3(0, 4, 0);
        first.GetComponent<RigidBody>()!.useGravity = false;
        first.GetComponent<RigidBody>()!.drag = 2f;
        h.Step(10);
        first.SetActive(false);
        h.Step();

        var again = h.world.Instantiate(template, new Vec3(50, 10, 0), Quat.Identity);
        Assert.Same(first, again);
        using var other = new HeadlessHarness();
        var fresh = other.world.Instantiate(template, new Vec3(50, 10, 0), Quat.Identity);
        // Both worlds must advance by the same number of frames from the same start, because the
        // results are compared for equality and not within a tolerance.
        h.Step(10);
        other.Step(10);

        var reusedBody = again.GetComponent<RigidBody>()!;
        var freshBody = fresh.GetComponent<RigidBody>()!;
        Assert.Equal(freshBody.velocity, reusedBody.velocity);
        Assert.Equal(freshBody.angularVelocity, reusedBody.angularVelocity);
        Assert.Equal(fresh.transform.position, again.transform.position);
        Assert.Equal(fresh.transform.rotation, again.transform.rotation);
    }

    /// <summary>
    /// Covers the two times a copy must be passed over: in the very frame it was switched off, and
    /// later when the game has switched it on again before anyone asked for a copy.
    /// </summary>
    [Fact]
    public void Only_a_copy_spent_in_an_earlier_frame_and_still_off_is_handed_out_again()
    {
        using var h = new HeadlessHarness();
        var template = Counted();
        var a = h.world.Instantiate(template, Vec3.Zero, Quat.Identity);
        a.SetActive(false);

        // Code that has just spent a copy may still touch it this frame.
        Assert.NotSame(a, h.world.Instantiate(template, Vec3.Zero, Quat.Identity));
        h.Step();

        // Switched back on by the game: it is in use, not spare.
        a.SetActive(true);
        Assert.NotSame(a, h.world.Instantiate(template, Vec3.Zero, Quat.Identity));
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void Handing_out_and_retiring_prepared_copies_of_an_effect_allocates_nothing()
    {
        using var h = new HeadlessHarness();

        // A first template of the same make runs every path once, so what is measured is the pool alone.
        var warm = Burst("warm");
        for (var i = 0; i < 3; i++)
        {
            Play(h, warm);
        }

        // The runtime itself now and then allocates a few bytes on a test's thread (while the suite runs in
        // parallel). Each attempt prepares copies of its own, so a pool that allocates, even once per copy, does so
        // in every attempt: the quietest of three is judged.
        var quietest = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var burst = Burst($"burst {attempt}");
            h.world.Prepare(burst, 2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Six plays over two prepared copies ask for more than the pool holds, so copies have
            // to be reused within the measured stretch.
            for (var i = 0; i < 6; i++)
            {
                Play(h, burst);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Checked after the reading, so the assertion's own garbage is not counted. Still two
            // copies means that all plays were served from the prepared ones and that both came
            // back.
            Assert.Equal(2, h.world.PooledCount(burst));
        }

        Assert.Equal(0, quietest);

        // One full life of a copy. The last step makes it spare before the next play asks, so one
        // copy at a time is out. Being static, the function captures nothing and needs no closure
        // that would count as an allocation.
        static void Play(HeadlessHarness h, Template template)
        {
            var copy = h.world.Instantiate(template, new Vec3(0, 1, 0), Quat.Identity);
            h.Step(3);
            copy.SetActive(false);
            h.Step();
        }
    }

    // A root, two children and a particle burst: the make of a pop-up or a splash.
    private static Template Burst(string name) => new(name, w =>
    {
        var root = new GameObject(name, w);
        for (var i = 0; i < 2; i++)
        {
            var child = new GameObject("child", w);
            child.transform.SetParent(root.transform, worldPositionStays: false);
            child.Attach(new MeshRenderer());
        }

        root.Attach(new ParticleSystem { burstCount = 12, maxParticles = 32, duration = 0.2f });
        return root;
    })
    { reusable = true };

    /// <summary>
    /// Builds a root with two children. The order of parenting matters: Spend reaches "child" as
    /// index 0 and "hidden" as index 1, and expects the second to start switched off.
    /// </summary>
    private static Template Counted(bool keptAcrossLoads = false) => new("counted", w =>
    {
        var root = new GameObject("root", w);
        var child = new GameObject("child", w);
        child.transform.SetParent(root.transform, worldPositionStays: false);
        child.transform.localPosition = new Vec3(0, 2, 0);
        var hidden = new GameObject("hidden", w);
        hidden.transform.SetParent(root.transform, worldPositionStays: false);
        hidden.SetActive(false);
        // The two strengths differ, so a reset that mixed up the components would show. One starts
        // enabled and the other disabled, so the flip in Spend goes both ways.
        root.Attach(new Wear { strength = 3 });
        child.Attach(new Wear { strength = 7, enabled = false });
        return root;
    })
    { reusable = true, keptAcrossLoads = keptAcrossLoads };

    // Everything a play can wear off a copy: fields, lists, arrays, child placement and flags, tags.
    private static void Spend(GameObject copy)
    {
        // Each component ends far from its start: after the create hook hits goes from 1 to 6,
        // marks from [1] to [1, 9] and slots from [4, 5] to [-1, 5]. The list and array are
        // changed in place, so a reset that merely restored the references would be caught.
        foreach (var wear in copy.GetComponentsInChildren<Wear>(includeInactive: true))
        {
            wear.strength = 0;
            wear.hits += 5;
            wear.marks.Add(9);
            wear.slots[0] = -1;
            wear.enabled = !wear.enabled;
        }

        copy.tag = "Spent";
        copy.transform.localScale = new Vec3(3, 3, 3);
        copy.transform.GetChild(0).localPosition = new Vec3(9, 9, 9);
        copy.transform.GetChild(0).localRotation = Rotations.Euler(0, 90, 0);
        copy.transform.GetChild(0).gameObject.tag = "Spent";
        copy.transform.GetChild(1).gameObject.SetActive(true);
    }

    /// <summary>
    /// Writes down what Spend touches, in a fixed order, so that one string comparison covers the
    /// whole copy and a failure shows which part differs. Whatever is not listed here, such as the
    /// parent, goes unnoticed by the comparison.
    /// </summary>
    private static string Describe(GameObject copy)
    {
        var parts = new List<string> { $"{copy.name} {copy.tag} {copy.activeSelf} {copy.transform.position} {copy.transform.rotation} {copy.transform.localScale}" };
        for (var i = 0; i < copy.transform.childCount; i++)
        {
            var child = copy.transform.GetChild(i);
            parts.Add($"{child.gameObject.name} {child.gameObject.tag} {child.gameObject.activeSelf} {child.localPosition} {child.localRotation} {child.localScale}");
        }

        foreach (var wear in copy.GetComponentsInChildren<Wear>(includeInactive: true))
        {
            parts.Add($"{wear.strength} {wear.hits} {wear.enabled} [{string.Join(",", wear.marks)}] [{string.Join(",", wear.slots)}] {string.Join(",", wear.journal)}");
        }

        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Instantiates its templates from the begin hook, so the copies are requested while the scene
    /// is starting up. The caller sets the fields before that hook runs; the list belongs to the
    /// test and outlives the scene.
    /// </summary>
    private sealed class Placer : Component
    {
        public Template[] templates = [];
        public Transform parent = null!;
        public List<GameObject> placed = [];

        protected internal override void onBegin()
        {
            foreach (var template in templates)
            {
                placed.Add(world.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity, parent));
            }
        }
    }

    /// <summary>
    /// Carries one field of each sort that a reset has to handle: plain numbers, a list and an
    /// array with starting contents, and a journal that the hooks fill.
    /// </summary>
    private sealed class Wear : Component
    {
        public int strength;
        public int hits;
        public List<int> marks = [1];
        public int[] slots = [4, 5];
        public List<string> journal = [];

        /// <summary>
        /// Changes state as well as logging, so the state to return to is the one after this hook:
        /// hits is 1, not 0.
        /// </summary>
        protected internal override void onCreate()
        {
            journal.Add("create");
            hits++;
        }

        protected internal override void onBegin() => journal.Add("begin");

        /// <summary>
        /// Reached by name through callLater, so a delayed call that fires leaves a trace in the
        /// journal.
        /// </summary>
        public void Spent() => journal.Add("spent");
    }
}
