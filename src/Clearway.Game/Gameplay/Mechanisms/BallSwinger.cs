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

    private bool firstRelax;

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
        startTask(nameof(relax));
    }

    private IEnumerator relax()
    {
        var currentRotation = handlePivot.transform.localRotation;
        var targetRotation = Rotations.Euler(HandleX, HandleY, handlePivotRelaxRot);

        // Only the very first relax starts part-way through, which puts the hammers of a level out of step.
        var time = firstRelax ? 0f : random.Range(0f, FirstRelaxMaxStart);
        firstRelax = true;
        var reached = false;
        while (!reached)
        {
            time += this.time.deltaTime;
            reached = EasedTurn.Pose(handlePivot.transform, currentRotation, targetRotation, time, RelaxDuration);
            yield return null;
        }

        stopTask(nameof(relax));
        startTask(nameof(compress));
    }

    private IEnumerator compress()
    {
        var currentRotation = handlePivot.transform.localRotation;
        var targetRotation = Rotations.Euler(HandleX, HandleY, handlePivotCompressRot);

        // The negative start is the hold: the eased progress stays 0 until it reaches zero.
        var time = -Hold;
        var reached = false;
        while (!reached)
        {
            time += this.time.deltaTime;
            reached = EasedTurn.Pose(handlePivot.transform, currentRotation, targetRotation, time, StrikeDuration);
            yield return null;
        }

        stopTask(nameof(compress));
        startTask(nameof(Vibrate));
        callLater(nameof(Move), BounceLength);
    }

    private IEnumerator Vibrate()
    {
        var varConst = handlePivotCompressRot;
        var amplitude = 5f;
        var omega = 7f;
        var time_ = 0f;
        var angularSpeed = 14f;
        while (true)
        {
            time_ += time.deltaTime;

            // Only one side of the compressed angle: the handle rebounds off it.
            var z = varConst + MathF.Abs(amplitude * MathF.Exp(-omega * time_) * MathF.Sin(angularSpeed * time_));
            handlePivot.transform.localRotation = Rotations.Euler(HandleX, HandleY, z);
            yield return null;
        }
    }

    private void greyOutMesh()
    {
        foreach (var renderer in myMesh)
        {
            renderer.materials = [greyMaterial, greyMaterial, greyMaterial];
        }
    }
}
