/*
 * Turns a radius, a full height and an axis into a Jitter2 capsule at the object's scale. That
 * shape runs along its own y and takes the cylinder's length without the caps, so CreateShape
 * subtracts them and reports the turn that lays it along x or z. Setters pass through Set, which
 * notifies the physics world of real changes.
 */
using Jitter2.Collision.Shapes;

namespace Clearway.Engine.Physics;

/// <summary>A capsule collider: a cylinder with round caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    /// <summary>Radius of the caps and the cylinder, before object scale.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, value);
    }

    /// <summary>Full height, caps included, before object scale.</summary>
    public float height
    {
        get => heightValue;
        set => Set(ref heightValue, value);
    }

    /// <summary>Local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            // Checked before anything is stored, because the switches below treat every value
            // other than 0 and 2 as y.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule runs along axis 0 (x), 1 (y) or 2 (z)");
            }

            Set(ref directionValue, value);
        }
    }

    /// <inheritdoc />
    protected override Vec3 localHalfSize
    {
        get
        {
            var along = MathF.Max(heightValue * 0.5f, radiusValue);
            return directionValue switch
            {
                0 => new Vec3(along, radiusValue, radiusValue),
                2 => new Vec3(radiusValue, radiusValue, along),
                _ => new Vec3(radiusValue, along, radiusValue),
            };
        }
    }

    internal override RigidBodyShape CreateShape(Vec3 scale, out Vec3 offset, out Quat turn, out float volume)
    {
        var abs = Vec3.Abs(scale);
        float along;
        float across;
        // The cross-section must stay round, so the larger of the two sideways scales widens it.
        // With direction 1 and scale (1, 2, 3), along is 2 and across is 3.
        switch (directionValue)
        {
            case 0:
                along = abs.X;
                across = MathF.Max(abs.Y, abs.Z);
                // A quarter turn about z carries the shape's y axis onto x.
                turn = Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                along = abs.Z;
                across = MathF.Max(abs.X, abs.Y);
                // A quarter turn about x carries the shape's y axis onto z.
                turn = Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = abs.Y;
                across = MathF.Max(abs.X, abs.Z);
                turn = Quat.Identity;
                break;
        }

        var r = Extent(radiusValue * across);
        // Both caps come off the scaled height, using the radius already clamped: height 2 and
        // radius 0.5 at scale 1 leave a length of 1.
        var length = Extent((heightValue * along) - (2f * r));
        offset = center * scale;
        // The cylinder plus one whole sphere for the two caps, about 1.31 for those sizes.
        volume = (MathF.PI * r * r * length) + (4f / 3f * MathF.PI * r * r * r);

        // The shape's own cylinder part runs along its local y.
        if (SparePrimitive<CapsuleShape>() is { } capsule)
        {
            capsule.Radius = r;
            capsule.Length = length;
            return capsule;
        }

        var made = new CapsuleShape(r, length);
        primitive = made;
        return made;
    }
}
