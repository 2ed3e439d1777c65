/*
 * Checks how a renderer's slots share or copy materials, how a material keeps its named colours,
 * and when filling the slots allocates. Reading material or materials gives the renderer copies of
 * its own, while sharedMaterial and sharedMaterials show what the slots hold without copying, so
 * the sharing tests compare the two views by reference. MakeRenderer fills the slots through
 * sharedMaterials, which means a test starts from the very instances it passed in. The allocation
 * tests read the thread's byte counter around the fills and judge the quietest round.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Reading_the_renderers_material_copies_it_once_and_leaves_the_shared_one_and_its_other_users_alone()
    {
        using var w = new GameWorld();
        var shared = new Material("block", Color.red);
        var a = MakeRenderer(w, shared);
        var b = MakeRenderer(w, shared);

        var own = a.material;
        own.color = Color.green;
        own.mainTextureOffset = new Vec2(1.5f, 0);

        // The first read of material put the copy into the slot, so a second read and
        // sharedMaterial both give that same object, while b still holds the original.
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Vec2.Zero, shared.mainTextureOffset);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void Reading_materials_gives_own_copies_of_every_slot_and_setting_it_replaces_the_list_as_given()
    {
        using var w = new GameWorld();
        var frame = new Material("frame", Color.white);
        var glass = new Material("glass", Color.grey);
        var r = MakeRenderer(w, frame, glass);
        // This read copies slot 0 alone. Reading materials afterwards must keep that copy and make
        // a new one just for slot 1, which still holds the shared glass.
        var firstOwn = r.material;

        var copies = r.materials;

        Assert.Equal(2, copies.Length);
        Assert.Same(firstOwn, copies[0]);
        Assert.NotSame(glass, copies[1]);
        Assert.Equal(glass.color, copies[1].color);
        Assert.Same(copies[1], r.materials[1]);

        var green = new Material("green", Color.green);
        // The returned array is separate from the slots: a write to it has no effect on the
        // renderer until the array is assigned back.
        copies[1] = green;
        Assert.NotSame(green, r.sharedMaterials[1]);
        r.materials = copies;
        Assert.Same(green, r.sharedMaterials[1]);

        // Assigning may change the number of slots, here from 2 to 3, and may repeat one material.
        // The slots then hold the given instance itself, not copies.
        r.materials = [frame, frame, frame];
        Assert.Equal(3, r.sharedMaterials.Length);
        Assert.All(r.sharedMaterials, m => Assert.Same(frame, m));
    }

    [Fact]
    public void Setting_the_material_puts_it_in_slot_zero_shared_and_a_later_read_copies_it_again()
    {
        using var w = new GameWorld();
        var grey = new Material("grey", Color.grey);
        var r = MakeRenderer(w, new Material("ball", Color.red), new Material("trim"));

        r.material = grey;

        Assert.Same(grey, r.sharedMaterial);
        Assert.Equal("trim", r.sharedMaterials[1].name);
        // Assigning grey made the slot shared again, so this read makes a fresh copy and
        // blackening it leaves grey as it was.
        var own = r.material;
        own.color = Color.black;
        Assert.Equal(Color.grey, grey.color);
    }

    [Fact]
    public void A_renderer_without_materials_reads_a_white_one_of_its_own()
    {
        using var world = new GameWorld();
        var r = MakeRenderer(world);

        // This must come before the read of material, because that read creates the missing
        // material and leaves the renderer with one slot.
        Assert.Null(r.sharedMaterial);
        Assert.Equal(Color.white, r.material.color);
        Assert.Single(r.sharedMaterials);
    }

    [Theory]
    [InlineData("_Color", true)]
    [InlineData("_SkyColor1", true)]
    [InlineData("_SkyColor2", false)]
    public void Named_colours_read_back_and_the_main_colour_is_the_Color_property(string property, bool set)
    {
        var m = new Material("sky", Color.white);
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // The case that skips this covers a name that was not set: HasColor is then false and
        // GetColor gives Color.clear instead of throwing. _Color is present without any SetColor,
        // and a write to it shows through m.color as well.
        if (set)
        {
            m.SetColor(property, c);
        }

        Assert.Equal(set, m.HasColor(property));
        Assert.Equal(set ? c : Color.clear, m.GetColor(property));
        Assert.True(m.HasColor("_Color"));
        Assert.Equal(m.color, m.GetColor("_Color"));
    }

    [Fact]
    public void A_copied_material_has_its_own_colour_table()
    {
        var original = new Material("sky") { mainTextureScale = new Vec2(2, 3), transparent = true, mainTexture = Texture.Solid(Color.red) };
        original.SetColor("_SkyColor1", Color.red);

        // The copy takes over scale, transparency and colours by value, so later colour changes
        // stay on one side. The texture is the exception: both materials refer to the same object.
        var copy = new Material(original);
        copy.SetColor("_SkyColor1", Color.green);
        copy.SetColor("_SkyColor2", Color.black);

        Assert.Equal(Color.red, original.GetColor("_SkyColor1"));
        Assert.False(original.HasColor("_SkyColor2"));
        Assert.Equal(new Vec2(2, 3), copy.mainTextureScale);
        Assert.True(copy.transparent);
        Assert.Same(original.mainTexture, copy.mainTexture);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void Filling_the_slots_with_one_material_shares_it_and_refills_slots_of_that_count_in_place_allocating_nothing(int before, int count)
    {
        using var w = new GameWorld();
        var grey = new Material("grey", Color.grey);
        var look = new Material("look", Color.red);
        // Starts out with the same material as r, so it would show a fill that reached beyond r's
        // own slots.
        var other = MakeRenderer(w, [.. Enumerable.Repeat(look, before)]);
        var r = MakeRenderer(w, [.. Enumerable.Repeat(look, before)]);

        // This fill may change the slot count, as from 2 to 3 or from 3 to 1, so it stays outside
        // the measured rounds. The array read next is kept to prove that later fills reuse it.
        r.FillSlots(grey, count);
        var slots = r.sharedMaterials;
        Assert.Equal(Enumerable.Repeat(grey, count), slots);
        Assert.All(other.sharedMaterials, m => Assert.Same(look, m));

        // Once the slots are that many, greying again (as a second stop does) refills them in place. The runtime
        // now and then allocates a few bytes on a test's thread, so the quietest of three rounds is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                // The last of the ten passes has i = 9, which is odd, so a round ends on grey, as
                // the final comparison expects.
                r.FillSlots(i % 2 == 0 ? look : grey, count);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - start);
        }

        Assert.Equal(0, quietest);
        Assert.Same(slots, r.sharedMaterials);
        Assert.Equal(Enumerable.Repeat(grey, count), r.sharedMaterials);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 0)]
    public void Slots_reserved_ahead_take_a_fill_of_another_count_with_nothing_allocated(int before, int count)
    {
        using var w = new GameWorld();
        var grey = new Material("grey", Color.grey);
        var look = new Material("look", Color.red);

        // The quietest of three renderers is judged: the runtime now and then allocates a few bytes on a test's
        // thread.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // Each round needs a new renderer: one that was already filled has lost its starting
            // count and would no longer test the change from before to count.
            var r = MakeRenderer(w, [.. Enumerable.Repeat(look, before)]);
            // Reserving makes room but must not show: the slots still read as the old count of the
            // old material until the fill.
            r.ReserveSlots(count);
            Assert.Equal(Enumerable.Repeat(look, before), r.sharedMaterials);

            var start = GC.GetAllocatedBytesForCurrentThread();
            r.FillSlots(grey, count);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - start);
            // With a count of 0 the expected sequence is empty, so the fill has to leave no slots
            // at all. This check allocates, which is why the bytes are read before it.
            Assert.Equal(Enumerable.Repeat(grey, count), r.sharedMaterials);

            // A later fill of yet another count still gets slots of its own.
            r.FillSlots(look, count + 1);
            Assert.Equal(Enumerable.Repeat(look, count + 1), r.sharedMaterials);
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The params array is assigned as given, so two renderers made with one material share it, and
    /// a call without materials leaves no slots.
    /// </summary>
    private static MeshRenderer MakeRenderer(GameWorld w, params Material[] materials)
    {
        var r = new GameObject("block", w).AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }
}
