/*
 * Piles of unit blocks are simulated on the ground to check that they hold still until they sleep,
 * and that a sleeping block does not hang in the air once its support is gone.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class StackingTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_stack_settles_in_place_and_falls_asleep(int height)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var blocks = new List<GameObject>();
        for (var i = 0; i < height; i++)
        {
            // Centres one unit apart make the faces just touch, so the stack starts without a
            // drop.
            blocks.Add(s.Block(new Vec3(0f, 0.5f + i, 0f), $"b{i}"));
        }

        s.Seconds(4f);

        // Sinking adds up with height, so the tolerance grows from 0.012 for the lowest block to
        // 0.06 for the fifth.
        for (var i = 0; i < height; i++)
        {
            // Each resting contact keeps the solver's allowed penetration of about a centimetre.
            Assert.Equal(new Vec3(0f, 0.5f + i, 0f), blocks[i].transform.position, new Vec3ApproxComparer(0.012f * (i + 1)));
            Assert.True(blocks[i].GetComponent<RigidBody>()!.isSleeping, $"block {i} is still awake");
        }
    }

    [Fact]
    public void A_settled_stack_falls_when_the_block_under_it_leaves()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bottom = s.Block(new Vec3(0f, 0.5f, 0f), "bottom");
        var top = s.Block(new Vec3(0f, 1.5f, 0f), "top");
        s.Seconds(3f);
        // The top block must be asleep first, or its fall would not show that losing the support
        // wakes it.
        Assert.True(top.GetComponent<RigidBody>()!.isSleeping);

        bottom.SetActive(false);
        s.Seconds(1f);

        Assert.Equal(0.5f, top.transform.position.Y, 0.03f);
    }
}
