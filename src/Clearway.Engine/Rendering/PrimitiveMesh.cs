namespace Clearway.Engine.Rendering;

/// <summary>
/// The shapes the window can draw, each centred on its object's origin in local space before scale:
/// <list type="bullet">
/// <item>Cube: 1 x 1 x 1.</item>
/// <item>Sphere: diameter 1.</item>
/// <item>Cylinder: diameter 1, height 2 along y.</item>
/// <item>Capsule: diameter 1, height 2 along y (hemispherical ends).</item>
/// <item>Plane: 10 x 10 in the xz plane, facing +y.</item>
/// <item>Quad: 1 x 1 in the xy plane, facing -z (toward a camera looking along +z).</item>
/// <item>Cone: base diameter 1 at y = -0.5, tip at y = +0.5.</item>
/// <item>Diamond: a faceted gem, girdle diameter 1 in the xz plane, crown up to y = +0.3, pointed pavilion down to y = -0.5.</item>
/// <item>Torus: a ring in the xz plane, centre-line radius 0.4, tube radius 0.1 (outer diameter 1).</item>
/// </list>
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A unit cube.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 2.</summary>
    Cylinder,

    /// <summary>A capsule of diameter 1 and height 2.</summary>
    Capsule,

    /// <summary>A 10 x 10 ground plane facing +y.</summary>
    Plane,

    /// <summary>A 1 x 1 quad facing -z.</summary>
    Quad,

    /// <summary>A cone of base diameter 1 and height 1, tip up.</summary>
    Cone,

    /// <summary>A faceted gem, girdle diameter 1.</summary>
    Diamond,

    /// <summary>A ring of outer diameter 1 lying in the xz plane.</summary>
    Torus,
}

/// <summary>Sizes of the primitive shapes that culling needs.</summary>
public static class PrimitiveMeshes
{
    /// <summary>Radius of the smallest origin-centred sphere that holds the unscaled shape.</summary>
    public static float BoundingRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => 0.8660254f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Cylinder => 1.118034f,
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Plane => 7.0710678f,
        PrimitiveMesh.Quad => 0.7071068f,
        PrimitiveMesh.Cone => 0.7071068f,
        PrimitiveMesh.Diamond => 0.5f,
        PrimitiveMesh.Torus => 0.5f,
        _ => 1f,
    };
}
