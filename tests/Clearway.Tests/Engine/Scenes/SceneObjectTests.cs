/*
 * Checks how scene objects behave as a tree: world placement through parents, Euler conventions,
 * tag and component lookup, activation, destruction and copying from a template. Every test that
 * needs a world makes and disposes its own, so none shares state with another. Where frames must
 * pass, the world comes from HeadlessHarness and Step advances it; other tests assert straight
 * after the change. Vectors are compared through AssertNear unless exact equality is the point.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Scenes;

public sealed class SceneObjectTests
{
    [Theory]
    [InlineData("root moves")]
    [InlineData("root turns and grows")]
    [InlineData("middle turns")]
    [InlineData("middle grows")]
    [InlineData("leaf grows")]
    [InlineData("leaf moves")]
    [InlineData("middle changes parent")]
    [InlineData("middle leaves its parent")]
    [InlineData("leaf placed in the world")]
    [InlineData("nothing")]
    public void The_world_matrix_position_rotation_and_scale_follow_a_change_anywhere_along_the_chain_of_parents(string change)
    {
        using var w = new GameWorld();
        var root = new GameObject("root", w).transform;
        root.rotation = Rotations.Euler(0, 30, 0);
        root.localScale = new Vec3(2, 2, 2);
        var other = new GameObject("other", w).transform;
        other.position = new Vec3(-4, 0, 1);
        other.rotation = Rotations.Euler(0, 45, 0);
        var middle = new GameObject("middle", w).transform;
        middle.SetParent(root, worldPositionStays: false);
        // In root's space, which doubles and then yaws by 30 degrees, this offset becomes (0, 2,
        // 4) and then about (2, 2, 3.46) in the world, so both parent scale and parent rotation
        // show in the result.
        middle.localPosition = new Vec3(0, 1, 2);
        middle.localRotation = Rotations.Euler(0, 0, 20);
        var leaf = new GameObject("leaf", w).transform;
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.localPosition = new Vec3(1, 0, 0);

        // Read once before the change, so whatever is kept from the read must be let go.
        _ = (leaf.localToWorldMatrix, leaf.position, leaf.rotation, leaf.lossyScale, middle.position, middle.rotation, middle.lossyScale);

        switch (change)
        {
            case "root moves":
                root.position = new Vec3(3, 0, 0);
                break;
            case "root turns and grows":
                root.localRotation = Rotations.Euler(0, -60, 0);
                root.localScale = new Vec3(3, 3, 3);
                break;
            case "middle turns":
                middle.localRotation = Rotations.Euler(0, 90, 0);
                break;
            case "middle grows":
                middle.localScale = new Vec3(2, 3, 4);
                break;
            case "leaf grows":
                leaf.localScale = new Vec3(2, 3, 4);
                break;
            case "leaf moves":
                leaf.localPosition = new Vec3(0, 0, 5);
                break;
            case "middle changes parent":
                middle.SetParent(other, worldPositionStays: false);
                break;
            case "middle leaves its parent":
                middle.SetParent(null, worldPositionStays: false);
                break;
            // This case writes a world position below a parent, so the setter has to turn it into
            // a local one; the expected matrix is then built from that local value.
            case "leaf placed in the world":
                leaf.position = new Vec3(7, 7, 7);
                break;
        }

        // What the matrix must be: each local placement composed up the chain, worked out afresh.
        var expected = System.Numerics.Matrix4x4.Identity;
        // System.Numerics matrices act on row vectors, so the leaf's scale, rotation and
        // translation come first and each parent is multiplied on the right. Reversing either
        // order would give a different placement.
        for (var t = leaf; t is not null; t = t.parent)
        {
            expected *= System.Numerics.Matrix4x4.CreateScale(t.localScale)
                * System.Numerics.Matrix4x4.CreateFromQuaternion(t.localRotation)
                * System.Numerics.Matrix4x4.CreateTranslation(t.localPosition);
        }

        var actual = leaf.localToWorldMatrix;
        // With row vectors the translation sits in the fourth row. The two matrices may be
        // multiplied in different orders, so rounding is allowed for here.
        AssertNear(new Vec3(expected.M41, expected.M42, expected.M43), new Vec3(actual.M41, actual.M42, actual.M43));
        AssertNear(new Vec3(expected.M11, expected.M22, expected.M33), new Vec3(actual.M11, actual.M22, actual.M33));
        AssertNear(leaf.position, new Vec3(actual.M41, actual.M42, actual.M43));

        // Position, rotation and scale worked out afresh the way a transform composes its parents: what is kept
        // must be exactly these, not merely near them.
        var (position, rotation, scale) = Fresh(leaf);
        // Exact equality holds only while Fresh does the same float operations in the same order
        // as Transform; regrouping a product on either side can change the last bits and fail
        // this.
        Assert.Equal(position, leaf.position);
        Assert.Equal(rotation, leaf.rotation);
        Assert.Equal(scale, leaf.lossyScale);

        static (Vec3 Position, Quat Rotation, Vec3 Scale) Fresh(Transform t)
        {
            if (t.parent is null)
            {
                return (t.localPosition, t.localRotation, t.localScale);
            }

            // Recursion reaches the root first, so p, r and s are the parent's finished world
            // values. Scale is multiplied per component: in "middle grows", 2 times (2, 3, 4)
            // gives the leaf (4, 6, 8), whatever the rotations between them.
            var (p, r, s) = Fresh(t.parent);
            return (p + Vec3.Transform(s * t.localPosition, r), r * t.localRotation, s * t.localScale);
        }
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        using var w = new GameWorld();
        var parent = new GameObject("parent", w);
        parent.transform.position = new Vec3(10, 2, 5);
        parent.transform.rotation = Rotations.Euler(0, 90, 0);
        parent.transform.localScale = new Vec3(2, 2, 2);
        var child = new GameObject("child", w);
        child.transform.position = new Vec3(1, 1, 1);
        child.transform.rotation = Rotations.Euler(0, 30, 0);

        // Called without worldPositionStays, SetParent has to rewrite the child's local values to
        // hold its world placement: the parent's scale of 2 forces a local scale of 0.5, and its
        // yaw of 90 a local yaw of 30 - 90 = -60.
        child.transform.SetParent(parent.transform);

        AssertNear(new Vec3(1, 1, 1), child.transform.position);
        // Comparing the forward direction avoids comparing quaternions, where q and -q stand for
        // the same rotation.
        AssertNear(Vec3.Transform(Vec3.UnitZ, Rotations.Euler(0, 30, 0)), child.transform.forward);
        AssertNear(Vec3.One, child.transform.lossyScale);
        AssertNear(new Vec3(0.5f, 0.5f, 0.5f), child.transform.localScale);
    }

    /// <summary>
    /// Angles are in degrees, and each row gives where forward ends up: a yaw of 90 turns it to +X,
    /// and a positive pitch of 90 turns it down, not up.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_x_right_y_up_z_forward(float x, float y, float z, float fx, float fy, float fz) =>
        AssertNear(new Vec3(fx, fy, fz), Vec3.Transform(Vec3.UnitZ, Rotations.Euler(x, y, z)));

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // Both angles are needed to tell the orders apart: with yaw first, forward would go to +X,
        // and the pitch about X would leave it there instead of pointing down.
        var q = Rotations.Euler(90, 90, 0);

        // Pitch first turns forward to down; the yaw after it leaves down alone.
        AssertNear(-Vec3.UnitY, Vec3.Transform(Vec3.UnitZ, q));
        AssertNear(-Vec3.UnitZ, Vec3.Transform(Vec3.UnitX, Rotations.Euler(0, 90, 0)));
    }

    [Fact]
    public void Finding_by_tag_and_type_sees_only_live_objects_and_follows_tag_changes()
    {
        using var w = new GameWorld();
        var a = new GameObject("a", w) { tag = "obstacle" };
        var b = new GameObject("b", w) { tag = "obstacle" };
        a.AddComponent<Probe>();
        b.AddComponent<Probe>();
        // The first object tagged is the one switched off, so a lookup that ignored activity would
        // meet it before b.
        a.SetActive(false);

        Assert.Same(b, w.FindWithTag("obstacle"));
        Assert.Same(b, w.FindObjectOfType<Probe>()!.gameObject);

        b.tag = "spike";
        // Object a still carries the tag but is inactive, and b has left the old tag's list, so
        // nothing is found.
        Assert.Null(w.FindWithTag("obstacle"));
        Assert.Equal([b], w.FindAllWithTag("spike"));
        Assert.Equal(2, w.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    /// <summary>
    /// A tag's list runs in the order objects joined it, not the order they were made. In "tagged
    /// and back", Untagged goes abcde, abde, abe, and c then rejoins at the end: abec, leaving d as
    /// the obstacle.
    /// </summary>
    [Theory]
    [InlineData("a", "a:obstacle", "bcde", "a")]
    [InlineData("c", "c:obstacle", "abde", "c")]
    [InlineData("e", "e:obstacle", "abcd", "e")]
    [InlineData("three, the last first", "e:obstacle d:obstacle a:obstacle", "bc", "eda")]
    [InlineData("retagged twice", "b:spike b:obstacle", "acde", "b")]
    [InlineData("tagged and back", "c:obstacle d:obstacle c:Untagged", "abec", "d")]
    public void Retagging_objects_anywhere_in_the_scene_moves_only_them_and_keeps_every_list_in_order(string label, string changes, string untagged, string obstacles)
    {
        using var w = new GameWorld();
        var objects = "abcde".ToDictionary(c => c, c => new GameObject(c.ToString(), w));
        foreach (var change in changes.Split(' '))
        {
            // The first character picks the object, and the text after the colon is its new tag.
            objects[change[0]].tag = change[2..];
        }

        string Names(string tag) => string.Concat(w.FindAllWithTag(tag).Select(o => o.name));
        Assert.True(Names("Untagged") == untagged, label);
        Assert.Equal(obstacles, Names("obstacle"));
        Assert.Empty(w.FindAllWithTag("spike"));
    }

    [Fact]
    public void A_destroyed_branch_of_an_idle_page_is_gone_from_its_parent_and_every_index_and_never_wakes()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var canvas = new GameObject("canvas", h.world);
        var page = new GameObject("page", h.world);
        page.transform.SetParent(canvas.transform);
        // Page goes inactive before anything is hung under it, so the leaf's probe has had no
        // chance to run its create hook.
        page.SetActive(false);
        var kept = new GameObject("kept", h.world) { tag = "obstacle" };
        kept.transform.SetParent(page.transform);
        var branch = new GameObject("branch", h.world) { tag = "obstacle" };
        branch.transform.SetParent(page.transform);
        var leaf = new GameObject("leaf", h.world) { tag = "obstacle" };
        leaf.transform.SetParent(branch.transform);
        leaf.AddComponent<BoxCollider>();
        leaf.Attach(new Probe { journal = journal, label = "leaf" });
        h.Step();

        // No step separates the destruction from the activation: a branch still attached when page
        // wakes would run the leaf's hooks and show up in the journal.
        h.world.Destroy(branch);
        page.SetActive(true);
        h.Step();

        Assert.Equal([kept.transform], page.transform.Children);
        // Sorting the names keeps this independent of the order in which the world holds its
        // objects.
        Assert.Equal(["canvas", "kept", "page"], h.world.Objects.Select(o => o.name).Order(StringComparer.Ordinal));
        Assert.Equal([kept], h.world.FindAllWithTag("obstacle"));
        Assert.Empty(h.world.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Empty(journal);
        Assert.False(leaf.activeInHierarchy);
        Assert.Equal(0, h.world.physics.bodyCount);
    }

    [Fact]
    public void Component_lookup_walks_children_depth_first_and_ancestors_nearest_first()
    {
        using var w = new GameWorld();
        var root = new GameObject("root", w);
        var mid = new GameObject("mid", w);
        var leaf = new GameObject("leaf", w);
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var onRoot = root.AddComponent<Probe>();
        var onLeaf = leaf.AddComponent<Probe>();

        // The lookup starts at the object itself, so leaf finds its own probe. The conditional
        // turns any other result into null, which fails the assertion.
        Assert.Same(onRoot, leaf.GetComponentInParent<Probe>() == onLeaf ? onRoot : null);
        // Mid has no probe of its own, so the upward search goes on to root and the downward one
        // to leaf.
        Assert.Same(onRoot, mid.GetComponentInParent<Probe>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>());
        leaf.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_tree_and_reactivating_restores_only_active_children()
    {
        using var w = new GameWorld();
        var root = new GameObject("root", w);
        var on = new GameObject("on", w);
        var off = new GameObject("off", w);
        on.transform.SetParent(root.transform);
        off.transform.SetParent(root.transform);
        // Switching this child off by itself clears its own flag, which the parent's later changes
        // leave alone; the other child is inactive only through its parent.
        off.SetActive(false);

        root.SetActive(false);
        Assert.False(on.activeInHierarchy);
        Assert.True(on.activeSelf);

        root.SetActive(true);
        Assert.True(on.activeInHierarchy);
        Assert.False(off.activeInHierarchy);
    }

    [Fact]
    public void A_template_copy_gets_its_place_and_runs_create_after_the_builder_set_its_fields()
    {
        using var h = new HeadlessHarness();
        var container = new GameObject("Respawn", h.world) { tag = "Respawn" };
        container.transform.position = new Vec3(0, 0, 100);
        string? seenLabel = null;
        // The builder's name "x" differs from the template's, which shows that the copy is named
        // after the template.
        var template = new Template("ball", w =>
        {
            var go = new GameObject("x", w);
            go.Attach(new LabelReader { label = "from builder", onCreated = l => seenLabel = l });
            return go;
        });

        // The position is a world one even with a parent given: under a container at z = 100, the
        // copy still ends at z = 3, so its local z is -97.
        var copy = h.world.Instantiate(template, new Vec3(1, 2, 3), Quat.Identity, container.transform);

        Assert.Equal("ball", copy.name);
        Assert.Same(container.transform, copy.transform.parent);
        AssertNear(new Vec3(1, 2, 3), copy.transform.position);
        // No frame is stepped here, so the create hook must have run before Instantiate returned.
        Assert.Equal("from builder", seenLabel);
    }

    /// <summary>
    /// Tolerance bounds the straight-line distance, not each component. A NaN in either vector
    /// fails, since its comparison is false.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Hands over the label as it stands when the create hook runs, so a label set too late would
    /// be seen as the default.
    /// </summary>
    private sealed class LabelReader : Component
    {
        public string label = string.Empty;
        public Action<string> onCreated = _ => { };

        protected internal override void onCreate() => onCreated(label);
    }
}
