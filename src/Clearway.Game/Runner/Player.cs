using Clearway.Engine.Animation;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Services;

namespace Clearway.Game.Runner;

/// <summary>
/// The runner: jogs along +z at every physics step once started, is knocked down by hazards, and at the
/// finish either reads the bonus line it stops on or, in a gem rush, dances. It opens the end pages
/// through <see cref="_Manager"/> after fixed delays that are never cancelled.
/// </summary>
public sealed class Player : Component
{
    private const float BaseSpeed = 19.5f;
    private const float GemRushSpeedMultiplier = 1.7f;
    private const float GemRushAnimationSpeed = 1.2f;
    private const float SpeedStep = 0.45f;
    private const float KnockBackImpulse = 20f;
    private const float KnockBackDrag = 4f;
    private const float PlatformRayLength = 10f;
    private const int BonusLineLayerMask = 1 << 7;

    /// <summary>The runner's rigid body, moved by setting its velocity.</summary>
    public RigidBody myRB = null!;

    private bool canRun;

    /// <summary>The runner's animation controller: triggers "run", "fall", "stand", "dance".</summary>
    public Animator myAnim = null!;

    /// <summary>Factor on the base forward speed of 19.5 units per second.</summary>
    public float speedMultiplier;

    private bool finishReached;

    private bool gameFinished;

    private int speedRunsIncreased;

    private int maxSpeedRuns = 6;

    /// <summary>The runner's world z when the level began.</summary>
    public float initialZ;

    /// <summary>World z of the finish line, written by level assembly.</summary>
    public float finalZ;

    /// <summary>The runner marker on the progress bar.</summary>
    public UiRect playerRect = null!;

    /// <summary>Marker x when the runner is at <see cref="finalZ"/>.</summary>
    public float playerRectLeftEnd;

    /// <summary>Marker x when the runner is at <see cref="initialZ"/>.</summary>
    public float playerRectRightEnd;

    /// <summary>The scene's game manager.</summary>
    public _Manager _manager = null!;

    /// <summary>Confetti on the left of the finish.</summary>
    public ParticleSystem leftConfettiSystem = null!;

    /// <summary>Confetti on the right of the finish.</summary>
    public ParticleSystem rightConfettiSystem = null!;

