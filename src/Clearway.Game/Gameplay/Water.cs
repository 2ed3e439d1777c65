using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay;

/// <summary>The water trigger volume: splashes where a block or anything tagged "Player" enters, and removes blocks and balls.</summary>
public sealed class Water : Component
{
    /// <summary>Splash effect.</summary>
    public Template waterSplashPrefab = null!;

    /// <summary>Splashes and schedules the removal of whatever fell in.</summary>
    protected internal override void onOverlapBegin(GameObject other)
    {
        if (other.CompareTag(Tags.Obstacle) || other.CompareTag(Tags.Player))
        {
            var p = other.transform.position;
            var at = new Vec3(p.X, transform.position.Y, p.Z);
            world.Instantiate(waterSplashPrefab, at, waterSplashPrefab.rotation, world.FindWithTag(Tags.Respawn)!.transform);
        }

        other.GetComponent<Obstacle>()?.disableThis();
        other.GetComponent<Ball>()?.disableThis();
    }
}
