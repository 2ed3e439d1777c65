using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Gameplay.Mechanisms;
using Clearway.Game.Runner;

namespace Clearway.Tests.Content.World;

/// <summary>The mechanism pieces of the catalogue on a real course, with the real runner.</summary>
public sealed class MechanismPieceTests
{
    private const float PieceZ = 60f;

    public static TheoryData<_Manager.levelNames, float> StoppedPieces()
    {
        var rows = new TheoryData<_Manager.levelNames, float>();
        _Manager.levelNames[] pieces =
        [
            _Manager.levelNames.rotatingGateLeft, _Manager.levelNames.rotatingGateRight, _Manager.levelNames.semi_rotator,
            _Manager.levelNames.ballSwingLeft, _Manager.levelNames.ballSwingRight, _Manager.levelNames.bladeLevel,
            _Manager.levelNames.cubeType6,
        ];
        foreach (var piece in pieces)
        {
            foreach (var after in (ReadOnlySpan<float>)[0.1f, 0.4f, 0.7f])
            {
                rows.Add(piece, after);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(StoppedPieces))]
    public void A_mechanism_stopped_20_units_or_more_ahead_gets_out_of_the_runners_way_whatever_its_pose(_Manager.levelNames piece, float stopAfter)
    {
        var scene = Running(piece);
        scene.StepFor(stopAfter);

        // The hardest case: stopped while a moving part stands in the runner's line.
        scene.StepUntil(() => InTheWay(scene), 1.3f);
        Assert.True(scene.player.transform.position.Z < PieceZ - 20f);

        StopEverything(scene);
        Assert.True(scene.StepUntil(() => scene.player.transform.position.Z > PieceZ + 10f || !scene.manager.canThrowBall, 5f));

        Assert.True(scene.manager.canThrowBall, $"{piece} stopped after {stopAfter} s knocked the runner down at z {scene.player.transform.position.Z:0.0}");
        Assert.Empty(scene.harness.errors);
    }

    [Theory]
    [InlineData(_Manager.levelNames.semi_rotator)]
    [InlineData(_Manager.levelNames.cubeType6)]
    public void A_runner_meets_a_moving_semicircle_or_a_closed_board_gate_and_falls(_Manager.levelNames piece)
    {
        var scene = Running(piece);

        Assert.True(scene.StepUntil(() => scene.manager.levelFailedPage.activeSelf, 7f), $"{piece}: the runner got through, at {scene.player.transform.position} throwing {scene.manager.canThrowBall}");
        var front = scene.world.FindObjectOfType<GateLevel>() is { } gate ? gate.transform.position.Z : PieceZ;
        // Knocked back off the part it met, the runner slides a few units before the page opens.
        Assert.InRange(scene.player.transform.position.Z, front - 7f, front + 6.5f);
    }

    [Theory]
    [InlineData(_Manager.levelNames.rotatingGateLeft, -0.3f, 1.2f)]
    [InlineData(_Manager.levelNames.semi_rotator, 0f, 0.6f)]
    [InlineData(_Manager.levelNames.ballSwingRight, 0.8f, 1f)]
    public void A_moving_part_pushes_a_loose_block_in_its_way(_Manager.levelNames piece, float x, float dz)
    {
        var scene = new WorldScene(WorldScene.OnePiece(piece, PieceZ));
        var block = new GameObject("looseBlock", scene.world);
        block.transform.position = new Vec3(x, 0.5f, PieceZ + dz);
        block.Attach(new BoxCollider { size = new Vec3(0.6f) });
        block.Attach(new RigidBody { mass = 1f });
        var start = block.transform.position;

        scene.StepFor(3f);

        var moved = block.transform.position - start;
        Assert.True(new Vec2(moved.X, moved.Z).Length() > 0.5f, $"{piece}: the block moved only {moved}");
    }

    /// <summary>
    /// The piece alone on the course and the runner on its way. A row of blocks 40 units on keeps the finish line
    /// (and its clean-up of everything past it) beyond the piece; it and any loose blocks of the piece are taken away.
    /// </summary>
    private static WorldScene Running(_Manager.levelNames piece)
    {
        var sequence = WorldScene.OnePiece(piece, PieceZ);
        sequence.levelOffsets = [new _Manager.levelOffset { levelName = _Manager.levelNames.cubeType1, offset = 40 }];
        var scene = new WorldScene(sequence);
        foreach (var block in scene.Blocks())
        {
            if (block.GetComponent<RigidBody>() is not null)
            {
                block.gameObject.SetActive(false);
            }
        }

        if (piece == _Manager.levelNames.cubeType6)
        {
            var gate = scene.world.FindObjectOfType<GateLevel>()!;
            Assert.InRange(gate.transform.position.Z, PieceZ, PieceZ + 15f);
        }

        scene.manager.startRunning();
        scene.manager.gamePlayPageActivate();
        return scene;
    }

    private static readonly string[] MovingTags = ["rotatorGate", "semi rotator", "swingBall", "blade", "obstacle"];

    /// <summary>Whether a solid part of a mechanism reaches into the runner's line (|x| under 0.6, up to its head).</summary>
    private static bool InTheWay(WorldScene scene)
    {
        foreach (var tag in MovingTags)
        {
            foreach (var part in scene.world.FindAllWithTag(tag))
            {
                if (part.GetComponent<Collider>() is not { } c)
                {
                    continue;
                }

                c.GetWorldBounds(out var min, out var max);
                if (min.X < 0.6f && max.X > -0.6f && min.Y < 2.1f && max.Y > 0f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>What balls would do: every mechanism's stop call, and three boards of every board gate.</summary>
    private static void StopEverything(WorldScene scene)
    {
        var world = scene.world;
        var ball = new GameObject("ball", world) { tag = "Player" };
        foreach (var g in world.FindObjectsOfType<RotatingGateLevel>())
        {
            g.stopRotation();
        }

        foreach (var s in world.FindObjectsOfType<RotatingSemiCircleLevel>())
        {
            s.stopRotation();
        }

        foreach (var h in world.FindObjectsOfType<BallSwinger>())
        {
            h.stopRotation();
        }

        foreach (var b in world.FindObjectsOfType<BladeLevel>())
        {
            b.stopRotating();
        }

        foreach (var board in world.FindObjectsOfType<Board>().Take(3))
        {
            board.onContactBegin(ball);
        }
    }
}
