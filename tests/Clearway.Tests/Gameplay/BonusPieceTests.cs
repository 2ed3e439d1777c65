/*
 * Checks the pieces around the bonus area: numbered lines, rings, glass boards, spikes, the water
 * and the score text fader. Each test builds a GameplayRig and either uses pieces already in its
 * scene (rings, water) or adds its own, with GlassBoard assembling the breakable board. Some tests
 * call a piece's method directly; others launch a ball or let an object fall, then step frames
 * until the effect shows. Delayed effects are timed from the frame in which the trigger was first
 * seen, so their upper bounds allow a few extra frames.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Tests.Gameplay;

/// <summary>Numbered lines, rings and glass boards of the bonus area, spikes, the water and the score fader.</summary>
public sealed class BonusPieceTests
{
    [Theory]
    [InlineData(1, "+1")]
    [InlineData(12, "+12")]
    [InlineData(350, "+350")]
    public void A_numbered_line_keeps_its_value_and_shows_it_with_a_plus(int value, string text)
    {
        using var rig = new GameplayRig();
        var go = new GameObject("line", rig.world);
        var line = go.Attach(new ColoredPlatform { myTextMesh = go.AddComponent<TextMesh3D>() });

        line.setValue(value);

        Assert.Equal(value, line.myValue);
        Assert.Equal(text, line.myTextMesh.text);
    }

    [Fact]
    public void Every_ring_turns_its_board_once_to_its_own_angle_within_67_degrees_about_y()
    {
        using var rig = new GameplayRig();
        var rings = rig.world.FindObjectsOfType<Ring>();
        Assert.True(rings.Count >= 2, "the bonus area should hold rings");
        // Angles are captured before any stepping, so the exact comparison below fails if a ring
        // goes on turning or draws its angle again.
        var angles = rings.Select(r => r.boardHolder.transform.localRotation).ToList();

        rig.StepFor(0.5f);

        var yaws = new List<float>();
        for (var i = 0; i < rings.Count; i++)
        {
            var q = rings[i].boardHolder.transform.localRotation;
            Assert.Equal(angles[i], q);
            Assert.Equal(0f, q.X, 5);
            Assert.Equal(0f, q.Z, 5);
            // For a turn purely about y, Y is sin(angle/2) and W is cos(angle/2), so twice their
            // arctangent gives the angle back. For example, Y = 0.5 and W = 0.866 give 60 degrees.
            // The X and Z checks above make sure this shortcut holds.
            var yaw = 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
            Assert.InRange(yaw, -67f - 1e-3f, 67f + 1e-3f);
            yaws.Add(yaw);
        }

        // More than half must differ, not all, which leaves room for two rings to draw the same
        // angle by chance. With just two rings both must differ.
        Assert.True(yaws.Distinct().Count() > rings.Count / 2, "rings should draw their angles independently");
    }

    [Fact]
    public void Hiding_a_rings_board_hides_only_its_holder()
    {
        using var rig = new GameplayRig();
        var ring = rig.world.FindObjectsOfType<Ring>()[0];

        ring.deactivateBoard();

        Assert.False(ring.boardHolder.activeSelf);
        Assert.True(ring.gameObject.activeSelf);
    }

    [Fact]
    public void A_ball_tagged_Player_smashes_a_glass_board_turns_it_green_speeds_the_runner_and_hides_it_0_24_s_later()
    {
        using var rig = new GameplayRig();
        var board = GlassBoard(rig, new Vec3(0f, 1f, 16f));
        var player = rig.game.scene.player!;
        rig.Step();
        // The multiplier is read after the first frame and used as a base, so the test depends on
        // the step of 0.45 and not on the starting speed.
        var speed = player.speedMultiplier;

        var ball = rig.Launch(new Vec3(0f, 1f, 12f), new Vec3(0f, 0f, 20f));
        Assert.True(rig.StepUntil(() => !board.glass.activeSelf, 0.5f), "the glass should break on contact");
        var broke = rig.now;

        Assert.True(board.glassBroken.activeSelf);
        Assert.Equal("pop", board.boardAnim.currentStateName);
        Assert.Equal(speed + 0.45f, player.speedMultiplier, 4);
        Assert.Equal([0.2f], rig.Played("glass"));
        // Only the middle material slot turns green. The first slot and the slot count are checked
        // too, because the array has to be written back whole.
        Assert.Same(board.greenMat, board.myMesh.sharedMaterials[1]);
        Assert.Equal("frame", board.myMesh.sharedMaterials[0].name);
        Assert.Equal(3, board.myMesh.sharedMaterials.Length);
        var burst = Assert.Single(rig.Copies(GameplayRig.GreenBurst));
        // This is the ball's centre at contact: the board's centre 16, less half its thickness
        // 0.1, less the ball's radius 0.5, gives 15.4.
        ThrowingTests.AssertNear(new Vec3(0f, 1f, 15.4f), burst.transform.position, 1e-3f);
        // The burst has no parent, unlike the ripples and splashes, which are placed under the
        // respawn object.
        Assert.Null(burst.transform.parent);
        Assert.True(ball.activeSelf, "the board does nothing to the ball");

        Assert.True(rig.StepUntil(() => !board.gameObject.activeSelf, 1f));
        Assert.InRange(rig.now - broke, 0.24f - 1e-4f, 0.24f + (1.5f * rig.game.harness.frameTime));
    }

    [Fact]
    public void Two_hits_before_the_board_hides_give_two_speed_steps_and_two_bursts()
    {
        using var rig = new GameplayRig();
        var board = GlassBoard(rig, new Vec3(0f, 1f, 16f));
        var player = rig.game.scene.player!;
        var runnerObject = player.gameObject;
        rig.Step();
        var speed = player.speedMultiplier;

        // The hooks are called directly: two separate contacts 0.1 s apart, then one after the board is gone.
        board.onContactBegin(runnerObject);
        rig.StepFor(0.1f);
        board.onContactBegin(runnerObject);
        Assert.Equal(speed + 0.9f, player.speedMultiplier, 4);
        Assert.Equal(2, rig.Copies(GameplayRig.GreenBurst).Count);

        rig.StepFor(0.3f);
        Assert.False(board.gameObject.activeSelf);
    }

    [Fact]
    public void Anything_not_tagged_Player_leaves_a_board_intact()
    {
        // The ball is the same as in the other tests except for its tag, so the tag alone decides
        // whether the glass breaks.
        using var rig = new GameplayRig(ballTag: "Untagged");
        var board = GlassBoard(rig, new Vec3(0f, 1f, 16f));
        rig.Step();

        rig.Launch(new Vec3(0f, 1f, 12f), new Vec3(0f, 0f, 20f));
        rig.StepFor(0.5f);

        Assert.True(board.glass.activeSelf);
        Assert.False(board.glassBroken.activeSelf);
        Assert.Empty(rig.Played("glass"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_spike_changes_only_its_z_scale_within_the_amplitude_and_takes_its_own_colour_from_the_range(float ampl)
    {
        using var rig = new GameplayRig();
        var col1 = new Color(1f, 0f, 0f, 1f);
        // The green channel runs from 0 in the first colour to 0.5 in this one, which lets the
        // test work out how far along the range a spike's colour lies.
        var col2 = new Color(0f, 0.5f, 1f, 0.5f);
        var spikes = Enumerable.Range(0, 12)
            .Select(i => rig.SpikeAt(new Vec3(i - 6f, 1f, 20f), ampl, col1, col2, new Vec3(1f, 2f, 3f)))
            .ToList();
        rig.Step();

        var colours = new List<Color>();
        foreach (var spike in spikes)
        {
            var s = spike.transform.localScale;
            Assert.Equal(1f, s.X);
            Assert.Equal(2f, s.Y);
            Assert.InRange(s.Z, 3f - ampl, 3f + ampl);
            if (ampl == 0f)
            {
                Assert.Equal(3f, s.Z);
            }

            var c = spike.myMesh.sharedMaterial!.color;
            // Recovers the blend factor from green and then checks the other channels against it.
            // For example, green 0.2 gives 0.4, so red must be 0.6, blue 0.4 and alpha 0.8;
            // channels drawn separately would fail.
            var v = c.g / 0.5f;
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(Color.Lerp(col1, col2, v).r, c.r, 4);
            Assert.Equal(Color.Lerp(col1, col2, v).b, c.b, 4);
            Assert.Equal(Color.Lerp(col1, col2, v).a, c.a, 4);
            colours.Add(c);
        }

        // Each spike needs a material of its own, since colouring a shared one would recolour the
        // other spikes too.
        Assert.Equal(spikes.Count, spikes.Select(s => s.myMesh.sharedMaterial).Distinct().Count());
        Assert.True(colours.Distinct().Count() > spikes.Count / 2, "spikes should draw their colours independently");
        if (ampl > 0f)
        {
            Assert.True(spikes.Select(s => s.transform.localScale.Z).Distinct().Count() > spikes.Count / 2);
        }
    }

    [Fact]
    public void A_block_that_falls_into_the_water_splashes_under_itself_and_goes_0_6_s_later()
    {
        using var rig = new GameplayRig();
        // At x = 6 the block has no course under it, so it drops into the water by its own weight.
        var block = rig.Block(new Vec3(6f, 0f, 16f));
        Assert.True(rig.StepUntil(() => rig.Copies(GameplayRig.Splash).Count > 0, 2f), "the block should reach the water");
        var entered = rig.now;
        var splash = rig.Copies(GameplayRig.Splash).Single();
        GameplayRig.AssertRotation(GameplayRig.TemplateTilt, splash);
        var waterY = rig.game.scene.water.transform.position.Y;
        Assert.Equal(waterY, splash.transform.position.Y, 4);
        // Precision 0 rounds to a whole number, so the splash may lie up to about half a unit from
        // 16 as the block drifts.
        Assert.Equal(16f, splash.transform.position.Z, 0);
        Assert.InRange(splash.transform.position.X, 5.5f, 6.5f);
        Assert.Same(rig.game.scene.respawn.transform, splash.transform.parent);

        Assert.True(rig.StepUntil(() => !block.gameObject.activeSelf, 1f));
        Assert.InRange(rig.now - entered, 0.6f - 1e-4f, 0.6f + (1.5f * rig.game.harness.frameTime));
        Assert.Single(rig.Copies(GameplayRig.Splash));
        // A block lost to the water goes without the burst that other removals leave.
        Assert.Empty(rig.Copies(GameplayRig.BlockBurst));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void A_ball_that_falls_into_the_water_leaves_0_1_s_later_with_a_ripple_and_splashes_only_if_tagged_Player(string tag, bool splashes)
    {
        using var rig = new GameplayRig(ballTag: tag);
        var waterTop = rig.game.scene.water.transform.position.Y + 1f;
        var ball = rig.Launch(new Vec3(6f, 0f, 16f), Vec3.Zero, gravity: true);
        // The moment of entry is worked out from the ball's lowest point, its centre less the
        // radius 0.5, because an untagged ball makes no splash to time from. This is less exact
        // than seeing the contact, so the bounds below are wider: about 0.067 to 0.15 s at 60
        // frames a second.
        Assert.True(rig.StepUntil(() => ball.transform.position.Y - 0.5f < waterTop, 2f));
        var entered = rig.now;

        Assert.True(rig.StepUntil(() => !ball.activeSelf, 1f));

        Assert.InRange(rig.now - entered, 0.1f - (2f * rig.game.harness.frameTime), 0.1f + (3f * rig.game.harness.frameTime));
        Assert.Single(rig.Copies(GameplayRig.Ripple));
        Assert.Equal(splashes ? 1 : 0, rig.Copies(GameplayRig.Splash).Count);
    }

    [Fact]
    public void Something_tagged_Player_that_is_neither_block_nor_ball_splashes_and_stays()
    {
        using var rig = new GameplayRig();
        var diver = new GameObject("diver", rig.world) { tag = "Player" };
        diver.transform.position = new Vec3(6f, 0f, 16f);
        diver.Attach(new SphereCollider { radius = 0.5f });
        diver.AddComponent<RigidBody>();

        Assert.True(rig.StepUntil(() => rig.Copies(GameplayRig.Splash).Count > 0, 2f));
        // One second is longer than both the 0.6 s after which a block goes and the 0.1 s after
        // which a ball goes, so the diver would be gone by now if either rule applied to it.
        rig.StepFor(1f);

        Assert.True(diver.activeSelf);
        Assert.Single(rig.Copies(GameplayRig.Splash));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_score_fader_keeps_the_chosen_colour_and_replaces_only_its_alpha_while_animating(bool canAnimate, bool special)
    {
        using var rig = new GameplayRig();
        var go = new GameObject("scoreText", rig.world);
        var fader = go.Attach(new TMAnim
        {
            myTextMesh = go.AddComponent<TextMesh3D>(),
            canAnimate = canAnimate,
            alpha = 0.25f,
            normalColor = new Color(1f, 1f, 1f, 1f),
            speacialColor = new Color(1f, 0.8f, 0f, 1f),
        });
        rig.Step();
        var chosen = special ? fader.speacialColor : fader.normalColor;

        if (special)
        {
            fader.applySpecialColor();
        }
        else
        {
            fader.applyNormalColor();
        }

        // The chosen colour shows at once with its full alpha. The fade value comes in only on the
        // next frame, and only if canAnimate is set: the special colour (1, 0.8, 0, 1) then
        // becomes (1, 0.8, 0, 0.25).
        Assert.Equal(chosen, fader.myTextMesh.color);
        rig.Step();
        Assert.Equal(canAnimate ? chosen.WithAlpha(0.25f) : chosen, fader.myTextMesh.color);
    }

    /// <summary>
    /// Builds a board 3 wide, 3 high and 0.2 deep, with the whole and the broken glass as children
    /// at its centre. The depth matters to callers, since the expected burst position is worked out
    /// from it.
    /// </summary>
    private static BonusBreakObject GlassBoard(GameplayRig rig, Vec3 position)
    {
        var w = rig.world;
        var board = new GameObject("board", w);
        board.transform.position = position;
        board.Attach(new BoxCollider { size = new Vec3(3f, 3f, 0.2f) });
        var frame = board.AddComponent<MeshRenderer>();
        // Three differently named slots let a test tell which one was swapped for the green
        // material.
        frame.sharedMaterials = [new Material("frame"), new Material("glassFrame"), new Material("trim")];
        var glass = new GameObject("glass", w);
        glass.transform.SetParent(board.transform, worldPositionStays: false);
        var broken = new GameObject("glassBroken", w);
        broken.transform.SetParent(board.transform, worldPositionStays: false);
        // The broken glass starts hidden, so seeing it active later proves that the board was hit.
        broken.SetActive(false);
        var anim = board.AddComponent<Animator>();
        anim.AddState("idle", new AnimationClip("idle", 0f, false, static _ => { }));
        anim.AddState("pop", new AnimationClip("pop", 0.2f, false, static _ => { }));
        // The component is attached last with its fields already filled, so no hook of it can run
        // while a part is still missing.
        return board.Attach(new BonusBreakObject
        {
            glassBroken = broken,
            glass = glass,
            boardAnim = anim,
            myMesh = frame,
            greenMat = new Material("green", new Color(0f, 1f, 0f)),
            greenBurst = GameplayRig.Effect(GameplayRig.GreenBurst),
        });
    }
}
