/*
 * Checks that a velocity written before every step wins over floor friction, and that friction
 * stops the body once the writing ends. A small component does the writing in its physics step
 * hook, and the test switches it off halfway.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class FrictionTests
{
    [Fact]
    public void A_body_whose_velocity_is_set_before_every_step_keeps_it_on_a_rough_floor_and_stops_once_nothing_sets_it()
    {
        using var s = new PhysicsScene();
        s.Ground(length: 400f).GetComponent<BoxCollider>()!.friction = 0.6f;
        var slider = s.Block(new Vec3(0f, 0.5f, -150f));
        s.Seconds(0.3f);
        var driver = slider.Attach(new SpeedSetter { speed = 12f });
        var body = slider.GetComponent<RigidBody>()!;

        s.Seconds(1f);
        Assert.Equal(12f, body.velocity.Z, 4);
        var from = slider.transform.position.Z;
        s.Frames(25);
        // 25 steps of 0.02 at 12 units/s make 6 units, so the position must follow the full speed
        // too.
        Assert.Equal(12f * 25 * PhysicsScene.Step, slider.transform.position.Z - from, 3);

        // Left to itself, the floor's friction brings it to rest: 0.6 g takes 12 units/s away in about 2 s.
        driver.enabled = false;
        s.Seconds(2.5f);
        Assert.Equal(0f, body.velocity.Z, 3);
    }

    private sealed class SpeedSetter : Component
    {
        public float speed;

        protected internal override void onPhysicsStep()
        {
            var body = GetComponent<RigidBody>()!;
            // The vertical part is kept, so gravity and the floor's support still act on the
            // block.
            body.velocity = new Vec3(0f, body.velocity.Y, speed);
        }
    }
}
