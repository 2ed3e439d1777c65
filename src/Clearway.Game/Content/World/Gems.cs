using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Effects;

namespace Clearway.Game.Content.World;

/// <summary>The diamonds: the small ones of the gem-rush rows and the big one that closes the gem-rush course.</summary>
public static class Gems
{
    /// <summary>A gem-rush diamond (tag "diamond"): a trigger the runner or a ball picks up.</summary>
    public static Template Diamond(WorldMaterials materials) =>
        Gem("diamond", Tags.Diamond, materials.diamond, WorldTuning.DiamondReach, 1f);

    /// <summary>The big diamond (tag "diamondBig"), worth 100.</summary>
    public static Template BigDiamond(WorldMaterials materials) =>
        Gem("diamondBig", Tags.DiamondBig, materials.diamondBig, 1.5f, 2.4f);

    private static Template Gem(string name, string tag, Material material, float reach, float size) => new(name, world =>
    {
        var go = new GameObject(name, world) { tag = tag };
        go.Attach(new SphereCollider { isTrigger = true, radius = reach });

        // Only the look turns: the trigger stays put in the physics world.
        var look = Shapes.Child(go.transform, "look", PrimitiveMesh.Diamond, material, Vec3.Zero, new Vec3(size, size * 1.1f, size));
        look.Attach(new Spinner { degreesPerSecond = 140f, bobHeight = 0.12f * size, bobRate = 0.8f });
        return go;
    });
}
