using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Services;

namespace Clearway.Game.Runner;

/// <summary>
/// The glass board in a ring: anything tagged "Player" that hits it smashes it, turns its frame green and gives
/// the runner a speed step. Every contact counts, so two hits before the board hides give two steps.
/// </summary>
public sealed class BonusBreakObject : Component
{
    /// <summary>Shattered glass, shown when the board breaks.</summary>
    public GameObject glassBroken = null!;

    /// <summary>Intact glass, hidden when the board breaks.</summary>
    public GameObject glass = null!;

    /// <summary>Plays "pop"; its object is hidden 0.24 s after the break.</summary>
    public Animator boardAnim = null!;

    /// <summary>The board's frame renderer (at least two material slots).</summary>
    public MeshRenderer myMesh = null!;

    /// <summary>Material put in slot 1 when the board breaks.</summary>
    public Material greenMat = null!;

    /// <summary>Particle burst shown at the break.</summary>
    public Template greenBurst = null!;

    /// <summary>Breaks the board when something tagged "Player" hits it.</summary>
    protected internal override void onContactBegin(GameObject other)
    {
        if (!other.CompareTag(Tags.Player))
        {
            return;
        }

        glassBroken.SetActive(true);
        glass.SetActive(false);
        boardAnim.Play("pop", 0, 0f);
        world.FindObjectOfType<Player>()!.increaseSpeed();
        callLater(nameof(deactivateBoard), 0.24f);
        // The renderer's slots are its own, so the hit colour goes straight into them: nothing is copied in play.
        myMesh.sharedMaterials[1] = greenMat;
        var p = transform.position;
        world.Instantiate(greenBurst, new Vec3(p.X, p.Y, p.Z - 0.6f), greenBurst.rotation);
        world.FindObjectOfType<AudioManager2>()!.PlaySound("glass", 0.2f);
    }

    private void deactivateBoard() => boardAnim.gameObject.SetActive(false);
}
