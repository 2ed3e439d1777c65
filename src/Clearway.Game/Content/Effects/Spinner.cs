using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.Effects;

/// <summary>
/// Turns a visual about its local vertical axis and lets it bob, so diamonds catch the eye. Put it on a child
/// that carries only the look: turning an object that carries a collider would move it in the physics world
/// every frame.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate in degrees per second.</summary>
    public float degreesPerSecond = 120f;

    /// <summary>Height of the bob above and below the rest position, in world units.</summary>
    public float bobHeight;

    /// <summary>Bobs per second.</summary>
    public float bobRate = 1f;

    private Vec3 restPosition;
    private float angle;
    private float phase;

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        restPosition = transform.localPosition;

        // Neighbours start at different points of the turn so a row does not move in lockstep.
        angle = random.Range(0f, 360f);
        phase = random.Range(0f, 1f);
    }

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        var dt = time.deltaTime;
        angle = (angle + (degreesPerSecond * dt)) % 360f;
        phase = (phase + (bobRate * dt)) % 1f;
        transform.localRotation = Rotations.Euler(0f, angle, 0f);
        if (bobHeight != 0f)
        {
            transform.localPosition = restPosition + new Vec3(0f, bobHeight * MathF.Sin(phase * MathF.Tau), 0f);
        }
    }
}