    private bool diamondRush;

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        speedMultiplier = 1f;
        initialZ = transform.position.Z;
    }

    /// <summary>Starts the forward motion; in a gem rush the runner is faster and its animation quicker.</summary>
    public void run(bool diamondRush)
    {
        this.diamondRush = diamondRush;
        canRun = true;
        myAnim.SetTrigger("run");
        if (diamondRush)
        {
            speedMultiplier = GemRushSpeedMultiplier;
            myAnim.speed = GemRushAnimationSpeed;
        }
    }

    /// <inheritdoc />
    protected internal override void onPhysicsStep()
    {
        if (canRun && !gameFinished)
        {
            // Sideways velocity is forced to zero so the runner keeps a straight line; gravity keeps y.
            myRB.velocity = new Vec3(0f, myRB.velocity.Y, speedMultiplier * BaseSpeed);
        }

        if (myRB.velocity.Z < 0f)
        {
            log.Error("HELLO");
        }
    }

    /// <inheritdoc />
    protected internal override void onFrame() => setPlayerAnchorPos();

    /// <summary>Places the progress-bar marker: the right end at the start line, the left end at and past the finish.</summary>
    public void setPlayerAnchorPos()
    {
        var t = (finalZ - transform.position.Z) / (finalZ - initialZ);

        // A start on the finish line itself gives 0/0: the runner is at the finish, so the marker is too.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var anchored = playerRect.anchoredPosition;
        playerRect.anchoredPosition = new Vec2(playerRectLeftEnd + ((playerRectRightEnd - playerRectLeftEnd) * t), anchored.Y);
    }

    /// <summary>Adds one speed step (0.45), at most seven times in a level.</summary>
    public void increaseSpeed()
    {
        if (speedRunsIncreased > maxSpeedRuns)
        {
            return;
        }

        speedRunsIncreased++;
        speedMultiplier += SpeedStep;
    }

    /// <inheritdoc />
    protected internal override void onOverlapBegin(GameObject other)
    {
        if (other.CompareTag(Tags.WinLine) && !finishReached)
        {
            finishReached = true;
            leftConfettiSystem.Play();
            rightConfettiSystem.Play();
            _manager.flash();
            _manager.YAY();
            if (diamondRush)
            {
                callLater(nameof(dance), 0.1f);
                callLater(nameof(activateLevelFinishPage), 1f);
                _manager.canThrowBall = false;
            }
            else
            {
                increaseSpeed();
            }

            PlaySound("game_finish", 0.1f);
        }

        if (other.CompareTag(Tags.Spike) && !gameFinished)
        {
            knockBack();
            gameFinished = true;
            _manager.canThrowBall = false;
            myAnim.SetTrigger("fall");
            callLater(nameof(failed), 1f);
        }

        if (other.CompareTag(Tags.Diamond) && !gameFinished)
        {
            _manager.plusDiamondIndic(1, other.transform.position);
            other.SetActive(false);
        }

        if (other.CompareTag(Tags.DiamondBig) && !gameFinished)
        {
            _manager.plusDiamondIndic(100, other.transform.position);
            other.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected internal override void onContactBegin(GameObject other) => onSolidContact(other);

    /// <inheritdoc />
    protected internal override void onContactStay(GameObject other) => onSolidContact(other);

    private void onSolidContact(GameObject other)
    {
        if (!isKnockingDown(other) || gameFinished)
        {
            return;
        }

        knockBack();
        gameFinished = true;
        myAnim.SetTrigger("fall");
        _manager.canThrowBall = false;

        if (other.CompareTag(Tags.FinishGlass))
        {
            callLater(nameof(stand), 0.5f);
            FindObjectOfType<CameraFollow>()?.moveBackward();
            callLater(nameof(checkForPlatform), 2f);
            _manager.canThrowBall = false;
        }
        else
        {
            PlaySound("man_hurt", 0.1f);
            callLater(nameof(failed), 1f);
        }
    }

    private static bool isKnockingDown(GameObject other) =>
        other.CompareTag(Tags.Obstacle)
        || other.CompareTag(Tags.FinishGlass)
        || other.CompareTag(Tags.RotatorGate)
        || other.CompareTag(Tags.SemiRotator)
        || other.CompareTag(Tags.SwingBall)
        || other.CompareTag(Tags.Blade);

    private void knockBack()
    {
        myRB.AddForce(new Vec3(0f, 0f, -KnockBackImpulse), ForceMode.Impulse);
        myRB.drag = KnockBackDrag;
    }

    /// <summary>Opens the failed page; reached by name one second after a knock-down.</summary>
    private void failed() => _manager.levelFailedPageActivate();

    /// <summary>Gets up after bouncing off the final glass wall; reached by name.</summary>
    private void stand() => myAnim.SetTrigger("stand");

    /// <summary>Opens the finished page of a gem rush; reached by name.</summary>
    private void activateLevelFinishPage() => _manager.levelFinishedPageActivate();

    /// <summary>Stops and dances after a gem-rush finish; reached by name.</summary>
    private void dance()
    {
        speedMultiplier = 0f;
        gameFinished = true;
        myRB.velocity = Vec3.Zero;
        myAnim.SetTrigger("dance");
        FindObjectOfType<CameraFollow>()?.moveBackward();
        PlaySound("game_win", 0.2f);
        PlaySound("cheers", 0.2f);
    }

    /// <summary>Reads the bonus line under the runner and opens the finished page; reached by name.</summary>
    private void checkForPlatform()
    {
        if (world.physics.Raycast(transform.position, -transform.up, PlatformRayLength, out var hit, BonusLineLayerMask)
            && hit.collider.gameObject.GetComponent<ColoredPlatform>() is { } platform)
        {
            _manager.bonusDiamondValue = platform.myValue;
        }

        PlaySound("game_win", 0.2f);
        PlaySound("cheers", 0.2f);
        leftConfettiSystem.Simulate(0f, true);
        rightConfettiSystem.Simulate(0f, true);
        rightConfettiSystem.Play();
        leftConfettiSystem.Play();
        _manager.flash();
        _manager.levelFinishedPageActivate();
    }

    // A scene without a sound manager stays silent rather than failing before the end page is scheduled.
    private void PlaySound(string name, float volume) => FindObjectOfType<AudioManager2>()?.PlaySound(name, volume);
}
