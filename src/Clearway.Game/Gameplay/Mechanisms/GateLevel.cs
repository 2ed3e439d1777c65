using System.Collections;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The board gate's turning object: it turns open once three of its boards have been hit, then sways.</summary>
public sealed class GateLevel : Component
{
    private const int BoardsNeeded = 3;
    private const float TurnDuration = 0.4f;
    private const float ClosedYaw = -90f;
    private const float OpenYaw = -180f;

    private int totalBoards;
    private int currentHitBoards;

    /// <summary>Boards on the gate (the turn rule does not use it).</summary>
    internal int boards => totalBoards;

    /// <summary>Boards hit so far.</summary>
    internal int hitBoards => currentHitBoards;

    /// <summary>Starts with no board hit.</summary>
    protected internal override void onBegin()
    {
        totalBoards = 4;
        currentHitBoards = 0;
    }

    /// <summary>Counts a newly hit board; the third starts the turn, later ones only count.</summary>
    public void hitByBall()
    {
        currentHitBoards++;
        if (currentHitBoards == BoardsNeeded)
        {
            startTask(nameof(rotateGateCor));
        }
    }

    private IEnumerator rotateGateCor()
    {
        // A fixed start, whatever yaw the gate was placed at.
        var currentRotation = Rotations.Euler(0f, ClosedYaw, 0f);
        var targetRotation = Rotations.Euler(0f, OpenYaw, 0f);
        var time = 0f;
        var reached = false;
        while (!reached)
        {
            time += this.time.deltaTime;
            reached = EasedTurn.Pose(transform, currentRotation, targetRotation, time, TurnDuration);
            yield return null;
        }

        stopTask(nameof(rotateGateCor));
        startTask(nameof(Vibrate));
    }

    private IEnumerator Vibrate()
    {
        var varConst = OpenYaw;
        var amplitude = 10f;
        var omega = 9f;
        var time_ = 0f;
        var angularSpeed = 20f;
        while (true)
        {
            time_ += time.deltaTime;
            var yaw = (amplitude * MathF.Exp(-omega * time_) * MathF.Sin(angularSpeed * time_)) + varConst;
            transform.localRotation = Rotations.Euler(0f, yaw, 0f);
            yield return null;
        }
    }
}
