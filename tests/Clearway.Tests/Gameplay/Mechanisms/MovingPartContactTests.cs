/*
 * Fires a ball at a thin paddle that a rotator keeps turning, and checks that the ball reports at
 * least one contact with it whatever the angle at launch. Each combination of start angle and
 * extra frames gets its own world, and misses are gathered so that one failure lists them all.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.World;
using Clearway.Game.Gameplay.Mechanisms;
using Clearway.Tests.Engine.Physics;

namespace Clearway.Tests.Gameplay.Mechanisms;

public sealed class MovingPartContactTests
{
    [Fact]
    public void A_ball_at_115_units_a_second_meets_a_paddle_spun_by_its_rotator_in_every_phase_of_the_turn()
    {
        var missed = new List<string>();
        // Steps of 15 degrees up to 165 cover the box's half-turn symmetry; 0 to 2 extra frames at
        // 240 degrees a second add 0, 4 or 8 degrees.
        for (var phase = 0; phase < 12; phase++)
        {
            foreach (var frameOffset in (ReadOnlySpan<int>)[0, 1, 2])
            {
                var s = new MechanismScene();
                var hub = new GameObject("hub", s.world);
                hub.transform.SetPositionAndRotation(new Vec3(0f, 1f, 20f), Rotations.Euler(0f, phase * 15f, 0f));
                hub.Attach(new Rotator { rotationAxis = Rotator.Axis.Y, speedOfRotation = 240f, canRotate = true });
                var paddle = new GameObject("paddle", s.world) { tag = "rotatorGate" };
                paddle.transform.SetParent(hub.transform, worldPositionStays: false);
                paddle.Attach(new BoxCollider { size = new Vec3(3f, 2f, 0.3f) });
                s.Frames(5 + frameOffset);

                var ball = new GameObject("ball", s.world);
                ball.transform.position = new Vec3(0.1f, 1f, 1f);
                ball.Attach(new SphereCollider { radius = WorldTuning.BallSize });
                var body = ball.AddComponent<RigidBody>();
                // The ball covers about 1.9 units a frame, over six times the paddle's 0.3
                // thickness, so contact can fall between two frame positions.
                body.continuousCollision = true;
                body.useGravity = false;
                body.mass = WorldTuning.BallMass;
                body.velocity = new Vec3(0f, 0f, 115f);
                var log = ball.AddComponent<ContactLog>();
                s.Seconds(0.3f);

                if (log.begins("paddle") == 0)
                {
                    missed.Add($"phase {phase * 15} + {frameOffset} frames: ball at {ball.transform.position} {string.Join(",", log.journal)}");
                }
            }
        }

        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}
