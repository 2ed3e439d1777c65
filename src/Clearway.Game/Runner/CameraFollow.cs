using Clearway.Engine.Scenes;

namespace Clearway.Game.Runner;

/// <summary>
/// Keeps the camera at its starting horizontal offset from the runner, easing toward it after every frame;
/// after the finish it stops following for good and drifts back along the course until it stops 5 s later.
/// </summary>
public sealed class CameraFollow : Component
{
    private const float DriftAccelerationTime = 2f;
    private const float DriftAcceleration = 0.085f;
    private const float DriftTopSpeed = 1f;
    private const float DriftDeceleration = 0.5f;
    private const float DriftLowestSpeed = -0.2f;
    private const float StopDelay = 5f;

    /// <summary>The object followed (the runner).</summary>
    public GameObject target = null!;

    /// <summary>Follow rate: the fraction of the remaining distance covered per frame is this times the frame time.</summary>
    public float smoothingTime;

    private Vec3 m_Offset;

    // Units per frame, not per second: the drift is deliberately frame-based.
    private float backwardSpeed;

    private bool movingBackward;

    private bool slowDown;

    private bool invoked;

    private bool stopBackWardMovement;

    private float timeForBackMovement;

    /// <summary>Camera height for normal play.</summary>
    public float normalYPos;

    /// <summary>Camera height while the skin shop is shown.</summary>
    public float shopYpos;

    /// <inheritdoc />
    protected internal override void onBegin() => m_Offset = transform.position - target.transform.position;

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        if (movingBackward)
        {
            return;
        }

        var t = Math.Clamp(smoothingTime * time.deltaTime, 0f, 1f);
        var current = transform.position;
        var targetPosition = target.transform.position;
        var goal = new Vec3(targetPosition.X + m_Offset.X, current.Y, targetPosition.Z + m_Offset.Z);

        // At a full step the camera lands exactly on the goal; current + (goal - current) can round past it.
        transform.position = t >= 1f ? goal : current + ((goal - current) * t);
    }

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        if (!movingBackward || stopBackWardMovement)
        {
            return;
        }

        transform.position += new Vec3(0f, 0f, -1f) * backwardSpeed;

        var dt = time.deltaTime;
        if (!slowDown)
        {
            timeForBackMovement += dt;
            if (backwardSpeed <= DriftTopSpeed)
            {
                backwardSpeed += dt * DriftAcceleration;
            }
        }

        if (timeForBackMovement >= DriftAccelerationTime)
        {
            slowDown = true;
        }

        if (!slowDown)
        {
            return;
        }

        // Once below zero the speed is left alone: a tiny forward creep until the stop.
        if (backwardSpeed >= 0f)
        {
            backwardSpeed = MathF.Max(backwardSpeed - (DriftDeceleration * dt), DriftLowestSpeed);
        }
    }

    /// <summary>Stops following and starts the backward drift; the stop comes 5 s after the first call.</summary>
    public void moveBackward()
    {
        movingBackward = true;
        if (!invoked)
        {
            invoked = true;
            callLater(nameof(completlyStop), StopDelay);
        }
    }

    /// <summary>Ends the drift; reached by name. The camera stays still until the scene reloads.</summary>
    private void completlyStop() => stopBackWardMovement = true;

    /// <summary>Raises the camera to the shop view's height.</summary>
    public void setShopPosition() => setHeight(shopYpos);

    /// <summary>Puts the camera back at the play height.</summary>
    public void setNormalPosition() => setHeight(normalYPos);

    private void setHeight(float y)
    {
        var p = transform.position;
        transform.position = new Vec3(p.X, y, p.Z);
    }
}
