using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Content.World;

/// <summary>
/// The templates of the level-piece catalogue, by name. Every piece stands on the platform top (y = 0) around
/// its own origin, and reaches along +z from it (toward the finish), so a sequence's offsets are gaps between
/// fronts.
/// </summary>
public sealed class CataloguePieces
{
    private const float Gap = 0.02f;

    // Far enough that blocks knocked off the wall are gone before the gate swings open, and near enough that
    // the gate stands before the finish line (10 beyond the last piece) when this piece ends a level.
    private const float GateBehindWall = 8f;
    private const float Half = WorldTuning.BlockSize / 2f;

    private readonly WorldMaterials materials;
    private readonly BlockFactory blocks;
    private readonly MechanismPieces mechanisms;

    /// <summary>Prepares the pieces of one load of the game scene.</summary>
    public CataloguePieces(WorldMaterials materials, WorldEffects effects)
    {
        this.materials = materials;
        blocks = new BlockFactory(materials, effects);
        mechanisms = new MechanismPieces(materials, effects);
    }

    /// <summary>The template of a piece. Every name has one: a name left out of the switch fails the build.</summary>
    public Template For(_Manager.levelNames name) =>
#pragma warning disable CS8524 // Only the named pieces are ever asked for; a name missing here must fail the build.
        name switch
        {
            _Manager.levelNames.cubeType1 => Piece(name, Row),
            _Manager.levelNames.cubeType2 => Piece(name, StackPair),
            _Manager.levelNames.cubeType3 => Piece(name, Wall),
            _Manager.levelNames.cubeType4 => Piece(name, Tower),
            _Manager.levelNames.cubeType5 => Piece(name, Pyramid),
            _Manager.levelNames.cubeType6 => Piece(name, GateAndWideWall),
            _Manager.levelNames.cubeType7 => Piece(name, TwinTowers),
            _Manager.levelNames.cubeType8 => Piece(name, Field),
            _Manager.levelNames.cubeType9 => Piece(name, Keystone),
            _Manager.levelNames.cubeType10 => Piece(name, Fortress),
            _Manager.levelNames.explosionLevel1 => Piece(name, CrateInRow),
            _Manager.levelNames.explosionLevel2 => Piece(name, CrateInWall),
            _Manager.levelNames.explosionLevel3 => Piece(name, CratesAndTower),
            _Manager.levelNames.spikes => Piece(name, p => SpikeRows(p, rows: 1)),
            _Manager.levelNames.spikesLong => Piece(name, p => SpikeRows(p, rows: 3)),
            _Manager.levelNames.semi_rotator => Piece(name, mechanisms.Semicircle),
            _Manager.levelNames.rotatingGateLeft => Piece(name, p => mechanisms.RotatingGate(p, side: -1f)),
            _Manager.levelNames.rotatingGateRight => Piece(name, p => mechanisms.RotatingGate(p, side: 1f)),
            _Manager.levelNames.ballSwingLeft => Piece(name, p => mechanisms.BallSwing(p, side: -1f)),
            _Manager.levelNames.ballSwingRight => Piece(name, p => mechanisms.BallSwing(p, side: 1f)),
            _Manager.levelNames.bladeLevel => Piece(name, mechanisms.Blade),
        };
#pragma warning restore CS8524

    private static Template Piece(_Manager.levelNames name, Action<Transform> fill) => Piece(name.ToString(), fill);

    private static Template Piece(string name, Action<Transform> fill) => new(name, world =>
    {
        var root = new GameObject(name, world);
        fill(root.transform);
        return root;
    });

    /// <summary>Height of the centre of a block in layer <paramref name="level"/> (0 at the bottom).</summary>
    private static float Layer(int level, float size = WorldTuning.BlockSize) => (size / 2f) + (level * (size + Gap));

    // 1: three blocks side by side; one well-placed ball clears the runner's line.
    private void Row(Transform p)
    {
        foreach (var x in (ReadOnlySpan<float>)[-1.3f, 0f, 1.3f])
        {
            blocks.Block(p, new Vec3(x, Half, Half));
        }
    }

