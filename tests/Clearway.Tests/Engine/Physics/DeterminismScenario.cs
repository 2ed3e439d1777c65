using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>
/// A busy scene for determinism checks: stacks, fast balls at seeded times and places, an explosion, a spinning
/// gate, and a trigger whose hook deactivates what enters it during dispatch.
/// </summary>
internal static class DeterminismScenario
{
    public const int Frames = 240;

    /// <summary>Builds the scene in a fresh world, runs it, and returns a hash of every body's state.</summary>
    public static ulong Run(int seed, int ballCount = 6)
    {
        using var h = new HeadlessHarness(seed, frameTime: 1f / 60f);
        Build(h.world, ballCount);
        h.Step(Frames);
        return Hash(h.world);
    }

    public static void Build(GameWorld w, int ballCount)
    {
        var ground = new GameObject("ground", w);
        ground.transform.position = new Vec3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().size = new Vec3(7f, 1f, 60f);

        for (var stack = 0; stack < 5; stack++)
        {
            for (var level = 0; level < 4; level++)
            {
                var block = new GameObject($"block{stack}.{level}", w);
                block.transform.position = new Vec3((stack - 2) * 1.2f, 0.5f + level, 12f + (stack % 2 * 3f));
                block.AddComponent<BoxCollider>();
                block.AddComponent<RigidBody>().mass = 1f + (level * 0.5f);
            }
        }

        var hub = new GameObject("hub", w);
        hub.transform.position = new Vec3(0f, 0.5f, 22f);
        hub.AddComponent<Spinner>().degreesPerSecond = 120f;
        var arm = new GameObject("arm", w);
        arm.transform.SetParent(hub.transform, worldPositionStays: false);
        arm.transform.localPosition = new Vec3(0f, 0f, 1.5f);
        arm.AddComponent<BoxCollider>().size = new Vec3(0.3f, 1f, 3f);

        var pit = new GameObject("pit", w);
        pit.transform.position = new Vec3(0f, 2f, 32f);
        var zone = pit.AddComponent<BoxCollider>();
        zone.size = new Vec3(14f, 6f, 6f);
        zone.isTrigger = true;
        pit.AddComponent<Swallow>();

        new GameObject("thrower", w).AddComponent<Thrower>().count = ballCount;
    }

    /// <summary>FNV-1a over the exact bits of every body's pose and velocity, in creation order, plus its activity.</summary>
    public static ulong Hash(GameWorld w)
    {
        var hash = 14695981039346656037ul;
        foreach (var rb in w.FindObjectsOfType<RigidBody>(includeInactive: true))
        {
            var t = rb.transform;
            Mix(t.position);
            Mix(rb.velocity);
            Mix(rb.angularVelocity);
            var q = t.rotation;
            Mix(new Vec3(q.X, q.Y, q.Z));
            Mix(new Vec3(q.W, rb.gameObject.activeSelf ? 1f : 0f, 0f));
        }

        return hash;

        void Mix(Vec3 v)
        {
            foreach (var f in new[] { v.X, v.Y, v.Z })
            {
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211ul;
            }
        }
    }

    /// <summary>Throws a ball at a seeded point of the stacks every few physics steps.</summary>
    private sealed class Thrower : Component
    {
        public int count;
        private int steps;
        private int thrown;

        protected internal override void onPhysicsStep()
        {
            if (++steps % 9 != 0 || thrown >= count)
            {
                return;
            }

            thrown++;
            var ball = new GameObject($"ball{thrown}", world);
            ball.transform.position = new Vec3(random.Range(-2.5f, 2.5f), random.Range(0.3f, 3f), 0f);
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            var rb = ball.AddComponent<RigidBody>();
            rb.continuousCollision = true;
            rb.velocity = new Vec3(random.Range(-3f, 3f), random.Range(0f, 4f), 115f);
            if (thrown == 3)
            {
                foreach (var other in world.FindObjectsOfType<RigidBody>())
                {
                    other.AddExplosionForce(6f, new Vec3(0f, 0.5f, 13f), 4f, 1f, ForceMode.Impulse);
                }
            }
        }
    }

    /// <summary>Deactivates every body that falls into its volume, from inside the overlap dispatch.</summary>
    private sealed class Swallow : Component
    {
        protected internal override void onOverlapBegin(GameObject other) => other.SetActive(false);
    }
}
