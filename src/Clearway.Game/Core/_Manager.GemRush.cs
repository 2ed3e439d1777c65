using System.Collections;
using System.Globalization;
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>One diamond of the gem-rush course.</summary>
    public Template diamondPrefab = null!;

    private bool diamondRush;

    /// <summary>Closing piece of the gem-rush course; hidden in numbered levels.</summary>
    public GameObject diamondRushEnding = null!;

    /// <summary>Diamonds collected, on the gem-rush completed page.</summary>
    public UiText diamondsCollectedIndic_Rush = null!;

    /// <summary>Collected count over target, on the gem-rush page.</summary>
    public UiText diamondRushTotalIndicator = null!;

    /// <summary>The gem-rush progress bar.</summary>
    public UiImage diamondRushFillAmount = null!;

    private int diamondRushTarget;
    private string[] rushTexts = [];

    /// <summary>Diamonds counted in the gem rush.</summary>
    public int diamondRushColleced;

    /// <summary>Pulse of the gem-rush counter.</summary>
    public Animator diamondPopAnim = null!;

    private const int RushRows = 35;
    private const float RushFirstRowZ = 20f;
    private const float RushRowGap = 10f;
    private const float RushDiamondY = 2.8f;
    private const int RushBalls = 4;
    private const float RushPlatformLength = 400f;
    private const float RushFillTime = 0.4f;

    // Read from the program's data: a static array is made at its class's first use, which can be a gem rush.
    private static ReadOnlySpan<float> RushRowXs => [-1.4f, 0f, 1.4f];

    /// <summary>Assembles the gem-rush course: 35 rows of three diamonds, a short platform and four balls.</summary>
    public void buildDiamondLevel()
    {
        diamondRushEnding.SetActive(true);
        totalBalls = 0;
        diamondRush = true;

        var respawn = world.FindWithTag(Tags.Respawn)!.transform;
        for (var row = 0; row < RushRows; row++)
        {
            var z = RushFirstRowZ + (RushRowGap * row);
            foreach (var x in RushRowXs)
            {
                diamondRushTarget++;
                Instantiate(diamondPrefab, new Vec3(x, RushDiamondY, z), diamondPrefab.rotation, respawn);
            }
        }

        totalBalls += RushBalls;
        totalsBallsText.text = totalBalls.ToString();

        // 370 is where a 36th row would stand; the course ends 10 + 20 beyond it.
        placeFinish(RushPlatformLength);

        ballsUsed = 0;
        totalsBallsText.text = (totalBalls - ballsUsed).ToString();

        // One big diamond beyond the placed ones is needed to fill the bar.
        diamondRushTarget += 100;
        prepareRushTexts();
        diamondRushTotalIndicator.text = rushText(0);
        diamondRushFillAmount.fillAmount = 0f;
        colorizeMeshes();
    }

    // Every "collected/target" the counter can show, made with the course: a pick-up then sets a text without
    // building a new string.
    private void prepareRushTexts()
    {
        rushTexts = new string[diamondRushTarget + 1];
        var target = "/" + diamondRushTarget.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < rushTexts.Length; i++)
        {
            rushTexts[i] = i.ToString(CultureInfo.InvariantCulture) + target;
        }
    }

    private string rushText(int collected) =>
        (uint)collected < (uint)rushTexts.Length
            ? rushTexts[collected]
            : collected.ToString(CultureInfo.InvariantCulture) + "/" + diamondRushTarget.ToString(CultureInfo.InvariantCulture);

    /// <summary>Eases the gem-rush bar from where it is toward the collected share of the target; runs until stopped.</summary>
    private RushFill fillDiamondRush() => restartRoutine(rushFill, nameof(fillDiamondRush));

    /// <summary>The bar's ease toward the share collected when it starts; every pick-up starts it again.</summary>
    private sealed class RushFill(_Manager manager) : PreparedRoutine
    {
        private bool started;
        private float from;
        private float to;
        private float elapsed;

        public override bool MoveNext()
        {
            if (!started)
            {
                started = true;
                from = manager.diamondRushFillAmount.fillAmount;
                to = manager.diamondRushColleced / (float)manager.diamondRushTarget;
                elapsed = 0f;
            }

            elapsed += manager.time.deltaTime;
            var e = Ease.Quintic(elapsed, RushFillTime);
            manager.diamondRushFillAmount.fillAmount = from + ((to - from) * e);
            Current = null;
            return true;
        }

        public override void Reset() => started = false;

        public override PreparedRoutine Copy() => new RushFill(manager);
    }
}