    // 2: two short stacks close together.
    private void StackPair(Transform p)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.7f, 0.7f])
        {
            for (var level = 0; level < 2; level++)
            {
                blocks.Block(p, new Vec3(x, Layer(level), Half));
            }
        }
    }

    // 3: a wall three wide and two high.
    private void Wall(Transform p)
    {
        for (var level = 0; level < 2; level++)
        {
            for (var i = -1; i <= 1; i++)
            {
                blocks.Block(p, new Vec3(i * (WorldTuning.BlockSize + Gap), Layer(level), Half));
            }
        }
    }

    // 4: one tall tower.
    private void Tower(Transform p)
    {
        for (var level = 0; level < 4; level++)
        {
            blocks.Block(p, new Vec3(0f, Layer(level), Half));
        }
    }

    // 5: a pyramid, three, two, one.
    private void Pyramid(Transform p)
    {
        for (var level = 0; level < 3; level++)
        {
            var count = 3 - level;
            for (var i = 0; i < count; i++)
            {
                var x = (i - ((count - 1) / 2f)) * (WorldTuning.BlockSize + Gap);
                blocks.Block(p, new Vec3(x, Layer(level), Half));
            }
        }
    }

    // 6: a wide, low wall of smaller blocks with a row of pebbles on top that fall anywhere and score nothing,
    // and a board gate behind it.
    private void GateAndWideWall(Transform p)
    {
        WideWall(p);
        mechanisms.BoardGate(p, GateBehindWall);
    }

    private void WideWall(Transform p)
    {
        const float size = 0.8f;
        for (var level = 0; level < 2; level++)
        {
            for (var i = -2; i <= 2; i++)
            {
                blocks.Block(p, new Vec3(i * (size + Gap), Layer(level, size), size / 2f), size);
            }
        }

        const float pebble = 0.4f;
        for (var i = -2; i <= 2; i++)
        {
            blocks.Box(p, "pebble", new Vec3(i * (size + Gap), Layer(2, size) - ((size - pebble) / 2f), size / 2f), new Vec3(pebble), materials.block,
                BlockFactory.PlainBlockId, ignoreScoring: true, ignoreColorising: false);
        }
    }

    // 7: two towers bridged by a plank; the plank is scenery and scores nothing.
    private void TwinTowers(Transform p)
    {
        foreach (var x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
        {
            for (var level = 0; level < 3; level++)
            {
                blocks.Block(p, new Vec3(x, Layer(level), Half));
            }
        }

        const float plank = 0.3f;
        blocks.Box(p, "plank", new Vec3(0f, Layer(3) - Half + (plank / 2f), Half), new Vec3(3.3f, plank, 0.9f), materials.block,
            BlockFactory.PlainBlockId, ignoreScoring: true, ignoreColorising: false);
    }

    // 8: a field of nine single blocks, three rows deep.
    private void Field(Transform p)
    {
        for (var row = 0; row < 3; row++)
        {
            foreach (var x in (ReadOnlySpan<float>)[-1.3f, 0f, 1.3f])
            {
                blocks.Block(p, new Vec3(x, Half, Half + (row * 1.8f)));
            }
        }
    }

    // 9: a big gold keystone (it keeps its colour) carrying two blocks.
    private void Keystone(Transform p)
    {
        const float size = 1.6f;
        blocks.Box(p, "keystone", new Vec3(0f, size / 2f, size / 2f), new Vec3(size), materials.keystone,
            BlockFactory.KeystoneId, ignoreScoring: false, ignoreColorising: true);
        foreach (var x in (ReadOnlySpan<float>)[-0.4f, 0.4f])
        {
            blocks.Block(p, new Vec3(x, size + Gap + (0.7f / 2f), size / 2f), 0.7f);
        }
    }

    // 10: a fortress wall four wide and three high.
    private void Fortress(Transform p)
    {
        const float size = 0.9f;
        for (var level = 0; level < 3; level++)
        {
            for (var i = 0; i < 4; i++)
            {
                blocks.Block(p, new Vec3((i - 1.5f) * (size + Gap), Layer(level, size), size / 2f), size);
            }
        }
    }

    // Crates 1: a crate in the middle of a row, blocks on the outer ones.
    private void CrateInRow(Transform p)
    {
        blocks.Crate(p, new Vec3(0f, 0.55f, 0.55f));
        foreach (var x in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            blocks.Block(p, new Vec3(x, Layer(0), Half));
            blocks.Block(p, new Vec3(x, Layer(1), Half));
        }
    }

    // Crates 2: a wall five wide and two high with a crate at the foot of its middle.
    private void CrateInWall(Transform p)
    {
        for (var i = -2; i <= 2; i++)
        {
            var x = i * (WorldTuning.BlockSize + 0.12f);
            if (i == 0)
            {
                blocks.Crate(p, new Vec3(x, 0.55f, Half));
            }
            else
            {
                blocks.Block(p, new Vec3(x, Layer(0), Half));
            }

            blocks.Block(p, new Vec3(x, (i == 0 ? 1.1f : WorldTuning.BlockSize) + Gap + Half, Half));
        }
    }

    // Crates 3: a tower between two crates, with a second row behind.
    private void CratesAndTower(Transform p)
    {
        foreach (var x in (ReadOnlySpan<float>)[-1.3f, 1.3f])
        {
            blocks.Crate(p, new Vec3(x, 0.55f, 0.55f));
        }

        for (var level = 0; level < 3; level++)
        {
            blocks.Block(p, new Vec3(0f, Layer(level), Half));
        }

        foreach (var x in (ReadOnlySpan<float>)[-1.3f, 0f, 1.3f])
        {
            blocks.Block(p, new Vec3(x, Layer(0), 2.3f));
        }
    }

    // Spikes: rows of five across the course; every other row is shifted by half a gap, so the runner's line
    // holds one spike in a plain row and two in a shifted one.
    private void SpikeRows(Transform p, int rows)
    {
        const float spacing = 1.1f;
        var depth = 1.2f + ((rows - 1) * 1.5f);
        Shapes.Child(p, "plate", PrimitiveMesh.Cube, materials.spikePlate, new Vec3(0f, 0.03f, depth / 2f), new Vec3(5.8f, 0.06f, depth));

        for (var row = 0; row < rows; row++)
        {
            var shift = (row & 1) == 1 ? spacing / 2f : 0f;
            for (var i = -2; i <= 2; i++)
            {
                var x = (i * spacing) + shift;
                if (MathF.Abs(x) > 2.5f)
                {
                    continue;
                }

                SpikeAt(p, new Vec3(x, 0.06f, 0.6f + (row * 1.5f)));
            }
        }
    }

    private void SpikeAt(Transform p, Vec3 at)
    {
        var world = p.gameObject.world;

        // The spike's own z axis points up: its length is its z scale, which the spike varies at start.
        var spike = new GameObject("spike", world) { tag = Tags.Spike };
        spike.transform.SetParent(p, worldPositionStays: false);
        spike.transform.localPosition = at;
        spike.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        spike.transform.localScale = new Vec3(1f, 1f, 1.4f);
        spike.Attach(new BoxCollider { isTrigger = true, size = new Vec3(0.45f, 0.45f, 1f), center = new Vec3(0f, 0f, 0.5f) });

        var cone = Shapes.Child(spike.transform, "cone", PrimitiveMesh.Cone, materials.spike, new Vec3(0f, 0f, 0.5f), new Vec3(0.55f, 1f, 0.55f), Rotations.Euler(90f, 0f, 0f));
        var renderer = cone.GetComponent<MeshRenderer>()!;

        spike.Attach(new Spike
        {
            YSizeAmpl = 0.35f,
            spikeCol1 = new Color(0.95f, 0.22f, 0.3f),
            spikeCol2 = new Color(1f, 0.58f, 0.2f),
            myMesh = renderer,
        });
    }
}
