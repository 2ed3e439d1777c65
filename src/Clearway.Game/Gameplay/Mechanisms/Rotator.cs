using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>Spins its own object about one of its local axes at a steady rate while allowed to.</summary>
public sealed class Rotator : Component
{
    /// <summary>The local axes a rotator can spin about.</summary>
    public enum Axis
    {
        /// <summary>Local x.</summary>
        X = 0,

        /// <summary>Local y.</summary>
        Y = 1,

        /// <summary>Local z.</summary>
        Z = 2,
    }

    /// <summary>Local axis to spin about.</summary>
    public Axis rotationAxis;

    /// <summary>Degrees per second; the sign gives the sense.</summary>
    public float speedOfRotation;

    /// <summary>Spinning on or off; the stop operations clear it.</summary>
    public bool canRotate;

    private Vec3 rotationDirection;

    /// <summary>Picks the unit vector of the axis; any other axis value leaves it zero, so nothing turns.</summary>
    protected internal override void onBegin() => rotationDirection = rotationAxis switch
    {
        Axis.X => Vec3.UnitX,
        Axis.Y => Vec3.UnitY,
        Axis.Z => Vec3.UnitZ,
        _ => Vec3.Zero,
    };

    /// <summary>Turns the object about the axis in its own frame by this frame's share of the rate.</summary>
    protected internal override void onFrame()
    {
        // A zero axis would make a rotation that is not a unit quaternion: spin about nothing instead.
        if (!canRotate || rotationDirection == Vec3.Zero)
        {
            return;
        }

        var angle = speedOfRotation * time.deltaTime * (MathF.PI / 180f);
        transform.localRotation = Quat.Normalize(transform.localRotation * Quat.CreateFromAxisAngle(rotationDirection, angle));
    }
}
