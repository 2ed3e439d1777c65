using System.Collections;
using Clearway.Engine;

namespace Clearway.Game;

/// <summary>
/// The shower of diamond images that flies from an end page's reward figures to the diamond counter.
/// The first diamond to arrive tells the manager; shortly after the shower the next level is loaded.
/// </summary>
public sealed class DiamondBurst : Component
{
    /// <summary>The rectangle the flying diamonds are created under and placed in.</summary>
    public UiRect parent = null!;

    /// <summary>Start anchor of the level-reward diamonds.</summary>
    public UiRect winDiamondsPos = null!;

    /// <summary>Start anchor of the bonus diamonds.</summary>
    public UiRect bonusDiamondsPos = null!;

    /// <summary>Destination anchor: the diamond counter.</summary>
    public UiRect diamondsPos = null!;

    /// <summary>Start anchor of the gem-rush diamonds.</summary>
    public UiRect winDiamondsRushPos = null!;

    /// <summary>The flying diamond image; carries a UI rectangle.</summary>
    public Template diamiondImageUI = null!;

    /// <summary>A marker moved to the world point under <see cref="winDiamondsPos"/>.</summary>
    public GameObject testGO = null!;

    /// <summary>Every flying diamond takes this rectangle's size.</summary>
    public UiRect referenceDiamond = null!;

    private Vec3 winDiamondsWorldPos;
    private Vec3 bonusDiamondsWorldPos;
    private Vec3 diamondsWorldPos;
    private Vec3 winDiamonds_rush_worldPos;
    private bool firstDiamondReached;

    /// <inheritdoc />
    protected internal override void onBegin()
    {
    }

    /// <summary>The finished page's continue control: 10 diamonds from the reward and 10 from the bonus.</summary>
    public void burstDiamonds()
    {
    }

    /// <summary>The gem-rush completed page's continue control: 50 diamonds.</summary>
    public void burstDiamondsRush()
    {
    }

    /// <summary>Recomputes the anchors' world points for the camera as it is now.</summary>
    public void setUIPositions()
    {
    }

    private Vec3 getScreenFromWorldPoint(UiRect rect)
    {
        return Vec3.Zero;
    }

    private UiRect putDiamomdAt(Vec3 worldPosition)
    {
        return null!;
    }

    private void placeDiamomdAt(UiRect diamond, Vec3 worldPosition)
    {
    }

    private void nextLevel()
    {
    }

    private IEnumerator putDiamondsAtWin(int target)
    {
        yield return null;
    }

    private IEnumerator putDiamondsAtBonus(int target)
    {
        yield return null;
    }

    private IEnumerator putDiamondsAtWinRush(int target)
    {
        yield return null;
    }

    private IEnumerator lerpObjectFromPointAtoB(UiRect diamond, Vec3 pointA, Vec3 pointB)
    {
        yield return null;
    }
}
