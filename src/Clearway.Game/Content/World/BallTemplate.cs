using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Content.World;

/// <summary>The thrown ball: tagged "Player" so it breaks glass boards and splashes in the water like the runner.</summary>
public static class BallTemplate
{
    /// <summary>The template copied on every throw.</summary>
    public static Template Build(WorldMaterials materials, WorldEffects effects) => new("ball", world =>
    {
        var go = new GameObject("ball", world) { tag = Tags.Player };
        go.transform.localScale = new Vec3(WorldTuning.BallSize * 2f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Sphere;
        renderer.sharedMaterial = materials.ball;
        go.Attach(new SphereCollider { radius = 0.5f, bounciness = 0.3f, friction = 0.4f });

        // Continuous collision: at 115 units per second a ball crosses 2.3 units per physics step.
        go.Attach(new RigidBody { mass = WorldTuning.BallMass, continuousCollision = true, angularDrag = 0.5f });
        go.Attach(new Ball
        {
            power = WorldTuning.BallPower,
            radius = WorldTuning.BallRadius,
            upForce = WorldTuning.BallUpForce,
            grey = materials.ballGrey,
            ripplePrefab = effects.ripple,
            exclamationPrefab = effects.exclamation,
            spikeBurstPrefab = effects.spikeBurst,
        });
        return go;
    })
    { reusable = true };
}
