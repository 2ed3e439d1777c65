using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Services;

namespace Clearway.Game.Gameplay;

/// <summary>
/// A loose block on the course. It watches its own position: it scores once when pushed off the side, and
/// bursts shortly after passing the finish line or after being flung high above the course.
/// </summary>
public sealed class Obstacle : Component
{
    /// <summary>Kind of block; 7 marks an explosive crate, which a ball sets off instead of knocking.</summary>
    public int id;

    /// <summary>The theme colouring leaves this block's colours alone.</summary>
    public bool ignoreColorising;

    /// <summary>The renderer whose first material tints the block's burst.</summary>
    public MeshRenderer myMesh = null!;

    /// <summary>Particle burst shown when the block is removed.</summary>
    public Template objectBurstPrefab = null!;

    private float finishLineZ = -100f;
    private bool crossedFinishLine;
    private _Manager _manager = null!;
    private bool givePoint;

    /// <summary>The block never scores.</summary>
    public bool ignoreScoring;

    /// <summary>Stores the finish line's z, beyond which the block is removed.</summary>
    public void setFinishLineZ(float z) => finishLineZ = z;

    /// <summary>Deactivates the block 0.6 s from now (it has fallen into the water).</summary>
    public void disableThis() => callLater(nameof(disableThisInvoked), 0.6f);

    /// <summary>Sets the crate off if the block carries a <see cref="tnt"/>; a plain block is left alone.</summary>
    public void explode()
    {
        var crate = GetComponent<tnt>();
        if (crate is null)
        {
            return;
        }

        world.FindObjectOfType<AudioManager2>()!.PlaySound("explode", 0.1f);
        crate.explode();
        gameObject.SetActive(false);
    }

    /// <summary>Finds the scene's game manager.</summary>
    protected internal override void onBegin() => _manager = world.FindObjectOfType<_Manager>()!;

    /// <summary>The three position checks: finish line, high flight, score.</summary>
    protected internal override void onFrame()
    {
        var p = transform.position;
        var side = MathF.Abs(p.X);
        if (!crossedFinishLine && p.Z > finishLineZ && finishLineZ > 0f)
        {
            crossedFinishLine = true;
            callLater(nameof(destroyWithBurst), 0.5f);
        }

        if (p.Y > 15.1f && side <= 3.0f && !crossedFinishLine)
        {
            crossedFinishLine = true;
            callLater(nameof(destroyWithBurst), 1f);
        }

        if (!givePoint && side >= 3.7f && !ignoreScoring)
        {
            givePoint = true;
            _manager.plusScoreIndic(1, false);
        }
    }

    private void disableThisInvoked() => gameObject.SetActive(false);

    private void destroyWithBurst()
    {
        var burst = world.Instantiate(objectBurstPrefab, transform.position, Quat.Identity, world.FindWithTag(Tags.Respawn)!.transform);
        burst.GetComponent<ParticleSystem>()!.startColor = myMesh.sharedMaterial!.color;
        gameObject.SetActive(false);
    }
}
