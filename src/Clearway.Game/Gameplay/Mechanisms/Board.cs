using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>One board of a board gate: the first touch by anything tagged "Player" counts it on the gate and turns it green.</summary>
public sealed class Board : Component
{
    /// <summary>The board's renderer; it needs at least two material slots.</summary>
    public MeshRenderer myMeshRenderer = null!;

    /// <summary>Material of a hit board.</summary>
    public Material greenMat = null!;

    /// <summary>The gate this board belongs to.</summary>
    public GateLevel myGateLevel = null!;

    private bool hitByBall;

    /// <summary>Counts the first touch of a "Player" object.</summary>
    protected internal override void onContactBegin(GameObject other)
    {
        if (other.CompareTag(Tags.Player) && !hitByBall)
        {
            hitByBall = true;
            myGateLevel.hitByBall();
            goGreen();
        }
    }

    // The renderer's slots are its own, so the hit colour goes straight into them: nothing is copied in play.
    private void goGreen() => myMeshRenderer.sharedMaterials[1] = greenMat;
}
