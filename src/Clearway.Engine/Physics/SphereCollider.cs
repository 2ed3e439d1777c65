/*
 * Builds a Jitter sphere from the radius and the object's scale, resizing a spare shape when there
 * is one.
 */
using Jitter2.Collision.Shapes;

namespace Clearway.Engine.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    /// <summary>Radius before object scale.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    /// <inheritdoc />
    protected override Vec3 localHalfSize => new(radiusValue);

    internal override RigidBodyShape CreateShape(Vec3 scale, out Vec3 offset, out Quat turn, out float volume)
    {
        // A sphere cannot stretch per axis, so one factor serves all: radius 0.5 at scale (1, 3,
        // 2) passes 1.5 to Extent.
        var r = Extent(radiusValue * MaxAbs(scale));
        // Unlike the radius, the centre scales axis by axis.
        offset = center * scale;
        turn = Quat.Identity;
        volume = 4f / 3f * MathF.PI * r * r * r;
        if (SparePrimitive<SphereShape>() is { } sphere)
        {
            sphere.Radius = r;
            return sphere;
        }

        var made = new SphereShape(r);
        primitive = made;
        return made;
    }
}
