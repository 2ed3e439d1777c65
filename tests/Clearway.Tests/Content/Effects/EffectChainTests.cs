/*
 * Checks, in a headless world, that an effect chain copies each linked effect at its delay, and
 * that a spent chain can be handed out again without allocating. The nested rig builds the
 * templates, and a small component on each effect reports its creation time back to the rig's
 * lists. A test instantiates the chain, steps past the longest delay and reads those lists. It
 * must then spend the chain, which empties them for the next round.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Effects;

namespace Clearway.Tests.Content.Effects;

public sealed class EffectChainTests
{
    /// <summary>
    /// The two equal delays make two links fall due together, and stepping 0.4 seconds covers the
    /// last one at 0.25.
    /// </summary>
    private static readonly float[] Delays = [0f, 0.1f, 0.1f, 0.25f];

    [Fact]
    public void Each_link_is_copied_at_its_delay_from_the_chains_start_under_its_parent_and_a_reused_chain_runs_whole_again()
    {
        using var h = new HeadlessHarness();
        var rig = new Rig(h.world);
        var parent = new GameObject("parent", h.world).transform;
        h.Step();

        GameObject? first = null;
        for (var round = 0; round < 2; round++)
        {
            // Delays count from the frame after the instantiate call, hence one frame time is
            // added to the current time.
            var start = h.world.time.timeAsDouble + h.frameTime;
            var chain = h.world.Instantiate(rig.chain, new Vec3(1f, 2f, 3f), Quat.Identity, parent);
            // The first round compares the chain with itself and passes; the second demands the
            // very same object back.
            Assert.Same(first ?? chain, chain);
            first = chain;
            h.StepFor(0.4f);

            Assert.Equal(Delays.Length, rig.spawns.Count);
            for (var i = 0; i < Delays.Length; i++)
            {
                var (at, effect) = rig.spawns[i];

                // The first frame at or after the delay: never early, and less than a frame late.
                Assert.InRange(at - start, Delays[i] - 1e-6, Delays[i] + h.frameTime - 1e-6);
                // The chain stands at z 3 and link i is offset by i, so z runs 3, 4, 5, 6 and
                // shows which link made the copy.
                Assert.Equal(new Vec3(1f, 2f, 3f + i), effect.transform.position);
                Assert.Same(parent, effect.transform.parent);
            }

            rig.Spend(chain);
            h.Step();
        }
    }

    [Fact]
    public void A_reused_chain_and_its_reused_effects_allocate_nothing()
    {
        using var h = new HeadlessHarness();
        var rig = new Rig(h.world);
        rig.Spend(h.world.Instantiate(rig.chain, Vec3.Zero, Quat.Identity));
        h.StepFor(0.4f);
        rig.Spend(h.world.Instantiate(rig.chain, Vec3.Zero, Quat.Identity));
        h.Step();

        // The runtime now and then allocates a few bytes on a test's thread, so the quietest of three rounds is
        // judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var chain = h.world.Instantiate(rig.chain, Vec3.Zero, Quat.Identity);
            h.StepFor(0.4f);
            // Read before the chain is spent, because spending clears the list; the assertion
            // waits until the byte count is taken.
            var spawned = rig.spawns.Count;
            rig.Spend(chain);
            h.Step();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(Delays.Length, spawned);
        }

        Assert.Equal(0, quietest);
    }

    // A chain of four links, each copying an effect of its own that notes when it began; chain and effects are
    // reusable, as the game's explosions are.
    private sealed class Rig
    {
        /// <summary>
        /// Room for 16 entries is set aside up front, so noting four spawns a round never grows the
        /// list inside the measured stretch.
        /// </summary>
        public readonly List<(double at, GameObject effect)> spawns = new(16);
        public readonly Template chain;
        private readonly List<GameObject> spawned = new(16);

        public Rig(GameWorld world)
        {
            var effects = Delays.Select((_, i) => new Template("effect" + i, w =>
            {
                var go = new GameObject("effect" + i, w);
                go.Attach(new Noting { rig = this });
                return go;
            })
            { reusable = true }).ToArray();
            chain = new Template("chain", w =>
            {
                var go = new GameObject("chain", w);
                go.Attach(new EffectChain
                {
                    links = [.. Delays.Select((d, i) => new EffectChain.Link { effect = effects[i], delay = d, offset = new Vec3(0f, 0f, i) })],
                });
                return go;
            })
            { reusable = true };
            _ = world;
        }

        public void Noted(GameObject effect, double at)
        {
            spawns.Add((at, effect));
            spawned.Add(effect);
        }

        // The chain and what it spawned go back to be handed out again.
        public void Spend(GameObject chainCopy)
        {
            chainCopy.SetActive(false);
            foreach (var e in spawned)
            {
                e.SetActive(false);
            }

            spawned.Clear();
            spawns.Clear();
        }
    }

    private sealed class Noting : Component
    {
        public Rig rig = null!;

        /// <summary>
        /// The second round expects four fresh notes from reused effects, so this has to run at
        /// every hand-out, not only when the object is first built.
        /// </summary>
        protected internal override void onCreate() => rig.Noted(gameObject, time.timeAsDouble);
    }
}
