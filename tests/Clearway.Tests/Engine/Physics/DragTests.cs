/*
 * Checks the drag formula by dividing a double by 1 + drag * step beside the simulation and
 * comparing the two after each of 50 steps.
 */
using Clearway.Engine.Physics;

namespace Clearway.Tests.Engine.Physics;

public sealed class DragTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Drag_divides_velocity_by_one_plus_drag_times_step_every_step(float drag)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vec3.Zero, new Vec3(10f, 0f, 0f));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.drag = drag;

        var expected = 10.0;
        for (var i = 0; i < 50; i++)
        {
            s.Frames(1);
            expected /= 1.0 + (drag * PhysicsScene.Step);
            // Relative tolerance, as drag 10 divides by 1.2 a step and leaves about 0.001 of 10
            // units/s.
            Assert.Equal(expected, rb.velocity.X, expected * 1e-4);
        }
    }
}
