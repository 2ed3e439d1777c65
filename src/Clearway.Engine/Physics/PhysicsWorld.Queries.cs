/*
 * Answers spatial questions about the simulated bodies: what a ray meets, what a sphere touches
 * and how hard a blast pushes. Each query calls Flush before it reads Jitter's state. The ray and
 * sphere queries search Jitter's dynamic tree and pass what it finds through Accepts, which maps
 * shapes to colliders and applies the layer and trigger rules. They share the mask and candidate
 * list fields, so one query must end before another starts on the same world.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Clearway.Engine.Physics;

/// <summary>Ray casts, sphere overlaps and the explosion falloff.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly List<IDynamicTreeProxy> queryCandidates = [];
    /// <summary>
    /// Mask of the ray being cast: the tree hands its filter only a proxy, so RayPreFilter reads
    /// the mask from here.
    /// </summary>
    private int rayMask;

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/> (bit 1 &lt;&lt; layer). Colliders containing the origin are not hit.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        Flush();
        // With a unit direction lambda is a distance: direction (0, 0, 10) becomes (0, 0, 1), and
        // lambda 3 means 3 units away.
        var unit = direction / length;
        rayMask = layerMask;
        if (!jitter.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        if (proxy is not RigidBodyShape shape || Accepts(shape, layerMask) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + (unit * lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every live collider touching a sphere whose layer is in
    /// <paramref name="layerMask"/>; returns how many.
    /// </summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Refuses NaN and negative radii; zero passes and is raised to the minimum extent for the
        // exact test.
        if (!(radius >= 0f))
        {
            return 0;
        }

        Flush();
        var extent = new Vec3(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        queryCandidates.Clear();
        jitter.DynamicTree.Query(queryCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinimumExtent));
        JQuaternion identity = JQuaternion.Identity;
        JVector position = center;
        for (var i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not RigidBodyShape shape || Accepts(shape, layerMask) is not { } collider)
            {
                continue;
            }

            var body = shape.RigidBody!;
            JQuaternion orientation = body.Orientation;
            JVector bodyPosition = body.Position;
            // The box only narrows the search: for radius 1 its corner lies about 1.73 from the
            // centre, so a shape there is a candidate the sphere misses.
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    /// <summary>The push an explosion gives a rigid body, before the force mode is applied; zero outside the radius.</summary>
    internal Vec3 ExplosionPush(RigidBody rb, float strength, Vec3 center, float radius, float upwardsModifier)
    {
        Flush();
        var e = rb.entity;
        if (e.body is not { } body)
        {
            return Vec3.Zero;
        }

        Vec3 bodyCenter = body.Position;
        var distance = DistanceToSolids(e, center, bodyCenter);
        // A radius of zero or less means no limit, with full strength at any distance.
        if (radius > 0f && distance > radius)
        {
            return Vec3.Zero;
        }

        // Fades linearly to zero at the edge: distance 4 in radius 10 leaves 0.6 of the strength.
        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        // Lowering the origin tilts the push upwards without changing the falloff: centre (0, 0,
        // 0), modifier 4 and body (3, 0, 0) give direction (0.6, 0.8, 0).
        var from = center - (Vec3.UnitY * upwardsModifier);
        var direction = bodyCenter - from;
        var length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vec3.UnitY;
        return direction * (strength * falloff);
    }

    /// <summary>Distance from a point to the nearest solid collider of a body (zero inside one, centre distance without any).</summary>
    private static float DistanceToSolids(PhysicsBody e, Vec3 point, Vec3 bodyCenter)
    {
        var body = e.body!;
        var best = float.PositiveInfinity;
        var probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JQuaternion orientation = body.Orientation;
        JVector position = point;
        JVector bodyPosition = body.Position;
        for (var i = 0; i < e.shapeCount; i++)
        {
            if (e.colliders[i].isTrigger)
            {
                continue;
            }

            var shape = e.shapes[i];
            // False means the point is not separated from the shape; nothing can be nearer, so the
            // search ends.
            if (!NarrowPhase.Distance(probe, shape, identity, orientation, position, bodyPosition, out _, out _, out _, out var distance))
            {
                return 0f;
            }

            best = MathF.Min(best, distance);
        }

        return float.IsPositiveInfinity(best) ? Vec3.Distance(point, bodyCenter) : best;
    }

    private Collider? Accepts(RigidBodyShape shape, int layerMask)
    {
        if (shape.RigidBody?.Tag is not PhysicsBody e || e.ColliderFor(shape) is not { isLive: true } collider)
        {
            return null;
        }

        // Layer 3 tests bit 8, so mask 8 or -1 lets it through and mask 4 does not.
        if ((layerMask & (1 << collider.gameObject.layer)) == 0 || (collider.isTrigger && !queriesHitTriggers))
        {
            return null;
        }

        return collider;
    }

    /// <summary>
    /// Filtering during the cast keeps a refused shape from hiding an accepted one behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && Accepts(shape, rayMask) is not null;

    /// <summary>
    /// Drops hits with zero distance and no normal, a ray starting inside a shape, while the cast
    /// can still find another.
    /// </summary>
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;
}
