using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Game.Rewards;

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

    // The waits are the same every time, so they are made once rather than at every diamond.
    private static readonly Wait SpawnGapWait = Wait.Seconds(spawnGap);
    private static readonly Wait RushSpawnGapWait = Wait.Seconds(rushSpawnGap);

    // Made with the type rather than at the first landing in play, as a lambda's cached delegate would be.
    private static readonly Predicate<Flight> Landed = static f => f.landed;

    // Diamonds in the air, in the order they were let go. One routine moves them all, so a shower starts no
    // routine per diamond; the list is sized for the largest shower, so it does not grow while they fly.
    private readonly List<Flight> flights = new(rushDiamonds + (2 * diamondsPerSource));
    // The shower's routines, made with it and started by name as before, so a shower makes none.
    private readonly Shower winShower;
    private readonly Shower bonusShower;
    private readonly Shower rushShower;
    private readonly Mover mover;
    private Vec3 winDiamondsWorldPos;
    private Vec3 bonusDiamondsWorldPos;
    private Vec3 diamondsWorldPos;
    private Vec3 winDiamonds_rush_worldPos;
    private bool firstDiamondReached;

    // The anchors' world points lie this far in front of the camera.
    private const float anchorDepth = 10f;
    private const int diamondsPerSource = 10;
    private const int rushDiamonds = 50;
    private const float spawnGap = 0.05f;
    private const float rushSpawnGap = 0.01f;
    private const float startDelay = 0.2f;
    private const float travelTime = 0.55f;
    private const float nextLevelDelay = 1.5f;
    private const float rushNextLevelDelay = 1.6f;

    private enum Source
    {
        Win,
        Bonus,
        WinRush,
    }

    /// <summary>Makes the burst with its routines.</summary>
    public DiamondBurst()
    {
        winShower = new Shower(this, Source.Win, SpawnGapWait);
        bonusShower = new Shower(this, Source.Bonus, SpawnGapWait);
        rushShower = new Shower(this, Source.WinRush, RushSpawnGapWait);
        mover = new Mover(this);
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        refreshPoints(100f);
    }

    /// <summary>The finished page's continue control: 10 diamonds from the reward and 10 from the bonus.</summary>
    public void burstDiamonds()
    {
        var firstShower = beginShower();
        startTask(nameof(putDiamondsAtWin), putDiamondsAtWin(diamondsPerSource));
        startTask(nameof(putDiamondsAtBonus), putDiamondsAtBonus(diamondsPerSource));
        startFlights(firstShower);
        callLater(nameof(nextLevel), nextLevelDelay);
    }

    /// <summary>The gem-rush completed page's continue control: 50 diamonds.</summary>
    public void burstDiamondsRush()
    {
        var firstShower = beginShower();
        startTask(nameof(putDiamondsAtWinRush), putDiamondsAtWinRush(rushDiamonds));
        startFlights(firstShower);
        callLater(nameof(nextLevel), rushNextLevelDelay);
    }

    /// <summary>Recomputes the anchors' world points for the camera as it is now.</summary>
    public void setUIPositions()
    {
        refreshPoints(1000f);
    }

    private void refreshPoints(float markerDepth)
    {
        var camera = Camera.MainOf(world)!;
        var marker = winDiamondsPos.screenPosition;
        testGO.transform.position = camera.ScreenToWorldPoint(new Vec3(marker.X, marker.Y, markerDepth));
        winDiamondsWorldPos = getScreenFromWorldPoint(winDiamondsPos);
        bonusDiamondsWorldPos = getScreenFromWorldPoint(bonusDiamondsPos);
        diamondsWorldPos = getScreenFromWorldPoint(diamondsPos);
        winDiamonds_rush_worldPos = getScreenFromWorldPoint(winDiamondsRushPos);
    }

    /// <summary>The world point under an anchor, a fixed depth in front of the camera (a screen-to-world conversion).</summary>
    private Vec3 getScreenFromWorldPoint(UiRect rect)
    {
        var screen = rect.screenPosition;
        return Camera.MainOf(world)!.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, anchorDepth));
    }

    private UiRect putDiamomdAt(Vec3 worldPosition)
    {
        var local = localPointOf(worldPosition);
        var copy = world.Instantiate(diamiondImageUI, Vec3.Zero, Quat.Identity);
        copy.transform.SetParent(parent.transform, worldPositionStays: true);
        var diamond = copy.GetComponent<UiRect>()!;
        diamond.sizeDelta = referenceDiamond.sizeDelta;
        diamond.transform.localScale = Vec3.One;
        diamond.anchoredPosition = local;
        return diamond;
    }

    private void placeDiamomdAt(UiRect diamond, Vec3 worldPosition)
    {
        var local = localPointOf(worldPosition);
        diamond.sizeDelta = referenceDiamond.sizeDelta;
        diamond.transform.localScale = Vec3.One;
        diamond.anchoredPosition = local;
    }

    /// <summary>Where a world point appears, in the local units of <see cref="parent"/>; zero when it cannot be placed.</summary>
    private Vec2 localPointOf(Vec3 worldPosition)
    {
        var screen = Camera.MainOf(world)!.WorldToScreenPoint(worldPosition);
        return parent.ScreenPointToLocalPoint(new Vec2(screen.X, screen.Y), out var local) ? local : Vec2.Zero;
    }

    private void nextLevel()
    {
        world.FindObjectOfType<_Manager>()!.fadeAndLoadScene();
    }

    private Shower putDiamondsAtWin(int target) => restartRoutine(winShower, nameof(putDiamondsAtWin)).For(target);

    private Shower putDiamondsAtBonus(int target) => restartRoutine(bonusShower, nameof(putDiamondsAtBonus)).For(target);

    private Shower putDiamondsAtWinRush(int target) => restartRoutine(rushShower, nameof(putDiamondsAtWinRush)).For(target);

    // Whether no routine moves diamonds yet; then any left in the air when the page went away stay where they
    // stopped, forgotten, and a new routine is started for this shower.
    private bool beginShower()
    {
        if (isTaskRunning(nameof(moveFlights)))
        {
            return false;
        }

        flights.Clear();
        return true;
    }

    // Started after the spawning routines, so each frame the diamonds let go are moved after the new ones are
    // placed, as they would be by routines of their own started as each one is let go.
    private void startFlights(bool firstShower)
    {
        if (firstShower)
        {
            startTask(nameof(moveFlights), restartRoutine(mover, nameof(moveFlights)));
        }
    }

    // Lets go one diamond of a source; its shower waits the gap before the next.
    private void spawnDiamond(Source source)
    {
        // The camera moves after the finish, so the points are taken afresh for every diamond.
        setUIPositions();
        var from = source switch
        {
            Source.Win => winDiamondsWorldPos,
            Source.Bonus => bonusDiamondsWorldPos,
            _ => winDiamonds_rush_worldPos,
        };
        var jitterX = random.Range(-2f, 2f);
        var jitterY = random.Range(-1f, 1f);
        var pointA = from + new Vec3(jitterX, jitterY, 0f);
        var diamond = putDiamomdAt(pointA);
        flights.Add(new Flight(diamond, pointA, diamondsWorldPos, time.timeAsDouble + startDelay));
    }

    // Each diamond waits a moment where it appeared, then eases to the counter and goes out when it lands;
    // false once none is in the air and none is still to come.
    private bool moveFlights()
    {
        if (flights.Count == 0 && !isTaskRunning(nameof(putDiamondsAtWin)) && !isTaskRunning(nameof(putDiamondsAtBonus))
            && !isTaskRunning(nameof(putDiamondsAtWinRush)))
        {
            return false;
        }

        var landed = 0;
        for (var i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (f.landed || !time.Reached(f.startAt))
            {
                continue;
            }

            f.t += time.deltaTime;
            var e = Ease.Quintic(f.t, travelTime);
            var k = Math.Clamp(e, 0f, 1f);
            placeDiamomdAt(f.diamond, f.pointA + ((f.pointB - f.pointA) * k));
            if (e >= 1f)
            {
                f.diamond.gameObject.SetActive(false);
                f.landed = true;
                landed++;
                if (!firstDiamondReached)
                {
                    firstDiamondReached = true;
                    world.FindObjectOfType<_Manager>()!.absorbDiaminds();
                }
            }

            flights[i] = f;
        }

        if (landed > 0)
        {
            flights.RemoveAll(Landed);
        }

        return true;
    }

    /// <summary>The diamonds of one source let go one by one, a gap apart, until its count is reached.</summary>
    private sealed class Shower(DiamondBurst burst, Source source, Wait gap) : PreparedRoutine
    {
        private int target;
        private int spawned;

        public Shower For(int count)
        {
            target = count;
            return this;
        }

        public override bool MoveNext()
        {
            if (spawned >= target)
            {
                return false;
            }

            spawned++;
            burst.spawnDiamond(source);
            Current = gap;
            return true;
        }

        public override void Reset() => spawned = 0;

        public override PreparedRoutine Copy() => new Shower(burst, source, gap);
    }

    /// <summary>Moves every diamond in the air once a frame, until the shower is over.</summary>
    private sealed class Mover(DiamondBurst burst) : PreparedRoutine
    {
        private bool over;

        public override bool MoveNext()
        {
            if (over)
            {
                return false;
            }

            over = !burst.moveFlights();
            Current = null;
            return !over;
        }

        public override void Reset() => over = false;

        public override PreparedRoutine Copy() => new Mover(burst);
    }

    private record struct Flight(UiRect diamond, Vec3 pointA, Vec3 pointB, double startAt)
    {
        public float t;
        public bool landed;
    }
}
