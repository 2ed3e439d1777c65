using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Content.World;

/// <summary>
/// The fixed scene objects of the course: the platform over the water, the sky, the finish gate, the bonus
/// area's base with the final glass wall, and the gem-rush ending. Level assembly stretches the platform and
/// moves the finish gate and the base to the end of each level.
/// </summary>
public sealed class Course
{
    private const float TopThickness = 0.3f;

    /// <summary>Builds the course objects in the current scene.</summary>
    public Course(GameWorld world, WorldMaterials materials, WorldEffects effects, Template bigDiamond)
    {
        respawn = new GameObject("Respawn", world) { tag = Tags.Respawn };
        platform = Platform(world, materials);
        (water, waterSurface) = Water(world, effects);
        sky = new GameObject("Sky", world).Attach(new Skybox { material = materials.sky });
        finishLine = FinishLine(world, materials);
        (bonusBase, finalWall) = BonusBase(world, materials, effects);
        diamondRushEnding = RushEnding(world, materials, bigDiamond);
    }

    /// <summary>The container of run-time copies (tag "Respawn").</summary>
    public GameObject respawn { get; }

    /// <summary>The platform; its x scale is the course length along +z.</summary>
    public GameObject platform { get; }

    /// <summary>The water trigger volume.</summary>
    public GameObject water { get; }

    /// <summary>The water's surface, which the themes recolour.</summary>
    public WaterSurface waterSurface { get; }

    /// <summary>The sky.</summary>
    public Skybox sky { get; }

    /// <summary>The finish gate and its "winLine" trigger.</summary>
    public GameObject finishLine { get; }

    /// <summary>The floor of the bonus area, which carries the final wall.</summary>
    public GameObject bonusBase { get; }

    /// <summary>The final glass wall ("finishGlass").</summary>
    public GameObject finalWall { get; }

    /// <summary>The closing piece of the gem-rush course with its big diamond.</summary>
    public GameObject diamondRushEnding { get; }

    private static GameObject Platform(GameWorld world, WorldMaterials materials)
    {
        // Local +x of the root runs along world +z, so an x scale of s makes the platform s units long.
        var root = new GameObject("PLATFORM", world);
        root.transform.SetPositionAndRotation(new Vec3(0f, 0f, WorldTuning.PlatformStartZ), Rotations.Euler(0f, -90f, 0f));
        root.transform.localScale = new Vec3(40f, 1f, 1f);

        // In the root's space: x along the course (0..1), y up, z across.
        var top = Part(root, "top", new Vec3(0.5f, -TopThickness / 2f, 0f), new Vec3(1f, TopThickness, WorldTuning.CourseWidth), materials.platformTop);
        // Enough friction to bring a knocked-down runner to a full stop; the running runner's speed is set at
        // every physics step, so friction does not slow it.
        top.Attach(new BoxCollider { friction = WorldTuning.PlatformFriction });
        var sideDepth = -WorldTuning.WaterY + 0.6f;
        Part(root, "side", new Vec3(0.5f, -TopThickness - (sideDepth / 2f), 0f), new Vec3(1f, sideDepth, WorldTuning.CourseWidth - 0.02f), materials.platformSide);
        return root;
    }

    private static (GameObject, WaterSurface) Water(GameWorld world, WorldEffects effects)
    {
        var go = new GameObject("Water", world);
        go.transform.position = new Vec3(0f, WorldTuning.WaterY, 1400f);
        go.transform.localScale = new Vec3(800f, 1f, 3200f);
        var surface = go.Attach(new WaterSurface { textureVisibility = 0.5f });

        // The trigger fills the water below its surface.
        go.Attach(new BoxCollider { isTrigger = true, size = new Vec3(1f, 4f, 1f), center = new Vec3(0f, -2f, 0f) });
        go.Attach(new Water { waterSplashPrefab = effects.waterSplash });
        return (go, surface);
    }

    private static GameObject FinishLine(GameWorld world, WorldMaterials materials)
    {
        var root = new GameObject("FINISH_LINE", world) { tag = Tags.WinLine };
        root.transform.position = new Vec3(0f, 0f, 30f);
        root.Attach(new BoxCollider { isTrigger = true, size = new Vec3(WorldTuning.CourseWidth, 4f, 1f), center = new Vec3(0f, 2f, 0f) });

        Part(root, "checker", new Vec3(0f, 0.015f, 0f), new Vec3(WorldTuning.CourseWidth, 0.03f, 1.4f), materials.finishChecker);
        foreach (var x in (ReadOnlySpan<float>)[-3.9f, 3.9f])
        {
            var post = Part(root, "post", new Vec3(x, 2.6f, 0f), new Vec3(0.35f, 2.6f, 0.35f), materials.finishPost);
            post.GetComponent<MeshRenderer>()!.mesh = PrimitiveMesh.Cylinder;
        }

        var banner = Part(root, "banner", new Vec3(0f, 5.2f, 0f), new Vec3(8.2f, 1.1f, 0.2f), materials.finishPost);
        var label = new GameObject("label", world);
        label.transform.SetParent(banner.transform.parent, worldPositionStays: false);
        label.transform.localPosition = new Vec3(0f, 5.2f, -0.12f);
        label.Attach(new TextMesh3D { text = "FINISH", characterSize = 0.75f, color = Color.white });
        return root;
    }

