using Clearway.Engine;

namespace Clearway.Game;

/// <summary>
/// Holds the final glass wall at its place in the bonus area and brings it back there after a knock. The wall
/// is a light free body rather than fixed scenery: a runner that hits it keeps nearly all its speed through the
/// contact, so the wall's knock-back (a fixed impulse) sends a slow runner far back and a fast one hardly at
/// all, and the line the runner comes to rest on rewards its speed. A fixed wall would stop every runner dead
/// first, and the bonus would no longer depend on the boards it broke.
/// </summary>
public sealed class GlassWallTether : Component
{
    /// <summary>The wall's body.</summary>
    public RigidBody body = null!;

    /// <summary>The wall's place in its parent's space.</summary>
    public Vec3 restPosition;

    /// <summary>Share of the distance back to its place the wall covers per second.</summary>
    public float returnRate = 10f;

    /// <inheritdoc />
    protected internal override void onPhysicsStep()
    {
        var parent = transform.parent;
        var rest = parent is null ? restPosition : parent.TransformPoint(restPosition);
        var offset = rest - transform.position;

        // At its place the body is left alone (and may sleep); otherwise it is steered back.
        if (offset.LengthSquared() > 1e-6f || body.velocity != Vec3.Zero)
        {
            body.velocity = offset * returnRate;
            body.angularVelocity = Vec3.Zero;
        }
    }
}
