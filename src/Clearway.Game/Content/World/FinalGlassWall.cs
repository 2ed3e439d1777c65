using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;
using Clearway.Game.Runner;

namespace Clearway.Game.Content.World;

/// <summary>
/// The final glass wall of the bonus area. It is a light free body rather than fixed scenery, so a runner that
/// hits it keeps nearly all its speed through the contact; the runner's knock-back (a fixed impulse) then only
/// slows it, and it slides on through the shattered glass the further the faster it came: the line it comes to
/// rest on rewards the boards it broke. A fixed wall would stop every runner dead first and pay every runner
/// the same line. Balls only knock the glass about; a tether brings it back to its place.
/// </summary>
public sealed class FinalGlassWall : Component
{
    /// <summary>The wall's body.</summary>
    public RigidBody body = null!;

    /// <summary>The wall's place in its parent's space.</summary>
    public Vec3 restPosition;

    /// <summary>Share of the distance back to its place the wall covers per second.</summary>
    public float returnRate = 20f;

    /// <summary>Shards shown where the runner breaks through.</summary>
    public Template shatterBurst = null!;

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

    /// <inheritdoc />
    protected internal override void onContactBegin(GameObject other)
    {
        if (other.GetComponent<Player>() is null)
        {
            return;
        }

        var p = other.transform.position;
        world.Instantiate(shatterBurst, new Vec3(p.X, p.Y + 1.2f, transform.position.Z), shatterBurst.rotation, world.FindWithTag(Tags.Respawn)?.transform);
        gameObject.SetActive(false);
    }
}
