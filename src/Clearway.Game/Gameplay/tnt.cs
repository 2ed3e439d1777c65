using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Gameplay;

/// <summary>
/// The explosive of a crate (on the same object as its <see cref="Obstacle"/>): throws every rigid body around it,
/// other crates included, without setting them off.
/// </summary>
#pragma warning disable CS8981 // the crate component keeps its all-lower-case name from the game's design
public sealed class tnt : Component
#pragma warning restore CS8981
{
    /// <summary>Strength of the explosion impulse.</summary>
    public float power = 10f;

    /// <summary>Reach of the explosion in world units.</summary>
    public float radius = 5f;

    /// <summary>Upward modifier of the explosion impulse.</summary>
    public float upForce = 1f;

    /// <summary>Explosion effect used when <see cref="hasDecay"/> is set.</summary>
    public Template explosionPrefab = null!;

    /// <summary>Explosion effect used when <see cref="hasDecay"/> is clear.</summary>
    public Template explosion_noDecay_Prefab = null!;

    /// <summary>Chooses between the two explosion effects.</summary>
    public bool hasDecay;

    /// <summary>Pushes everything within <see cref="radius"/>, flashes the screen and leaves the explosion effect.</summary>
    public void explode()
    {
        var center = transform.position;
        Ball.knockBodies(world, center, power, radius, upForce);
        world.FindObjectOfType<_Manager>()!.flash();
        var effect = hasDecay ? explosionPrefab : explosion_noDecay_Prefab;
        world.Instantiate(effect, center, effect.rotation, world.FindWithTag(Tags.Respawn)!.transform);
    }
}