    private static (GameObject, GameObject) BonusBase(GameWorld world, WorldMaterials materials, WorldEffects effects)
    {
        var root = new GameObject("BONUS_BASE_COLLIDER", world);
        root.transform.position = new Vec3(0f, 0f, 30f);

        // Starts a little before the finish so the runner never meets the seam between two floors.
        var length = WorldTuning.BonusFloorLength;
        var floor = Part(root, "floor", new Vec3(0f, -1.5f, (length / 2f) - 1f), new Vec3(WorldTuning.CourseWidth, 3f, length), materials.platformSide);
        floor.Attach(new BoxCollider { friction = 0f });

        // The glass is a light free body that the runner breaks through (see FinalGlassWall); the frame is scenery.
        var height = WorldTuning.FinalWallHeight;
        var wallAt = new Vec3(0f, 0.05f, WorldTuning.FinalWallDistance);
        var wall = new GameObject("finishGlass", world) { tag = Tags.FinishGlass };
        wall.transform.SetParent(root.transform, worldPositionStays: false);
        wall.transform.localPosition = wallAt;
        wall.Attach(new BoxCollider { size = new Vec3(WorldTuning.CourseWidth + 0.4f, height, 0.6f), center = new Vec3(0f, height / 2f, 0f), friction = 0f });
        var body = wall.Attach(new RigidBody
        {
            mass = WorldTuning.WallMass,
            useGravity = false,
            freezeRotation = true,
            continuousCollision = true,
        });
        wall.Attach(new FinalGlassWall { body = body, restPosition = wallAt, shatterBurst = effects.glassShatter });
        Part(wall, "glass", new Vec3(0f, height / 2f, 0f), new Vec3(WorldTuning.CourseWidth + 0.4f, height, 0.3f), materials.wallGlass);

        var frame = new GameObject("wallFrame", world);
        frame.transform.SetParent(root.transform, worldPositionStays: false);
        frame.transform.localPosition = new Vec3(0f, 0f, WorldTuning.FinalWallDistance);
        Part(frame, "rail", new Vec3(0f, height + 0.15f, 0f), new Vec3(WorldTuning.CourseWidth + 0.8f, 0.2f, 0.45f), materials.wallFrame);
        foreach (var x in (ReadOnlySpan<float>)[-3.95f, 3.95f])
        {
            Part(frame, "post", new Vec3(x, (height / 2f) + 0.1f, 0f), new Vec3(0.3f, height + 0.3f, 0.45f), materials.wallFrame);
        }

        return (root, wall);
    }

    private static GameObject RushEnding(GameWorld world, WorldMaterials materials, Template bigDiamond)
    {
        // The gem-rush course is 400 long from the platform's start; the big diamond waits on the runner's line
        // after the last row of small ones, so a runner that reaches it fills the bar.
        var root = new GameObject("diamondRushEnding", world);
        var z = 375f;
        var gem = world.Instantiate(bigDiamond, new Vec3(0f, 1.5f, z), bigDiamond.rotation, root.transform);
        gem.name = "bigDiamond";

        var arch = Part(root, "arch", new Vec3(0f, 1f, z + 4f), new Vec3(10f, 3f, 10f), materials.gold);
        arch.transform.localRotation = Rotations.Euler(90f, 0f, 0f);
        arch.GetComponent<MeshRenderer>()!.mesh = PrimitiveMesh.Torus;
        foreach (var x in (ReadOnlySpan<float>)[-2.6f, 2.6f])
        {
            var pillar = Part(root, "pillar", new Vec3(x, 1f, z), new Vec3(0.5f, 1f, 0.5f), materials.gold);
            pillar.GetComponent<MeshRenderer>()!.mesh = PrimitiveMesh.Cylinder;
        }

        return root;
    }

    /// <summary>A drawn cube under a parent, in the parent's local space.</summary>
    private static GameObject Part(GameObject parent, string name, Vec3 position, Vec3 scale, Material material) =>
        Shapes.Child(parent.transform, name, PrimitiveMesh.Cube, material, position, scale);
}
