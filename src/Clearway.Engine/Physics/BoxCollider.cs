/*
 * Turns a box's edge lengths and the object's scale into a Jitter2 box. Size changes go through
 * Set, which notifies the physics world only when the value differs and the collider is created
 * and not dead. CreateShape then reshapes the primitive SparePrimitive offers, or makes a new one
 * when there is none.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Clearway.Engine.Physics;

/// <summary>A box collider: full edge lengths in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 sizeValue = Vec3.One;

    /// <summary>Full edge lengths of the box before object scale.</summary>
    public Vec3 size
    {
        get => sizeValue;
        set => Set(ref sizeValue, value);
    }

    /// <inheritdoc />
    protected override Vec3 localHalfSize => sizeValue * 0.5f;

    /// <summary>
    /// Sizes are compared exactly, so this must compute them as CreateShape does. Extent drops the
    /// sign: scale -2 matches a box made for 2.
    /// </summary>
    internal override bool HasShape(RigidBodyShape primitive, Vec3 scale) =>
        primitive is BoxShape box && box.Size == new JVector(Extent(sizeValue.X * scale.X), Extent(sizeValue.Y * scale.Y), Extent(sizeValue.Z * scale.Z));

    internal override RigidBodyShape CreateShape(Vec3 scale, out Vec3 offset, out Quat turn, out float volume)
    {
        var x = Extent(sizeValue.X * scale.X);
        var y = Extent(sizeValue.Y * scale.Y);
        var z = Extent(sizeValue.Z * scale.Z);
        offset = center * scale;
        turn = Quat.Identity;
        volume = x * y * z;
        if (SparePrimitive<BoxShape>() is { } box)
        {
            box.Size = new JVector(x, y, z);
            return box;
        }

        var made = new BoxShape(x, y, z);
        primitive = made;
        return made;
    }
}
