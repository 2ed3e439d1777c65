/*
 * Raycasts and sphere overlaps are run against small scenes of boxes whose faces lie at known
 * coordinates, so the expected hits, distances and names follow from plain arithmetic. The layer
 * and hit tests share one two-wall scene, while the overlap tests build their own, one of them a
 * crowd used to measure allocation. The vector comparer at the end also serves other physics tests
 * in this namespace.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Both walls are unit boxes on the Z axis, so a ray from the origin along +Z meets the near
    /// one at z = 4.5 and would meet the far one at 9.5. The caller takes ownership of the scene
    /// and must dispose it.
    /// </summary>
    private static (PhysicsScene scene, GameObject near, GameObject far) TwoLayers()
    {
        var s = new PhysicsScene();
        var near = s.Wall(new Vec3(0f, 0f, 5f), Vec3.One, "near");
        near.layer = 8;
        var far = s.Wall(new Vec3(0f, 0f, 10f), Vec3.One, "far");
        far.layer = 9;
        return (s, near, far);
    }

    /// <summary>
    /// Bit n of the mask admits layer n: -1 has every bit set, so the nearer wall wins, while 1
    /// &lt;&lt; 9 lets the ray pass through the near wall to the far one. Neither wall is on layer
    /// 10, so null stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(-1, "near")]
    [InlineData(1 << 8, "near")]
    [InlineData(1 << 9, "far")]
    [InlineData(1 << 10, null)]
    public void A_ray_sees_only_the_layers_in_its_mask(int mask, string? expected)
    {
        var (s, _, _) = TwoLayers();
        using var owner = s;

        var hit = s.world.physics.Raycast(Vec3.Zero, new Vec3(0f, 0f, 2f), 100f, out var info, mask);

        Assert.Equal(expected is not null, hit);
        Assert.Equal(expected, hit ? info.gameObject.name : null);
    }

    [Fact]
    public void A_hit_reports_the_point_normal_and_distance_of_the_surface_entered()
    {
        var (s, near, _) = TwoLayers();
        using var owner = s;

        Assert.True(s.world.physics.Raycast(new Vec3(0.2f, 0.1f, 0f), Vec3.UnitZ, 100f, out var hit));

        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Null(hit.rigidbody);
        // The wall's centre is at z = 5 and its half depth is 0.5, which puts the entered face at
        // 4.5; its normal points back towards the ray's origin.
        Assert.Equal(4.5f, hit.distance, 0.001f);
        Assert.Equal(new Vec3(0.2f, 0.1f, 4.5f), hit.point, new Vec3ApproxComparer(0.001f));
        Assert.Equal(-Vec3.UnitZ, hit.normal, new Vec3ApproxComparer(0.001f));
        // A reach of 4.4 ends 0.1 short of that face.
        Assert.False(s.world.physics.Raycast(Vec3.Zero, Vec3.UnitZ, 4.4f, out _));
    }

    [Fact]
    public void A_loaded_scenes_first_sphere_overlap_over_a_crowd_allocates_nothing()
    {
        // Like a level's first blast among its rows: every block is a candidate of the query, more of them than a
        // list starts with room for. Each round is a new world; the first compiles every path, and the runtime now
        // and then allocates a few bytes on a test's thread, so the quietest of three more is judged.
        const int Blocks = 40;
        static long Round()
        {
            using var h = new HeadlessHarness(frameTime: 1f / 60f);
            var crowd = h.AddScene("crowd", w =>
            {
                for (var i = 0; i < Blocks; i++)
                {
                    var block = new GameObject("block", w);
                    // Eight columns and five rows at a 1.2 spacing span x 0 to 8.4 and y 0.5 to
                    // 5.3, so a radius of 20 around (4.2, 3, 0) covers them all.
                    block.transform.position = new Vec3((i % 8) * 1.2f, 0.5f + ((i / 8) * 1.2f), 0f);
                    block.AddComponent<BoxCollider>().size = Vec3.One;
                    // Kinematic bodies hold their places through the steps although there is no
                    // ground under them.
                    block.AddComponent<RigidBody>().isKinematic = true;
                }
            });
            h.Load(crowd);
            h.Step(2);
            // Room for twice the blocks is made before measuring, so growth of the caller's own
            // list cannot count against the query.
            var found = new List<Collider>(2 * Blocks);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var count = h.world.physics.OverlapSphere(new Vec3(4.2f, 3f, 0f), 20f, found);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Blocks, count);
            return bytes;
        }

        _ = Round();
        var quietest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            quietest = Math.Min(quietest, Round());
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_sphere_overlap_finds_live_colliders_touching_it_in_its_layers_triggers_included()
    {
        using var s = new PhysicsScene();
        // Unit boxes centred 1.2 away have their nearest face at 0.7, inside the radius of 1; the
        // one at x = 3 starts at 2.5 and stays outside.
        var a = s.Wall(new Vec3(1.2f, 0f, 0f), Vec3.One, "a");
        var b = s.Trigger(new Vec3(0f, 0f, 1.2f), Vec3.One, "b");
        b.layer = 3;
        var c = s.Block(new Vec3(-1.2f, 0f, 0f), "c");
        s.Wall(new Vec3(3f, 0f, 0f), Vec3.One, "beyond");
        var gone = s.Wall(new Vec3(0f, 1.2f, 0f), Vec3.One, "gone");
        // This wall is near enough to be found, so only its being switched off keeps it out.
        gone.SetActive(false);
        var found = new List<Collider>();

        var count = s.world.physics.OverlapSphere(Vec3.Zero, 1f, found);
        Assert.Equal(3, count);
        Assert.Equal(["a", "b", "c"], found.Select(f => f.gameObject.name).Order(StringComparer.Ordinal));
        Assert.Same(c.GetComponent<RigidBody>(), found.Single(f => f.gameObject == c).attachedRigidbody);

        // The list still holds three colliders from the first query, so expecting b alone also
        // shows that old results are dropped.
        s.world.physics.OverlapSphere(Vec3.Zero, 1f, found, 1 << 3);
        Assert.Equal([b.GetComponent<BoxCollider>()!], found);
        _ = a;
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3ApproxComparer(float tolerance) : IEqualityComparer<Vec3>
{
    public bool Equals(Vec3 x, Vec3 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance && MathF.Abs(x.Z - y.Z) <= tolerance;

    /// <summary>
    /// Vectors within tolerance of each other must share a hash code, and only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vec3 obj) => 0;
}
