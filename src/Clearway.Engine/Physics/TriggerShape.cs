using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Clearway.Engine.Physics;

/// <summary>
/// The shape of a trigger collider: it stays in the broad phase so rays and overlap queries see it, and
/// <see cref="TriggerPairFilter"/> keeps it out of every contact.
/// </summary>
internal sealed class TriggerShape : TransformedShape
{
    public TriggerShape(RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform)
    {
    }
}
