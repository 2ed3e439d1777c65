/*
 * Checks the direction, falloff and timing of an explosion's push on a block: an impulse changes
 * the velocity within the call, while a force waits for the next step and also wakes a sleeping
 * body.
 */
using Clearway.Engine.Physics;

namespace Clearway.Tests.Engine.Physics;

public sealed class ExplosionTests
{
    [Theory]
    [InlineData(2f, true)]
    [InlineData(-3f, true)]
    [InlineData(4.4f, true)]
    [InlineData(5.6f, false)]
    [InlineData(9f, false)]
    public void An_explosion_impulse_pushes_away_and_up_inside_its_radius_and_nothing_outside(float x, bool reached)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(x, 0.5f, 0f), mass: 2f);
        s.Seconds(0.5f);
        var rb = block.GetComponent<RigidBody>()!;
        var before = rb.velocity;

        rb.AddExplosionForce(10f, new Vec3(0f, 0.5f, 0f), 5f, 1f, ForceMode.Impulse);

        var change = rb.velocity - before;
        if (!reached)
        {
            Assert.Equal(Vec3.Zero, change);
            return;
        }

        Assert.True(MathF.Sign(change.X) == MathF.Sign(x), $"pushed {change} from an explosion on the other side");
        Assert.True(change.Y > 0f, $"pushed {change}, not upwards");
        // Distance counts from the block's near face, half a unit before its centre. At x = 2 it
        // is 1.5, so the change is 10 * (1 - 1.5 / 5) / 2 = 3.5 units/s; at x = 5.6 it is 5.1,
        // just outside the radius.
        var distance = MathF.Abs(x) - 0.5f;
        Assert.Equal(10f * (1f - (distance / 5f)) / 2f, change.Length(), 0.01f);
    }

    [Fact]
    public void The_push_as_a_force_arrives_with_the_next_step_and_wakes_a_sleeping_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(2f, 0.5f, 0f));
        var rb = block.GetComponent<RigidBody>()!;
        s.Seconds(3f);
        Assert.True(rb.isSleeping);

        var resting = rb.velocity;
        rb.AddExplosionForce(500f, new Vec3(0f, 0.5f, 0f), 5f, 0f, ForceMode.Force);
        Assert.Equal(resting, rb.velocity);
        s.Frames(1);

        Assert.False(rb.isSleeping);
        // 500 * 0.7 over one 0.02 step gives a mass of 1 about 7 units/s, before friction takes
        // its part.
        Assert.True(rb.velocity.X > 3f, $"velocity {rb.velocity}");
    }
}
