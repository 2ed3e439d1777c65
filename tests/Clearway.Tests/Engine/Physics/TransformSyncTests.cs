/*
 * Transforms and simulated bodies are checked in both directions: scale, collider offsets and
 * moves made on a transform must reach the simulation, and the simulated pose must come back to
 * the transform. Each test builds its own scene, steps it, then compares resting heights or
 * travelled distances with values worked out from the shapes.
 */
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class TransformSyncTests
{
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void Object_scale_multiplies_collider_size(float scale, float restingHeight)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var block = s.Block(new Vec3(0f, 3f, 0f));
        // The scale is set after the block and its collider exist. A unit box then rests at half
        // its scaled height, so a scale of 2 gives 1.
        block.transform.localScale = new Vec3(scale);

        s.Seconds(2f);

        Assert.Equal(restingHeight, block.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_body_with_an_offset_collider_rests_on_it_and_turns_about_its_centre_of_mass()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var post = new GameObject("post", s.world);
        post.transform.position = new Vec3(0f, 2f, 0f);
        // The box's centre is half a unit above the object's origin, so its underside is level
        // with that origin: the post comes to rest at y = 0 with its centre of mass at 0.5.
        post.AddComponent<BoxCollider>().center = new Vec3(0f, 0.5f, 0f);
        var rb = post.AddComponent<RigidBody>();

        s.Seconds(2f);
        Assert.Equal(0f, post.transform.position.Y, 0.02f);
        Assert.Equal(new Vec3(0f, 0.5f, 0f), rb.worldCenterOfMass, new Vec3ApproxComparer(0.02f));
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vec3.Zero, new Vec3(1f, 0f, 0f));
        s.Frames(5);
        // Five frames at 1 unit per second cover 0.1, which makes a frame 0.02 seconds.
        Assert.Equal(0.1f, ball.transform.position.X, 0.001f);

        ball.transform.position = new Vec3(10f, 2f, 0f);
        s.Frames(5);

        // The same 0.1 is travelled again from the new place, so the teleport neither stops the
        // ball nor adds the jump to its speed.
        Assert.Equal(new Vec3(10.1f, 2f, 0f), ball.transform.position, new Vec3ApproxComparer(0.001f));
        Assert.Equal(1f, ball.GetComponent<RigidBody>()!.velocity.X, 0.001f);
    }

    [Fact]
    public void A_capsule_stands_on_its_axis_and_frozen_rotation_keeps_it_upright()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var runner = new GameObject("runner", s.world);
        runner.transform.position = new Vec3(0f, 2f, 0f);
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        var rb = runner.AddComponent<RigidBody>();
        rb.freezeRotation = true;
        s.Seconds(1f);

        // Friction slows the slide, so the test asks only for a lower bound on the distance. The
        // spin set next would tip the capsule over if rotation were not frozen.
        rb.AddForce(new Vec3(2f, 0f, 0f), ForceMode.VelocityChange);
        rb.angularVelocity = new Vec3(0f, 0f, 5f);
        s.Seconds(1f);

        // The height includes the round ends, so an upright capsule of 1.8 rests with its centre
        // at 0.9.
        Assert.Equal(0.9f, runner.transform.position.Y, 0.03f);
        Assert.Equal(Quat.Identity, runner.transform.rotation);
        Assert.True(runner.transform.position.X > 0.2f, $"slid only to {runner.transform.position.X}");
    }

    /// <summary>
    /// Direction 0 lays the capsule along X and 2 along Z.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_capsule_along_another_axis_lies_down(int direction)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var log = new GameObject("log", s.world);
        log.transform.position = new Vec3(0f, 2f, 0f);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 3f;
        capsule.direction = direction;
        log.AddComponent<RigidBody>().freezeRotation = true;

        s.Seconds(2f);

        // Lying down, the centre rests one radius above the ground; standing, it would be at 1.5.
        Assert.Equal(0.25f, log.transform.position.Y, 0.02f);
        var along = direction == 0 ? Vec3.UnitX : Vec3.UnitZ;
        // The ray drops 1.4 from the centre, just inside the half length of 1.5. A capsule along
        // the wrong axis reaches only 0.25 there, and the ray would hit the ground instead.
        Assert.True(s.world.physics.Raycast((along * 1.4f) + new Vec3(0f, 3f, 0f), -Vec3.UnitY, 5f, out var hit));
        Assert.Equal(log, hit.gameObject);
    }

    // A body's simulated pose is copied to its transform every step; a body under it depends on that transform and
    // must hear of it, or one asleep (here a kinematic one, which nothing else wakes) stays where it was.
    [Fact]
    public void A_body_carried_by_a_body_the_simulation_moves_follows_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Block(new Vec3(0f, 0.5f, 0f), "crate");
        var rider = new GameObject("rider", s.world);
        // Without keeping the world position, the offset set next counts from the crate, which
        // puts the rider 2 above it.
        rider.transform.SetParent(crate.transform, worldPositionStays: false);
        rider.transform.localPosition = new Vec3(0f, 2f, 0f);
        rider.AddComponent<BoxCollider>();
        var riderBody = rider.AddComponent<RigidBody>();
        riderBody.isKinematic = true;
        s.Seconds(2f);
        // The rider is put to sleep by hand, so that only the crate's movement can wake it.
        riderBody.Sleep();
        s.Frames(1);
        Assert.True(crate.GetComponent<RigidBody>()!.isSleeping, "the crate did not settle");

        crate.GetComponent<RigidBody>()!.AddForce(new Vec3(3f, 0f, 0f), ForceMode.VelocityChange);
        s.Frames(25);

        Assert.True(crate.transform.position.X > 0.3f, $"the crate slid only to {crate.transform.position.X}");

        // Driven towards where its transform is, it trails by at most the crate's last step.
        var behind = Vec3.Distance(rider.transform.position, riderBody.worldCenterOfMass);
        // The rider's box is centred on its object, so this distance is the lag itself. A body
        // left behind would be more than 0.3 away, since the crate has moved at least that far.
        Assert.True(behind < 0.2f, $"the rider's body is {behind} from its transform");
    }
}
