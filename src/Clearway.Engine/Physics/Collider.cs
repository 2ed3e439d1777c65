using Clearway.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Clearway.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the nearest <see cref="RigidBody"/> on its object or up the tree
/// (several colliders form one compound body); with no rigid body above it, it is static scenery. Object scale
/// multiplies its size.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest extent a shape is given, so a collapsed scale never makes a massless shape.</summary>
    internal const float MinimumExtent = 1e-4f;

    private bool isTriggerValue;
    private float frictionValue = 0.6f;
    private float bouncinessValue;
    private Vec3 centerValue;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set => Set(ref isTriggerValue, value);
    }

    /// <summary>Friction coefficient; a pair of surfaces uses the larger of the two.</summary>
    public float friction
    {
        get => frictionValue;
        set => Set(ref frictionValue, value);
    }

    /// <summary>Restitution, 0 (no bounce) to 1; a pair of surfaces uses the larger of the two.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set => Set(ref bouncinessValue, value);
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vec3 center
    {
        get => centerValue;
        set => Set(ref centerValue, value);
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? attachedRigidbody => entity is not null ? ownerBody : ResolveOwner();

    /// <summary>The body that holds this collider's shape now, or null while it is out of the simulation.</summary>
    [field: KeptOnReuse]
    internal PhysicsBody? entity { get; set; }

    /// <summary>The collider's own body while no rigid body claims it.</summary>
    [field: KeptOnReuse]
    internal PhysicsBody? staticEntity { get; set; }

    /// <summary>The shape in the simulation, or null.</summary>
    [field: KeptOnReuse]
    internal RigidBodyShape? shape { get; set; }

    /// <summary>The primitive shape made last; a rebuild reshapes it instead of making another.</summary>
    [field: KeptOnReuse]
    internal RigidBodyShape? primitive { get; set; }

    /// <summary>The offset or trigger wrapper around <see cref="primitive"/> made last, reused the same way.</summary>
    [field: KeptOnReuse]
    internal TransformedShape? placed { get; set; }

    /// <summary>The rigid body that owned the collider when its shape was built.</summary>
    [field: KeptOnReuse]
    internal RigidBody? ownerBody { get; set; }

    /// <summary>Placement stamp of the collider relative to its body's frame when its shape was built.</summary>
    [field: KeptOnReuse]
    internal ulong placementStamp { get; set; }

    /// <summary>Position in the list of live triggers, or -1.</summary>
    [field: KeptOnReuse]
    internal int triggerIndex { get; set; } = -1;

    /// <summary>Set once destroyed; the object may still look alive while its destruction runs.</summary>
    internal bool dead { get; private set; }

    /// <summary>Created, enabled, on an active object, and not destroyed.</summary>
    internal bool isLive => !dead && created && isActiveAndEnabled;

    /// <summary>
    /// The box along the world axes that holds the shape: its half size scaled by the object, turned by the
    /// object's rotation and boxed again. A sphere or capsule is taken as the box around it.
    /// </summary>
    public void GetWorldBounds(out Vec3 min, out Vec3 max)
    {
        var t = transform;
        var scale = t.lossyScale;
        var half = localHalfSize * new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var centre = t.TransformPoint(center);
        var r = System.Numerics.Matrix4x4.CreateFromQuaternion(t.rotation);
        var ex = (MathF.Abs(r.M11) * half.X) + (MathF.Abs(r.M21) * half.Y) + (MathF.Abs(r.M31) * half.Z);
        var ey = (MathF.Abs(r.M12) * half.X) + (MathF.Abs(r.M22) * half.Y) + (MathF.Abs(r.M32) * half.Z);
        var ez = (MathF.Abs(r.M13) * half.X) + (MathF.Abs(r.M23) * half.Y) + (MathF.Abs(r.M33) * half.Z);
        var e = new Vec3(ex, ey, ez);
        min = centre - e;
        max = centre + e;
    }

    /// <summary>Half the size of the box around the shape along the object's own axes, before the object's scale.</summary>
    protected abstract Vec3 localHalfSize { get; }

    /// <summary>The nearest rigid body on this object or above it.</summary>
    internal RigidBody? ResolveOwner() => gameObject.GetComponentInParent<RigidBody>();

    /// <summary>
    /// The primitive shape for a world scale, the last one reshaped when no body holds it; reports its offset and
    /// turn in the object's space and its volume.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vec3 scale, out Vec3 offset, out Quat turn, out float volume);

    /// <summary>Whether <paramref name="primitive"/> is already what <see cref="CreateShape"/> would make for the scale.</summary>
    internal virtual bool HasShape(RigidBodyShape primitive, Vec3 scale) => false;

    /// <summary>
    /// The last primitive of a type, if it may be reshaped: a body that still holds this collider's shape (one
    /// it is moving away from) keeps it, and a new one is made.
    /// </summary>
    protected T? SparePrimitive<T>()
        where T : RigidBodyShape => shape is { RigidBody: not null } ? null : primitive as T ?? (primitive is null ? world.physics.TakeSpareShape<T>(this) : null);

    internal override void EngineActivated()
    {
        if (!dead && !gameObject.destroyed)
        {
            world.physics.OnColliderChanged(this);
        }
    }

    internal override void EngineDeactivated()
    {
        if (!dead)
        {
            world.physics.OnColliderChanged(this);
        }
    }

    internal override void EngineDestroyed()
    {
        dead = true;
        world.physics.OnColliderChanged(this);

        // A shape in no body goes to the next collider now; one still in a body goes when the body lets it go.
        if (shape is not { RigidBody: not null } && (placed ?? primitive) is { } free)
        {
            world.physics.KeepSpareShape(free);
        }

        primitive = null;
        placed = null;
    }

    /// <summary>Stores a shape setting and rebuilds the shape if it is live.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (created && !dead)
        {
            world.physics.OnColliderChanged(this);
        }
    }

    /// <summary>Largest absolute component of a scale.</summary>
    internal static float MaxAbs(Vec3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>An extent no smaller than <see cref="MinimumExtent"/>.</summary>
    internal static float Extent(float value) => MathF.Max(MathF.Abs(value), MinimumExtent);
}
