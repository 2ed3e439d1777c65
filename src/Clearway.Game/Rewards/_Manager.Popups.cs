using Clearway.Engine;

namespace Clearway.Game;

public sealed partial class _Manager
{
    /// <summary>Full-screen flash.</summary>
    public Animator flashAnim = null!;

    /// <summary>Floating diamond text: a 3D text object.</summary>
    public Template DiamondPlusIndicator = null!;

    /// <summary>Floating score text: a 3D text object with a <see cref="TMAnim"/>.</summary>
    public Template ScorePlusIndicator = null!;

    /// <summary>Burst of a small pick-up; its rotation is used for both bursts.</summary>
    public Template diamondBurst = null!;

    /// <summary>Burst of a pick-up worth 100 or more.</summary>
    public Template diamondNBigBurst = null!;

    /// <summary>Shows the score of this level.</summary>
    public UiText scoreIndicator = null!;

    /// <summary>Shows the diamond balance.</summary>
    public UiText diamondIndicatorText = null!;

    /// <summary>Shown when the runner crosses the finish line.</summary>
    public GameObject levelCompleteIndicPage = null!;

    private int score;

    /// <summary>Adds points to the level's score and floats a plus text in the upper left of the view.</summary>
    public void plusScoreIndic(int value, bool special)
    {
    }

    /// <summary>A pick-up of <paramref name="value"/> diamonds at <paramref name="diamindPosition"/>.</summary>
    public void plusDiamondIndic(int value, Vec3 diamindPosition)
    {
    }

    /// <summary>Plays the full-screen flash.</summary>
    public void flash()
    {
    }

    /// <summary>Shows the level-complete indicator.</summary>
    public void YAY()
    {
    }
}
