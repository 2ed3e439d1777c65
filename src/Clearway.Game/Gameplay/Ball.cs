using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Gameplay.Mechanisms;
using Clearway.Game.Services;

namespace Clearway.Game.Gameplay;

/// <summary>
/// A thrown ball: knocks blocks away with a local explosion impulse, sets off crates, stops mechanisms, cuts
/// spikes and picks up diamonds, and vanishes with a ripple after a short life.
/// </summary>
public sealed class Ball : Component
{
    // One query buffer for every ball and crate of the thread: explosions never nest, so sharing is safe and
    // keeps a throw from allocating a list.
    [ThreadStatic]
    private static List<Collider>? overlapBuffer;

    /// <summary>Strength of the knock impulse.</summary>
    public float power = 10f;

    /// <summary>Reach of the knock impulse in world units.</summary>
    public float radius = 5f;

    /// <summary>Upward modifier of the knock impulse.</summary>
    public float upForce = 1f;

    /// <summary>Particle burst shown where a spike is cut.</summary>
    public Template spikeBurstPrefab = null!;

    /// <summary>Particle effect shown where the ball stops a mechanism.</summary>
    public Template exclamationPrefab = null!;

    private int maxSpikesToDestroy = 6;
    private int spikesDestroyed;
    private _Manager manager = null!;

    /// <summary>Material of a ball that has hit a block.</summary>
    public Material grey = null!;

    private bool greyed;
    private bool disabled;

    /// <summary>Ripple effect left where the ball vanishes.</summary>
    public Template ripplePrefab = null!;

    /// <summary>Starts the ball's life: it leaves 1 s from now unless something removes it sooner.</summary>
    protected internal override void onBegin()
    {
        manager = world.FindObjectOfType<_Manager>()!;
        callLater(nameof(disableThis), 1f);
    }

    /// <summary>Schedules the ball's removal 0.1 s from now.</summary>
    public void disableThis() => callLater(nameof(disableThisInvoked), 0.1f);

    /// <summary>Pushes every rigid body within <see cref="radius"/> away from the ball.</summary>
    public void explode() => knockBodies(world, transform.position, power, radius, upForce);

    /// <summary>Handles the solid contacts: blocks and crates, then the four mechanisms.</summary>
    protected internal override void onContactBegin(GameObject other)
    {
        if (other.CompareTag(Tags.Obstacle))
        {
            var obstacle = other.GetComponent<Obstacle>()!;
            if (obstacle.id == 7)
            {
                obstacle.explode();
            }
            else
            {
                playSound("ball_impact", 0.1f);
                explode();
            }

            putRipple();
            gameObject.SetActive(false);
            GetComponent<MeshRenderer>()!.material = grey;
            greyed = true;
        }

        if (other.CompareTag(Tags.RotatorGate) && !greyed)
        {
            other.GetComponent<RotatingGateLevel>()!.stopRotation();
            putExclamation(transform.position);
            spendOnMechanism();
        }

        if (other.CompareTag(Tags.SemiRotator) && !greyed)
        {
            putExclamation(transform.position);
            other.GetComponentInParent<RotatingSemiCircleLevel>()!.stopRotation();
            spendOnMechanism();
        }

        if (other.CompareTag(Tags.SwingBall) && !greyed)
        {
            putExclamation(transform.position);
            other.GetComponentInParent<BallSwinger>()!.stopRotation();
            spendOnMechanism();
        }

        if (other.CompareTag(Tags.Blade) && !greyed)
        {
            putExclamation(transform.position);
            other.GetComponentInParent<BladeLevel>()!.stopRotating();
            spendOnMechanism();
        }
    }

    /// <summary>Handles the trigger volumes the ball passes through: spikes and diamonds.</summary>
    protected internal override void onOverlapBegin(GameObject other)
    {
        if (other.CompareTag(Tags.Spike))
        {
            spikesDestroyed++;
            var burst = world.Instantiate(spikeBurstPrefab, other.transform.position, spikeBurstPrefab.rotation, respawn());
            burst.GetComponent<ParticleSystem>()!.startColor = other.GetComponent<Spike>()!.myMesh.material.color;
            other.SetActive(false);
            manager.plusScoreIndic(1, false);
            if (spikesDestroyed >= maxSpikesToDestroy)
            {
                gameObject.SetActive(false);
            }
        }

        if (other.CompareTag(Tags.Diamond))
        {
            pickUp(other, 1);
        }

        if (other.CompareTag(Tags.DiamondBig))
        {
            pickUp(other, 100);
        }
    }

    /// <summary>Makes the shared query buffer room for a blast's colliders ahead, so the first blasts of play do not grow it.</summary>
    internal static void ReserveBlastBuffer(int colliders) => (overlapBuffer ??= new List<Collider>(colliders)).EnsureCapacity(colliders);

    /// <summary>Pushes every rigid body whose collider overlaps the sphere, one impulse per collider found.</summary>
    internal static void knockBodies(GameWorld world, Vec3 center, float power, float radius, float upForce)
    {
        var found = overlapBuffer ??= [];
        found.Clear();
        world.physics.OverlapSphere(center, radius, found);
        foreach (var collider in found)
        {
            collider.gameObject.GetComponent<RigidBody>()?.AddExplosionForce(power, center, radius, upForce, ForceMode.Impulse);
        }

        found.Clear();
    }

    private void disableThisInvoked()
    {
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        putRipple();
        gameObject.SetActive(false);
    }

    private void putRipple() => world.Instantiate(ripplePrefab, transform.position, Quat.Identity, respawn());

    private void putExclamation(Vec3 pos) => world.Instantiate(exclamationPrefab, pos, exclamationPrefab.rotation, respawn());

    private void spendOnMechanism()
    {
        putRipple();
        gameObject.SetActive(false);
        playSound("bubble", 0.1f);
    }

    private void pickUp(GameObject diamond, int value)
    {
        manager.plusDiamondIndic(value, diamond.transform.position);
        diamond.SetActive(false);
        if (!disabled)
        {
            disabled = true;
            disableThis();
        }
    }

    private Transform respawn() => world.FindWithTag(Tags.Respawn)!.transform;

    private void playSound(string name, float volume) => world.FindObjectOfType<AudioManager2>()!.PlaySound(name, volume);
}
