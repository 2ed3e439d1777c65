using Clearway.Engine.Scenes;

namespace Clearway.Engine.Physics;

/// <summary>What a ray cast hit first.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vec3 point, Vec3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider collider { get; }

    /// <summary>The object carrying the collider hit.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;

    /// <summary>World point where the ray met the surface.</summary>
    public Vec3 point { get; }

    /// <summary>Surface normal at the hit point, in world space.</summary>
    public Vec3 normal { get; }

    /// <summary>Distance from the ray origin to the hit point.</summary>
    public float distance { get; }
}
