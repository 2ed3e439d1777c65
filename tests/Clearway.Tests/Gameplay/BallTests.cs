/*
 * Sends balls against blocks, crates, spikes, diamonds, mechanism parts and a plain wall, and
 * checks what each contact does to the target and to the ball. Every test builds its own
 * GameplayRig, places any targets, sends a ball off with TapAt (through the camera) or Launch
 * (given position and velocity), then steps frames until the ball is inactive or a set time has
 * passed. Results are read from the scene afterwards: effect copies by name, recorded sound
 * volumes, score and positions. A spent ball is only deactivated, so its components can still be
 * read.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Game.Gameplay.Mechanisms;

namespace Clearway.Tests.Gameplay;

/// <summary>What a ball does to what it meets, and how it leaves.</summary>
public sealed class BallTests
{
    // The empty stretch of the course between the runner (z = 2) and the level's first piece (z = 30).
    private static readonly Vec3 Target = new(0f, 0.5f, 16f);

    [Fact]
    public void A_thrown_ball_knocks_the_block_it_is_aimed_at_and_is_spent_at_once_grey_with_a_ripple()
    {
        using var rig = new GameplayRig();
        rig.manager.canThrowBall = true;
        var block = rig.Block(Target);
        rig.StepFor(0.5f);

        rig.TapAt(Target);
        var ball = Assert.Single(rig.Balls());
        // The rig's ball template is tilted by TemplateTilt, so an upright copy shows that the
        // throw sets the rotation itself instead of keeping the template's.
        GameplayRig.AssertRotation(Quat.Identity, ball);
        Assert.True(rig.StepUntil(() => !ball.activeSelf, 0.5f), "the ball should be spent when it meets the block");

        Assert.Same(ball.GetComponent<Ball>()!.grey, ball.GetComponent<MeshRenderer>()!.sharedMaterial);
        var ripple = Assert.Single(rig.Copies(GameplayRig.Ripple));
        GameplayRig.AssertRotation(Quat.Identity, ripple);
        Assert.True(Vec3.Distance(ripple.transform.position, Target) < 2f, $"the ripple should be where the ball hit, at {ripple.transform.position}");
        Assert.Equal([0.1f], rig.Played("ball_impact"));

        rig.StepFor(0.3f);
        Assert.True(block.transform.position.Z > Target.Z + 0.5f, $"the block should be knocked away from the camera, now at {block.transform.position}");

        // The spent ball's own timer later finds it gone and leaves no second ripple.
        rig.StepFor(1.5f);
        Assert.Single(rig.Copies(GameplayRig.Ripple));
    }

    [Fact]
    public void A_ball_that_meets_nothing_vanishes_with_one_ripple_1_1_s_after_it_begins()
    {
        using var rig = new GameplayRig();
        rig.manager.canThrowBall = true;
        // The aim point is high above the course, so the ball meets nothing and only its timer can
        // end it.
        rig.TapAt(new Vec3(0f, 30f, 60f));
        var ball = Assert.Single(rig.Balls());

        // The ball begins in the frame after the throw; its life counts from there.
        rig.Step();
        var begun = rig.now;
        Assert.True(rig.StepUntil(() => !ball.activeSelf));
        var life = rig.now - begun;

        // A timer is seen to expire only on a frame boundary, so the upper bound allows 2.5
        // frames: at 1/60 s each, up to about 1.142 s. The lower bound gives way only for float
        // rounding.
        Assert.InRange(life, 1.1f - 1e-4f, 1.1f + (2.5f * rig.game.harness.frameTime));
        var ripple = Assert.Single(rig.Copies(GameplayRig.Ripple));
        ThrowingTests.AssertNear(ball.transform.position, ripple.transform.position, 1e-3f);
        Assert.Same(rig.game.scene.respawn.transform, ripple.transform.parent);
        Assert.Same(ball.transform.parent, rig.game.scene.respawn.transform);
        Assert.False(ball.destroyed);
    }

    [Fact]
    public void A_plain_hit_knocks_every_body_within_the_radius_by_its_mass_but_none_beyond()
    {
        using var rig = new GameplayRig();
        var hit = rig.Block(new Vec3(0f, 0.5f, 16f));
        var near = rig.Block(new Vec3(-2.5f, 0.5f, 16f), name: "near");
        var heavy = rig.Block(new Vec3(2.5f, 0.5f, 16f), name: "heavy");
        // The two neighbours stand 2.5 to either side of the ball's path, so they are equally far
        // from the hit and mass is the only difference between them.
        heavy.GetComponent<RigidBody>()!.mass = 4f * near.GetComponent<RigidBody>()!.mass;
        var far = rig.Block(new Vec3(0f, 0.5f, 23f), name: "far");
        // Positions are recorded only after the blocks have had half a second to settle; otherwise
        // settling could be counted as movement caused by the ball.
        rig.StepFor(0.5f);
        var nearBefore = near.transform.position;
        var farBefore = far.transform.position;

        var ball = rig.Launch(new Vec3(0f, 0.6f, 13f), new Vec3(0f, 0f, 20f));
        Assert.True(rig.StepUntil(() => !ball.activeSelf, 0.5f));

        // The knock is an impulse: the same push at the same distance gives a block four times as heavy a
        // quarter of the speed.
        var light = near.GetComponent<RigidBody>()!.velocity.Length();
        var slow = heavy.GetComponent<RigidBody>()!.velocity.Length();
        Assert.True(slow > 0.1f, $"the heavy block should be pushed too, at {slow}");
        Assert.InRange(light / slow, 3.6f, 4.4f);
        rig.StepFor(0.4f);

        Assert.True(Vec3.Distance(near.transform.position, nearBefore) > 0.3f, "a block 2.5 away should be pushed by the ball's impulse");
        Assert.True(Vec3.Distance(far.transform.position, farBefore) < 0.05f, "a block 7 away should not move");
        Assert.True(hit.transform.position.Z > 16.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_hitting_a_block_with_id_7_makes_no_impact_sound_and_no_impulse_of_its_own(bool withExplosive)
    {
        using var rig = new GameplayRig();
        // Both variants carry id 7, but only the crate also has a tnt. The plain block is the
        // control: the ball adds no push of its own for this id, so the neighbour moves only when
        // the crate explodes.
        var crate = withExplosive ? rig.Crate(Target).GetComponent<Obstacle>()! : rig.Block(Target, id: 7);
        var neighbour = rig.Block(new Vec3(-2.5f, 0.5f, 16f), name: "neighbour");
        rig.StepFor(0.5f);
        var neighbourBefore = neighbour.transform.position;

        var ball = rig.Launch(new Vec3(0f, 0.6f, 13f), new Vec3(0f, 0f, 20f));
        Assert.True(rig.StepUntil(() => !ball.activeSelf, 0.5f));
        rig.StepFor(0.3f);

        Assert.Empty(rig.Played("ball_impact"));
        Assert.Single(rig.Copies(GameplayRig.Ripple));
        Assert.Equal(!withExplosive, crate.gameObject.activeSelf);
        Assert.Equal(withExplosive ? [0.1f] : [], rig.Played("explode"));
        var neighbourMoved = Vec3.Distance(neighbour.transform.position, neighbourBefore) > 0.3f;
        Assert.Equal(withExplosive, neighbourMoved);
    }

    [Fact]
    public void A_ball_cuts_six_spikes_scoring_one_each_and_vanishes_at_the_sixth_without_a_ripple()
    {
        using var rig = new GameplayRig();
        var spikes = new List<Spike>();
        for (var i = 0; i < 8; i++)
        {
            // Spikes stand at z = 8, 9.5, 11 and so on to 18.5, the sixth at 15.5. Giving both
            // ends of the colour range the same value fixes each spike's drawn colour, so the
            // burst colour can be compared exactly.
            spikes.Add(rig.SpikeAt(new Vec3(0f, 1f, 8f + (1.5f * i)), col1: new Color(0.9f, 0.2f, 0.1f), col2: new Color(0.9f, 0.2f, 0.1f)));
        }

        rig.Step();
        var ball = rig.Launch(new Vec3(0f, 1f, 6f), new Vec3(0f, 0f, 15f));
        // At 15 units a second the ball would cover 22.5 units in this time and pass all eight
        // spikes, so the last two survive only because it vanished. The wait also outlasts the
        // ball's 1.1 s life, so a late ripple would show up below.
        rig.StepFor(1.5f);

        Assert.Equal([false, false, false, false, false, false, true, true], spikes.Select(s => s.gameObject.activeSelf));
        Assert.Equal(6, rig.score);
        Assert.False(ball.activeSelf);
        Assert.Empty(rig.Copies(GameplayRig.Ripple));

        var bursts = rig.Copies(GameplayRig.SpikeBurst);
        Assert.Equal(6, bursts.Count);
        for (var i = 0; i < bursts.Count; i++)
        {
            ThrowingTests.AssertNear(spikes[i].transform.position, bursts[i].transform.position, 1e-3f);
            Assert.Equal(new Color(0.9f, 0.2f, 0.1f), bursts[i].GetComponent<ParticleSystem>()!.startColor);
            // Unlike a ripple, which is set straight, a spike burst keeps the tilt of its
            // template.
            GameplayRig.AssertRotation(GameplayRig.TemplateTilt, bursts[i]);
            Assert.Same(rig.game.scene.respawn.transform, bursts[i].transform.parent);
        }
    }

    [Theory]
    [InlineData("diamond", 1)]
    [InlineData("diamondBig", 100)]
    public void A_ball_counts_every_diamond_it_touches_and_leaves_0_1_s_after_the_first(string tag, int value)
    {
        using var rig = new GameplayRig();
        var first = rig.Diamond(new Vec3(0f, 1f, 8f), tag);
        var second = rig.Diamond(new Vec3(0f, 1f, 8.6f), tag);
        // The ball (radius 0.5) touches a diamond (radius 0.3) when their centres are 0.8 apart:
        // the first at z = 7.2, the second at 7.8, this one at 10.2. In the 0.1 s after the first
        // touch it moves 1 unit, to about 8.2, so it collects two and never reaches the third.
        var beyond = rig.Diamond(new Vec3(0f, 1f, 11f), tag);
        rig.Step();

        var ball = rig.Launch(new Vec3(0f, 1f, 6f), new Vec3(0f, 0f, 10f));
        Assert.True(rig.StepUntil(() => !first.activeSelf, 1f));
        var picked = rig.now;
        Assert.True(rig.StepUntil(() => !ball.activeSelf, 1f));

        Assert.InRange(rig.now - picked, 0.1f - 1e-4f, 0.1f + (2.5f * rig.game.harness.frameTime));
        Assert.False(second.activeSelf);
        Assert.True(beyond.activeSelf);
        Assert.Equal(2 * value, rig.manager.diamonds);
        // The count must reach the key-value store as well as the manager, so 2 small diamonds
        // give 2 in both places and 2 big ones give 200.
        Assert.Equal(2 * value, rig.game.store.GetInt("diamonds"));
        Assert.Single(rig.Copies(GameplayRig.Ripple));

        // The ball's own 1 s timer is still pending and must not leave a second ripple.
        rig.StepFor(1.2f);
        Assert.Single(rig.Copies(GameplayRig.Ripple));
    }

    /// <summary>
    /// Each row gives the tag of the part that is hit and whether the mechanism component sits on
    /// that part or on its parent. "semi rotator" comes in both forms, so the lookup has to work
    /// from either place.
    /// </summary>
    public static TheoryData<string, bool> MechanismParts => new()
    {
        { "rotatorGate", true },
        { "semi rotator", false },
        { "semi rotator", true },
        { "swingBall", false },
        { "blade", false },
    };

    [Theory]
    [MemberData(nameof(MechanismParts))]
    public void A_ball_that_hits_a_mechanism_stops_it_and_vanishes_with_an_exclamation_a_ripple_and_a_bubble(string tag, bool componentOnPart)
    {
        using var rig = new GameplayRig();
        var part = tag switch
        {
            "rotatorGate" => rig.Mechanism<RotatingGateLevel>(Target, tag, componentOnPart).Part,
            "semi rotator" => rig.Mechanism<RotatingSemiCircleLevel>(Target, tag, componentOnPart).Part,
            "swingBall" => rig.Mechanism<BallSwinger>(Target, tag, componentOnPart).Part,
            _ => rig.Mechanism<BladeLevel>(Target, tag, componentOnPart).Part,
        };

        // Every stopped mechanism shows it by greying the part's slots, which is what the player sees.
        var look = part.GetComponent<MeshRenderer>()!;
        // The length check matters because All is true for an empty array, which would make a part
        // without materials count as stopped.
        bool stopped() => look.sharedMaterials.Length > 0 && look.sharedMaterials.All(m => m.name == GameplayRig.StoppedMaterialName);
        rig.Step();
        // Makes sure the part does not begin grey, without which the later check would prove
        // nothing.
        Assert.False(stopped());

        var ball = rig.Launch(new Vec3(0f, 0.6f, 12f), new Vec3(0f, 0f, 20f));
        Assert.True(rig.StepUntil(() => !ball.activeSelf, 0.5f));

        Assert.True(stopped(), "the mechanism the ball hit should be stopped");
        var exclamation = Assert.Single(rig.Copies(GameplayRig.Exclamation));
        var ripple = Assert.Single(rig.Copies(GameplayRig.Ripple));
        GameplayRig.AssertRotation(GameplayRig.TemplateTilt, exclamation);
        GameplayRig.AssertRotation(Quat.Identity, ripple);
        ThrowingTests.AssertNear(ripple.transform.position, exclamation.transform.position, 1e-3f);
        Assert.True(exclamation.transform.position.Z < Target.Z, "the exclamation should be where the ball met the part");
        Assert.Equal([0.1f], rig.Played("bubble"));
        Assert.Empty(rig.Played("ball_impact"));
        // Only a hit on a block turns the ball grey; one spent on a mechanism keeps its own
        // material.
        Assert.NotSame(ball.GetComponent<Ball>()!.grey, ball.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.True(part.activeSelf);
    }

    [Fact]
    public void A_ball_bounces_off_untagged_objects_and_lives_on()
    {
        using var rig = new GameplayRig();
        var wall = new GameObject("wall", rig.world);
        wall.transform.position = Target;
        // The wall has no body, so it stays put, and its front face is at z = 15.5. The ball
        // reaches it after about 0.15 s, leaving most of the half second for the bounce, and 0.5 s
        // is still well inside the ball's 1.1 s life.
        wall.Attach(new BoxCollider { size = new Vec3(4f, 4f, 1f) });
        rig.Step();

        var ball = rig.Launch(new Vec3(0f, 0.6f, 12f), new Vec3(0f, 0f, 20f));
        rig.StepFor(0.5f);

        Assert.True(ball.activeSelf);
        Assert.True(ball.transform.position.Z < Target.Z);
        Assert.Empty(rig.Copies(GameplayRig.Ripple));
    }
}
