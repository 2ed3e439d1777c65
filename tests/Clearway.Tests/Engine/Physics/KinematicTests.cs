/*
 * Checks how bodies moved from outside the simulation act on loose blocks. Two small components
 * turn or slide an object through its transform every frame, and the tests attach them once the
 * scene has settled. Continued motion, or MovePosition, must push what is in the way; a single
 * placement must not, and a piece whose script stops must stay where its transform is.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>Turns its object about y every frame, as a spinning gate's script does.</summary>
internal sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    public float angle;

    protected internal override void onFrame()
    {
        angle += degreesPerSecond * time.deltaTime;
        // The angle adds up in its own field and is written whole, so it keeps growing past 360
        // and tells a test whether the script ran.
        transform.localEulerAngles = new Vec3(0f, angle, 0f);
    }
}

/// <summary>Slides its object along x every frame.</summary>
internal sealed class Slider : Component
{
    public float speed = 3f;

    protected internal override void onFrame() => transform.position += new Vec3(speed * time.deltaTime, 0f, 0f);
}

public sealed class KinematicTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gate_whose_parent_is_turned_every_frame_sweeps_a_block_aside(bool kinematicBody)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var hub = new GameObject("hub", s.world);
        hub.transform.position = new Vec3(0f, 0.5f, 0f);
        if (kinematicBody)
        {
            // Without this the arm is plain scenery under a moving parent; both cases must sweep
            // the block alike.
            hub.AddComponent<RigidBody>().isKinematic = true;
        }

        var arm = new GameObject("arm", s.world);
        arm.transform.SetParent(hub.transform, worldPositionStays: false);
        // The arm reaches from 0.3 to 2.7 along z and hangs 0.2 above the floor; the block stands
        // about 2.1 from the hub, within its sweep.
        arm.transform.localPosition = new Vec3(0f, 0.1f, 1.5f);
        arm.AddComponent<BoxCollider>().size = new Vec3(0.3f, 0.8f, 2.4f);
        var block = s.Block(new Vec3(1.5f, 0.5f, 1.5f), mass: 1f, size: new Vec3(0.6f, 1f, 0.6f));
        s.Seconds(1f);
        var start = block.transform.position;

        hub.AddComponent<Spinner>();
        // 180 degrees a second for 0.6 s is 108 degrees: from +z through +x, past the block at 45
        // degrees, so it is pushed towards -z.
        s.Seconds(0.6f);

        var moved = block.transform.position - start;
        Assert.True(new Vec2(moved.X, moved.Z).Length() > 0.5f, $"the block moved only {moved}");
        Assert.True(moved.Z < -0.2f, $"the block was not swept the way the gate turns: {moved}");
    }

    [Fact]
    public void A_kinematic_body_slid_by_its_transform_pushes_a_block_and_ignores_gravity()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Its bottom face hangs 0.1 above the floor, so any pull of gravity would show in the
        // height checked below.
        var pusher = s.Block(new Vec3(-2f, 0.6f, 0f), "pusher");
        pusher.GetComponent<RigidBody>()!.isKinematic = true;
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        s.Seconds(0.5f);

        pusher.AddComponent<Slider>();
        s.Seconds(1.5f);

        Assert.Equal(0.6f, pusher.transform.position.Y, 0.0001f);
        Assert.True(block.transform.position.X > 1.5f, $"the block is at {block.transform.position}");
        // Two unit blocks side by side are 1 apart; 0.9 allows a slight overlap.
        Assert.True(block.transform.position.X > pusher.transform.position.X + 0.9f);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_there_over_one_step_pushing_what_is_in_the_way()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Block(new Vec3(-1.2f, 0.6f, 0f), "pusher");
        var rb = pusher.GetComponent<RigidBody>()!;
        rb.isKinematic = true;
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        s.Seconds(0.5f);

        for (var i = 1; i <= 20; i++)
        {
            // Each target is 0.1 further on, which is 5 units/s; the last one, 0.8, puts the front
            // face at 1.3.
            rb.MovePosition(new Vec3(-1.2f + (0.1f * i), 0.6f, 0f));
            s.Frames(1);
            Assert.Equal(-1.2f + (0.1f * i), pusher.transform.position.X, 0.001f);
        }

        Assert.True(block.transform.position.X > 1.2f, $"the block is at {block.transform.position}");
    }

    [Fact]
    public void Placing_scenery_once_is_a_jump_that_pushes_nothing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Wall(new Vec3(-3f, 0.5f, 0f), Vec3.One, "piece");
        var block = s.Block(new Vec3(0f, 0.5f, 0f));
        s.Seconds(1f);

        // Read as motion, 1.5 units in one step would be 75 units/s. The piece's face ends at -1,
        // then at -0.6, still short of the block's face at -0.5, so only a wrongly given speed
        // could move the block.
        piece.transform.position = new Vec3(-1.5f, 0.5f, 0f);
        s.Seconds(1f);
        piece.transform.position = new Vec3(-1.1f, 0.5f, 0f);
        s.Seconds(1f);

        Assert.Equal(0f, block.transform.position.X, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_slid_by_its_transform_and_then_left_alone_stays_where_its_transform_is(bool kinematicBody)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Wall(new Vec3(-2f, 2f, 0f), Vec3.One, "piece");
        if (kinematicBody)
        {
            piece.AddComponent<RigidBody>().isKinematic = true;
        }

        s.Seconds(0.5f);
        var slider = piece.AddComponent<Slider>();
        s.Seconds(0.5f);
        slider.enabled = false;
        s.Seconds(2f);

        // Had it kept the speed that carried it, the collider would be six units on, away from its transform.
        var at = piece.transform.position;
        // The ray is long enough to reach the floor, so the hit object must be compared too.
        Assert.True(s.world.physics.Raycast(at + new Vec3(0f, 3f, 0f), -Vec3.UnitY, 5f, out var hit), $"nothing at the piece's place {at}");
        Assert.Same(piece, hit.collider.gameObject);
    }
}
