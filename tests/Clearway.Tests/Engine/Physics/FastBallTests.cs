/*
 * Checks that a ball which travels more than two block widths in a step still hits the block,
 * wherever in the step it arrives. The start position shifts in small amounts, against a fixed and
 * a loose block.
 */
using Clearway.Engine.Physics;

namespace Clearway.Tests.Engine.Physics;

public sealed class FastBallTests
{
    /// <summary>Start phases across one step's travel (2.3 units), against a loose and a fixed block, centred and off-centre.</summary>
    public static TheoryData<float, bool, float> Phases()
    {
        var rows = new TheoryData<float, bool, float>();
        // 46 phases of 0.05 run from 0 to 2.25, just under the 2.3 units of one step. Every third
        // one is 0.35 off centre, where the ball of radius 0.25 reaches past the block's edge at
        // 0.5.
        for (var phase = 0; phase < 46; phase++)
        {
            foreach (var loose in new[] { false, true })
            {
                rows.Add(phase * 0.05f, loose, phase % 3 == 0 ? 0.35f : 0f);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_ball_at_115_units_a_second_never_passes_a_one_unit_block(float phase, bool looseBlock, float offset)
    {
        using var s = new PhysicsScene();
        s.world.physics.gravity = Vec3.Zero;
        var block = looseBlock ? s.Block(new Vec3(0f, 0f, 12f)) : s.Wall(new Vec3(0f, 0f, 12f), Vec3.One, "block");
        var pushed = block.GetComponent<RigidBody>();
        var ball = s.Ball(new Vec3(0f, offset, phase), new Vec3(0f, 0f, 115f));
        var log = block.AddComponent<ContactLog>();

        for (var i = 0; i < 15; i++)
        {
            s.Frames(1);
            if (pushed is null)
            {
                Assert.True(ball.transform.position.Z < 11.5f, $"the ball's centre went {ball.transform.position.Z - 11.5f} into the block at frame {i}");
            }
            else
            {
                // A loose block may be carried along or knocked aside, so the ball may get ahead
                // only if the block took up speed.
                Assert.True(ball.transform.position.Z < block.transform.position.Z || pushed.velocity.Z > 1f, $"the ball passed a block it never moved at frame {i}");
            }
        }

        Assert.Equal("begin:ball", log.journal[0]);
        if (pushed is not null)
        {
            Assert.True(pushed.velocity.Z > 1f, $"the block only moved at {pushed.velocity}");
        }
        else
        {
            Assert.Equal(1, log.begins("ball"));
        }
    }
}
