using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Content.World;

/// <summary>Makes the loose blocks and explosive crates that catalogue pieces are stacked from.</summary>
internal sealed class BlockFactory
{
    /// <summary>The <see cref="Obstacle.id"/> of a plain block.</summary>
    public const int PlainBlockId = 1;

    /// <summary>The <see cref="Obstacle.id"/> of the heavy keystone block.</summary>
    public const int KeystoneId = 2;

    /// <summary>The <see cref="Obstacle.id"/> that marks an explosive crate.</summary>
    public const int CrateId = 7;

    private readonly WorldMaterials materials;
    private readonly WorldEffects effects;

    public BlockFactory(WorldMaterials materials, WorldEffects effects)
    {
        this.materials = materials;
        this.effects = effects;
    }

    /// <summary>A plain block of edge <paramref name="size"/> with its centre at <paramref name="center"/> in the piece.</summary>
    public GameObject Block(Transform piece, Vec3 center, float size = WorldTuning.BlockSize) =>
        Box(piece, "block", center, new Vec3(size), materials.block, PlainBlockId, ignoreScoring: false, ignoreColorising: false);

    /// <summary>A block of any proportions (planks, slabs).</summary>
    public GameObject Box(Transform piece, string name, Vec3 center, Vec3 size, Material material, int id, bool ignoreScoring, bool ignoreColorising)
    {
        var go = new GameObject(name, piece.gameObject.world) { tag = Tags.Obstacle };
        go.transform.SetParent(piece, worldPositionStays: false);
        go.transform.localPosition = center;
        go.transform.localScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Cube;
        renderer.sharedMaterial = material;
        go.Attach(new BoxCollider { friction = WorldTuning.BlockFriction });
        go.Attach(new RigidBody
        {
            mass = MathF.Max(WorldTuning.BlockDensity * size.X * size.Y * size.Z, WorldTuning.MinBlockMass),
            drag = WorldTuning.BlockDrag,
            angularDrag = WorldTuning.BlockAngularDrag,
        });
        go.Attach(new Obstacle
        {
            id = id,
            myMesh = renderer,
            objectBurstPrefab = effects.blockBurst,
            ignoreScoring = ignoreScoring,
            ignoreColorising = ignoreColorising,
        });
        return go;
    }

    /// <summary>An explosive crate: a ball sets it off, and its blast throws everything within reach.</summary>
    public GameObject Crate(Transform piece, Vec3 center)
    {
        const float size = 1.1f;
        var go = Box(piece, "crate", center, new Vec3(size), materials.crate, CrateId, ignoreScoring: false, ignoreColorising: true);
        go.Attach(new tnt
        {
            power = WorldTuning.CratePower,
            radius = WorldTuning.CrateRadius,
            upForce = WorldTuning.CrateUpForce,
            explosionPrefab = effects.explosion,
            explosion_noDecay_Prefab = effects.explosionNoDecay,
            hasDecay = true,
        });

        // The label faces the runner and the camera (text reads from local -z).
        var label = new GameObject("label", go.world);
        label.transform.SetParent(go.transform, worldPositionStays: false);
        label.transform.localPosition = new Vec3(0f, 0f, -0.51f);
        label.Attach(new TextMesh3D { text = "TNT", characterSize = 0.28f, color = new Color(1f, 0.95f, 0.6f) });
        return go;
    }
}
