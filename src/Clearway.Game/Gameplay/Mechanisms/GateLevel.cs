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

    private readonly Turn turn;
    private readonly Sway sway;
    private int totalBoards;
    private int currentHitBoards;

    /// <summary>Makes the gate with its turn and sway.</summary>
    public GateLevel()
    {
        turn = new Turn(this);
        sway = new Sway(this);
    }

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

    // The turn and the sway are routine objects made with the gate and started by name as before, so the third
    // board's hit starts them without making a routine.
    private Turn rotateGateCor() => restartRoutine(turn, nameof(rotateGateCor));

    private Sway Vibrate() => restartRoutine(sway, nameof(Vibrate));

    /// <summary>The eased turn from closed to open; the frame after it arrives, the sway takes over.</summary>
    private sealed class Turn(GateLevel gate) : PreparedRoutine
    {
        private Quat from;
        private Quat to;
        private float elapsed;
        private bool started;
        private bool reached;

        public override bool MoveNext()
        {
            if (!started)
            {
                // A fixed start, whatever yaw the gate was placed at.
                started = true;
                from = Rotations.Euler(0f, ClosedYaw, 0f);
                to = Rotations.Euler(0f, OpenYaw, 0f);
                elapsed = 0f;
                reached = false;
            }
            else if (reached)
            {
                gate.stopTask(nameof(rotateGateCor));
                gate.startTask(nameof(Vibrate));
                return false;
            }

            elapsed += gate.time.deltaTime;
            reached = EasedTurn.Pose(gate.transform, from, to, elapsed, TurnDuration);
            Current = null;
            return true;
        }

        public override void Reset() => started = false;

        public override PreparedRoutine Copy() => new Turn(gate);
    }

    /// <summary>A damped sway about the open yaw, until stopped.</summary>
    private sealed class Sway(GateLevel gate) : PreparedRoutine
    {
        private const float Amplitude = 10f;
        private const float Omega = 9f;
        private const float AngularSpeed = 20f;
        private float elapsed;

        public override bool MoveNext()
        {
            elapsed += gate.time.deltaTime;
            var yaw = (Amplitude * MathF.Exp(-Omega * elapsed) * MathF.Sin(AngularSpeed * elapsed)) + OpenYaw;
            gate.transform.localRotation = Rotations.Euler(0f, yaw, 0f);
            Current = null;
            return true;
        }

        public override void Reset() => elapsed = 0f;

        public override PreparedRoutine Copy() => new Sway(gate);
    }
}
