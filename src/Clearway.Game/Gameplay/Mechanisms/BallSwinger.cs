using System.Collections;
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>
/// The hammer ball: its handle swings about the pivot's local z in an endless cycle of relax, hold, strike and
/// bounce, until a ball stops it for good where it is.
/// </summary>
public sealed class BallSwinger : Component
{
    private const float RelaxDuration = 0.34f;
    private const float FirstRelaxMaxStart = 0.4f;
    private const float Hold = 0.4f;
    private const float StrikeDuration = 0.3f;
    private const float BounceLength = 0.45f;
    private const float HandleX = 90f;
    private const float HandleY = 0f;
    private const int GreySlots = 3;

    /// <summary>z angle of the handle at rest.</summary>
    public float handlePivotRelaxRot;

    /// <summary>z angle of the handle at the end of its strike.</summary>
    public float handlePivotCompressRot;

    /// <summary>The handle's pivot, whose local rotation is driven.</summary>
    public GameObject handlePivot = null!;

    /// <summary>Material of a stopped hammer.</summary>
    public Material greyMaterial = null!;

    /// <summary>Every renderer to grey out.</summary>
    public List<MeshRenderer> myMesh = [];

    /// <summary>Plays "pop" when stopped.</summary>
    public Animator myAnim = null!;

    // The three phases run as tasks under their own names, each one object made with the hammer and started
    // again every cycle, so the endless swing allocates nothing.
    private const string RelaxTask = "relax";
    private const string CompressTask = "compress";
    private const string VibrateTask = "Vibrate";

    private readonly Turn relaxTurn;
    private readonly Turn strikeTurn;
    private readonly Bounce bounce;
    private bool firstRelax;

    /// <summary>Makes the hammer with its phase routines.</summary>
    public BallSwinger()
    {
        relaxTurn = new Turn(this, strike: false);
        strikeTurn = new Turn(this, strike: true);
        bounce = new Bounce(this);
    }

    /// <summary>Makes the grey slots with the hammer, so the ball that stops it in play makes no array.</summary>
    protected internal override void onCreate()
    {
        foreach (var renderer in myMesh)
        {
            renderer.ReserveSlots(GreySlots);
        }
    }

    /// <summary>Starts the cycle.</summary>
    protected internal override void onBegin() => Move();

    /// <summary>Stops the cycle, the pending <c>Move</c> with it, greys the hammer and plays "pop"; the handle stays where it is.</summary>
    public void stopRotation()
    {
        stopAllTasks();
        cancelAllCalls();
        greyOutMesh();
        myAnim.Play("pop", 0, 0f);
    }

    /// <summary>Starts the next relax; reached by name after each bounce.</summary>
    private void Move()
    {
        stopAllTasks();
        startTask(RelaxTask, relaxTurn.Restart());
    }

    private void startTurn(bool strike, out Quat from, out Quat to, out float elapsed)
    {
        from = handlePivot.transform.localRotation;
        if (strike)
        {
            to = Rotations.Euler(HandleX, HandleY, handlePivotCompressRot);

            // The negative start is the hold: the eased progress stays 0 until it reaches zero.
            elapsed = -Hold;
            return;
        }

        to = Rotations.Euler(HandleX, HandleY, handlePivotRelaxRot);

        // Only the very first relax starts part-way through, which puts the hammers of a level out of step.
        elapsed = firstRelax ? 0f : random.Range(0f, FirstRelaxMaxStart);
        firstRelax = true;
    }

    private void endTurn(bool strike)
    {
        if (!strike)
        {
            stopTask(RelaxTask);
            startTask(CompressTask, strikeTurn.Restart());
            return;
        }

        stopTask(CompressTask);
        startTask(VibrateTask, bounce.Restart());
        callLater(nameof(Move), BounceLength);
    }

    /// <summary>
    /// An eased turn of the handle, one step a frame until it arrives; the frame after it arrives, the next phase
    /// is started.
    /// </summary>
    private sealed class Turn(BallSwinger hammer, bool strike) : IEnumerator
    {
        private Quat from;
        private Quat to;
        private float elapsed;
        private bool started;
        private bool reached;

        public object? Current => null;

        public Turn Restart()
        {
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                reached = false;
                hammer.startTurn(strike, out from, out to, out elapsed);
            }
            else if (reached)
            {
                hammer.endTurn(strike);
                return false;
            }

            elapsed += hammer.time.deltaTime;
            reached = EasedTurn.Pose(hammer.handlePivot.transform, from, to, elapsed, strike ? StrikeDuration : RelaxDuration);
            return true;
        }

        public void Reset() => started = false;
    }

    /// <summary>The handle rebounding off the compressed angle, a damped shake on one side of it, until stopped.</summary>
    private sealed class Bounce(BallSwinger hammer) : IEnumerator
    {
        private const float Amplitude = 5f;
        private const float Omega = 7f;
        private const float AngularSpeed = 14f;
        private float compressed;
        private float elapsed;

        public object? Current => null;

        public Bounce Restart()
        {
            compressed = hammer.handlePivotCompressRot;
            elapsed = 0f;
            return this;
        }

        public bool MoveNext()
        {
            elapsed += hammer.time.deltaTime;
            var z = compressed + MathF.Abs(Amplitude * MathF.Exp(-Omega * elapsed) * MathF.Sin(AngularSpeed * elapsed));
            hammer.handlePivot.transform.localRotation = Rotations.Euler(HandleX, HandleY, z);
            return true;
        }

        public void Reset() => elapsed = 0f;
    }

    private void greyOutMesh()
    {
        foreach (var renderer in myMesh)
        {
            renderer.FillSlots(greyMaterial, GreySlots);
        }
    }
}
