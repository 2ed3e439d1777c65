using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The blade: it swings through its animation while its <see cref="Rotator"/> spins it, until a ball stops both.</summary>
public sealed class BladeLevel : Component
{
    /// <summary>Plays the swing state "swining".</summary>
    public Animator myAnim = null!;

    /// <summary>Spins the blade.</summary>
    public Rotator rotator = null!;

    /// <summary>Plays "pop" when stopped.</summary>
    public Animator popAnim = null!;

    /// <summary>The blade's renderer.</summary>
    public MeshRenderer myMesh = null!;

    /// <summary>Material of a stopped blade.</summary>
    public Material grey = null!;

    /// <summary>Starts the swing at a random phase, so the blades of a level swing out of step.</summary>
    protected internal override void onBegin()
    {
        var length = myAnim.GetCurrentStateLength();
        myAnim.Play("swining", 0, random.Range(0f, length));
    }

    /// <summary>Freezes the swing where it is, stops the spin, plays "pop" and greys every slot.</summary>
    public void stopRotating()
    {
        myAnim.speed = 0f;
        rotator.canRotate = false;
        popAnim.Play("pop", 0, 0f);
        myMesh.FillSlots(grey, myMesh.sharedMaterials.Length);
    }
}
