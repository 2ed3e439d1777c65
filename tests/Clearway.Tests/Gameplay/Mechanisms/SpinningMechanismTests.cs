/*
 * Checks the mechanisms that spin or swing: a plain rotator, a rotating gate, a semicircle and a
 * blade. Most tests let the part run, stop it through its level component, then step on to prove
 * that the pose holds, the materials turn grey and the pop animation plays. Some set the animation
 * back to idle and stop again, since a stop has to work more than once. The semicircle tests share
 * one builder, and the random starting yaw is read back by searching the whole degrees.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay.Mechanisms;

namespace Clearway.Tests.Gameplay.Mechanisms;

public sealed class SpinningMechanismTests
{
    /// <summary>
    /// The last three numbers are the expected local axis, and all zeros mean no turn. The casts of
    /// 3 and -1 give axis values outside the three named ones, which must leave the object still.
    /// </summary>
    public static TheoryData<Rotator.Axis, bool, float, float, float> Spins => new()
    {
        { Rotator.Axis.X, true, 1f, 0f, 0f },
        { Rotator.Axis.Y, true, 0f, 1f, 0f },
        { Rotator.Axis.Z, true, 0f, 0f, 1f },
        { (Rotator.Axis)3, true, 0f, 0f, 0f },
        { (Rotator.Axis)(-1), true, 0f, 0f, 0f },
        { Rotator.Axis.Y, false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_rotator_turns_about_its_own_local_axis_at_its_rate_and_an_unknown_axis_or_a_cleared_flag_turns_nothing(
        Rotator.Axis axis, bool canRotate, float x, float y, float z)
    {
        var s = new MechanismScene();
        // Starting at a yaw of 30 separates local from world axes: for X and Z, start * turned
        // differs from turned * start, so a turn about the world axis would fail.
        var start = Rotations.Euler(0f, 30f, 0f);
        var go = new GameObject("spinner", s.world);
        go.transform.localRotation = start;
        go.Attach(new Rotator { rotationAxis = axis, speedOfRotation = -90f, canRotate = canRotate });

        // Sixty frames make one second, so a speed of -90 should give a quarter turn backwards,
        // the -PI / 2 below.
        s.Frames(60);

        var turned = new Vec3(x, y, z) == Vec3.Zero ? Quat.Identity : Quat.CreateFromAxisAngle(new Vec3(x, y, z), -MathF.PI / 2f);
        MechanismScene.SameRotation(start * turned, go.transform.localRotation);
    }

    [Fact]
    public void A_stopped_rotating_gate_ends_under_its_parent_in_the_same_world_placement_with_three_grey_slots_and_repeats_on_a_second_stop()
    {
        var s = new MechanismScene();
        var holder = new GameObject("holder", s.world);
        holder.transform.SetPositionAndRotation(new Vec3(1f, 0f, 30f), Rotations.Euler(0f, 20f, 0f));
        var popper = new GameObject("popper", s.world);
        popper.transform.SetParent(holder.transform, worldPositionStays: false);
        popper.transform.localPosition = new Vec3(-2f, 0.5f, 0f);
        var pop = MechanismScene.PopAnimator(popper);
        var go = new GameObject("gate", s.world) { tag = "rotatorGate" };
        go.transform.SetParent(holder.transform, worldPositionStays: false);
        go.transform.localPosition = new Vec3(0.5f, 1f, 2f);
        var rotator = go.Attach(new Rotator { rotationAxis = Rotator.Axis.Y, speedOfRotation = 120f, canRotate = true });
        var renderer = MechanismScene.Renderer(go, 1);
        var gate = go.Attach(new RotatingGateLevel { greyMaterial = s.grey, myMesh = renderer, parent = popper });
        // Twenty frames at 120 degrees a second turn the gate by about 40 degrees, so the stop has
        // to keep a pose that differs from the placed one. The snapshot comes before the stop
        // because the stop changes both parents.
        s.Frames(20);
        var (position, rotation, popperPosition) = (go.transform.position, go.transform.rotation, popper.transform.position);

        gate.stopRotation();

        Assert.False(rotator.canRotate);
        // The popper leaves the holder and the gate moves under the popper, so local values may
        // change while both world placements must not.
        Assert.Same(popper.transform, go.transform.parent);
        Assert.Null(popper.transform.parent);
        ThrowingTests.AssertNear(position, go.transform.position, 1e-4f);
        ThrowingTests.AssertNear(popperPosition, popper.transform.position, 1e-4f);
        MechanismScene.SameRotation(rotation, go.transform.rotation);
        // The renderer began with one slot, so the stop replaces the whole list instead of
        // recolouring the slots in place.
        Assert.Equal([s.grey, s.grey, s.grey], renderer.sharedMaterials);
        Assert.True(pop.IsInState("pop"));

        // A rotator still running would add another 60 degrees in these frames.
        s.Frames(30);
        MechanismScene.SameRotation(rotation, go.transform.rotation);

        // Undoing the pop and the grey gives the second stop something visible to change; the
        // position check then shows that attaching the gate again does not shift it.
        pop.Play("idle");
        renderer.sharedMaterials = [s.green];
        gate.stopRotation();
        Assert.True(pop.IsInState("pop"));
        Assert.Equal([s.grey, s.grey, s.grey], renderer.sharedMaterials);
        ThrowingTests.AssertNear(position, go.transform.position, 1e-4f);
    }

    [Fact]
    public void Two_semicircles_draw_whole_degree_yaws_from_minus_360_to_359_independently()
    {
        // Two independent draws may agree for one seed, so a difference in any of the twelve
        // worlds is enough.
        var differed = false;
        for (var seed = 1; seed <= 12; seed++)
        {
            var s = new MechanismScene(seed);
            // With spin off the rotator adds nothing to the drawn yaw, which would otherwise no
            // longer be a whole degree after the frame.
            var a = Semicircle(s, out _, spin: false);
            var b = Semicircle(s, out _, spin: false);
            s.Frames(1);

            var yawA = WholeYaw(a.transform.rotation);
            var yawB = WholeYaw(b.transform.rotation);
            differed |= yawA != yawB;
        }

        Assert.True(differed, "the two semicircles always started at the same yaw");
    }

    [Fact]
    public void A_stopped_semicircle_no_longer_turns_greys_every_renderer_to_three_slots_and_pops_each_time()
    {
        var s = new MechanismScene();
        var go = Semicircle(s, out var renderers);
        s.Frames(10);
        var semicircle = go.GetComponent<RotatingSemiCircleLevel>()!;
        var pop = go.GetComponent<Animator>()!;

        semicircle.stopRotation();
        var rotation = go.transform.rotation;
        s.Frames(30);

        MechanismScene.SameRotation(rotation, go.transform.rotation);
        Assert.All(renderers, r => Assert.Equal([s.grey, s.grey, s.grey], r.sharedMaterials));
        Assert.True(pop.IsInState("pop"));

        pop.Play("idle");
        semicircle.stopRotation();
        Assert.True(pop.IsInState("pop"));
    }

    [Fact]
    public void A_blade_stopped_mid_swing_keeps_that_pose_no_longer_spins_pops_and_greys_every_slot_it_has()
    {
        var s = new MechanismScene();
        var root = new GameObject("blade", s.world);
        var arm = new GameObject("arm", s.world);
        arm.transform.SetParent(root.transform, worldPositionStays: false);
        var disc = new GameObject("disc", s.world) { tag = "blade" };
        disc.transform.SetParent(arm.transform, worldPositionStays: false);
        disc.transform.localPosition = new Vec3(0f, -3f, 0f);
        // The arm swings up to 60 degrees to either side while the rotator turns the disc below
        // it, so the stop has to halt two separate motions.
        var swing = arm.AddComponent<Animator>()
            .AddState("swining", new AnimationClip("swing", 2f, loop: true, n => arm.transform.localRotation = Rotations.Euler(0f, 0f, 60f * MathF.Sin(2f * MathF.PI * n))));
        var pop = MechanismScene.PopAnimator(root);
        var rotator = disc.Attach(new Rotator { rotationAxis = Rotator.Axis.Z, speedOfRotation = 400f, canRotate = true });
        var renderer = MechanismScene.Renderer(disc, 2);
        var blade = root.Attach(new BladeLevel { myAnim = swing, rotator = rotator, popAnim = pop, myMesh = renderer, grey = s.grey });
        s.Seconds(0.3f);
        var before = arm.transform.localRotation;
        s.Frames(1);
        // Without proof that one frame moves the arm, the held-pose check below would also pass
        // for a blade that never swung.
        Assert.False(MathF.Abs(Quat.Dot(before, arm.transform.localRotation)) > 0.99999f, "the blade was not swinging");

        blade.stopRotating();
        var (armPose, discPose) = (arm.transform.localRotation, disc.transform.localRotation);
        // One second at 400 degrees a second would leave the disc 40 degrees off, not back at a
        // full turn where the check could not see it.
        s.Seconds(1f);

        MechanismScene.SameRotation(armPose, arm.transform.localRotation);
        MechanismScene.SameRotation(discPose, disc.transform.localRotation);
        Assert.False(rotator.canRotate);
        Assert.True(pop.IsInState("pop"));
        // The blade keeps its own slot count, two here, unlike the gate and semicircle, which end
        // with three.
        Assert.Equal([s.grey, s.grey], renderer.sharedMaterials);
    }

    /// <summary>
    /// Builds two tagged child parts with one slot each, and attaches the level component last,
    /// once its renderers exist.
    /// </summary>
    private static GameObject Semicircle(MechanismScene s, out List<MeshRenderer> renderers, bool spin = true)
    {
        var go = new GameObject("semicircle", s.world);
        go.Attach(new Rotator { rotationAxis = Rotator.Axis.Z, speedOfRotation = 50f, canRotate = spin });
        MechanismScene.PopAnimator(go);
        renderers = [];
        for (var i = 0; i < 2; i++)
        {
            var part = new GameObject("part", s.world) { tag = "semi rotator" };
            part.transform.SetParent(go.transform, worldPositionStays: false);
            renderers.Add(MechanismScene.Renderer(part, 1));
        }

        go.Attach(new RotatingSemiCircleLevel { greyMaterial = s.grey, myMesh = renderers });
        return go;
    }

    /// <summary>The whole-degree yaw r of a rotation (-90, r, 0), checked against every candidate.</summary>
    private static int WholeYaw(Quat rotation)
    {
        // Candidates one degree apart differ by about 4e-5 in the dot product, well above the 1e-6
        // tolerance, so a neighbour cannot match. Turns 360 degrees apart match the lower
        // candidate first: a draw of 90 comes back as -270, so equal turns give equal numbers.
        for (var r = -360; r <= 359; r++)
        {
            if (MathF.Abs(Quat.Dot(Rotations.Euler(-90f, r, 0f), rotation)) > 1f - 1e-6f)
            {
                // -360 and 0 are the same turn; either is a valid draw.
                return r == -360 ? 0 : r;
            }
        }

        Assert.Fail($"{rotation} is not (-90, whole degrees, 0)");
        return 0;
    }
}
