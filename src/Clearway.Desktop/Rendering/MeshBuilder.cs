using Clearway.Engine.Rendering;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// Vertex lists for the engine's primitive shapes, sized as <see cref="PrimitiveMesh"/> documents.
/// Texture v runs up (0 at the bottom of a face); triangles are wound so that the usual cross product
/// (b - a) x (c - a) points out of the shape, which <see cref="Add"/> checks against the vertex normals.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly int segments;

    private MeshBuilder(int segments) => this.segments = segments;

    /// <summary>Vertex positions.</summary>
    public List<Vec3> Positions { get; } = [];

    /// <summary>Vertex normals.</summary>
    public List<Vec3> Normals { get; } = [];

    /// <summary>Texture coordinates.</summary>
    public List<Vec2> TexCoords { get; } = [];

    /// <summary>Triangle corner indices.</summary>
    public List<ushort> Indices { get; } = [];

    /// <summary>
    /// The vertex lists of a shape at a detail: coarser details give round shapes fewer segments, for when they
    /// cover few pixels (flat shapes are the same at every detail).
    /// </summary>
    public static MeshBuilder For(PrimitiveMesh mesh, MeshDetail detail = MeshDetail.Fine)
    {
        var b = new MeshBuilder(detail switch { MeshDetail.Tiny => 8, MeshDetail.Coarse => 12, _ => 24 });

        // Rings from pole to pole of a sphere; each end of a capsule has half of them.
        var rings = detail switch { MeshDetail.Tiny => 4, MeshDetail.Coarse => 8, _ => 16 };
        switch (mesh)
        {
            case PrimitiveMesh.Cube:
                b.Box(new Vec3(0.5f));
                break;
            case PrimitiveMesh.Sphere:
                b.SphereBand(0.5f, 0f, MathF.PI, 0f, b.segments, rings);
                break;
            case PrimitiveMesh.Cylinder:
                b.Tube(0.5f, 0.5f, -1f, 1f);
                b.Disc(0.5f, 1f, up: true);
                b.Disc(0.5f, -1f, up: false);
                break;
            case PrimitiveMesh.Capsule:
                b.Tube(0.5f, 0.5f, -0.5f, 0.5f);
                b.SphereBand(0.5f, 0f, MathF.PI / 2, 0.5f, b.segments, rings / 2);
                b.SphereBand(0.5f, MathF.PI / 2, MathF.PI, -0.5f, b.segments, rings / 2);
                break;
            case PrimitiveMesh.Plane:
                b.Quad(new Vec3(-5, 0, -5), new Vec3(10, 0, 0), new Vec3(0, 0, 10), Vec3.UnitY);
                break;
            case PrimitiveMesh.Quad:
                b.Quad(new Vec3(-0.5f, -0.5f, 0), new Vec3(1, 0, 0), new Vec3(0, 1, 0), -Vec3.UnitZ);
                break;
            case PrimitiveMesh.Cone:
                b.Tube(0.5f, 0f, -0.5f, 0.5f);
                b.Disc(0.5f, -0.5f, up: false);
                break;
            case PrimitiveMesh.Diamond:
                b.Diamond();
                break;
            case PrimitiveMesh.Torus:
                b.Torus(0.4f, 0.1f, detail switch { MeshDetail.Tiny => 8, MeshDetail.Coarse => 16, _ => 32 }, detail switch { MeshDetail.Tiny => 4, MeshDetail.Coarse => 8, _ => 12 });
                break;
            default:
                b.Box(new Vec3(0.5f));
                break;
        }

        return b;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public ushort Vertex(Vec3 position, Vec3 normal, Vec2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return checked((ushort)(Positions.Count - 1));
    }

    /// <summary>Adds a triangle, turning it around if its winding disagrees with its vertex normals.</summary>
    public void Add(ushort a, ushort b, ushort c)
    {
        var pa = Positions[a];
        var face = Vec3.Cross(Positions[b] - pa, Positions[c] - pa);
        var normal = Normals[a] + Normals[b] + Normals[c];
        if (Vec3.Dot(face, normal) < 0)
        {
            (b, c) = (c, b);
        }

        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    private void Quad(Vec3 origin, Vec3 u, Vec3 v, Vec3 normal)
    {
        var a = Vertex(origin, normal, new Vec2(0, 0));
        var b = Vertex(origin + u, normal, new Vec2(1, 0));
        var c = Vertex(origin + u + v, normal, new Vec2(1, 1));
        var d = Vertex(origin + v, normal, new Vec2(0, 1));
        Add(a, b, c);
        Add(a, c, d);
    }

    private void Box(Vec3 h)
    {
        // Each face seen from outside with its texture upright (v up; the top and bottom faces run along z).
        Quad(new Vec3(-h.X, -h.Y, -h.Z), new Vec3(2 * h.X, 0, 0), new Vec3(0, 2 * h.Y, 0), -Vec3.UnitZ);
        Quad(new Vec3(h.X, -h.Y, h.Z), new Vec3(-2 * h.X, 0, 0), new Vec3(0, 2 * h.Y, 0), Vec3.UnitZ);
        Quad(new Vec3(-h.X, -h.Y, h.Z), new Vec3(0, 0, -2 * h.Z), new Vec3(0, 2 * h.Y, 0), -Vec3.UnitX);
        Quad(new Vec3(h.X, -h.Y, -h.Z), new Vec3(0, 0, 2 * h.Z), new Vec3(0, 2 * h.Y, 0), Vec3.UnitX);
        Quad(new Vec3(-h.X, h.Y, -h.Z), new Vec3(2 * h.X, 0, 0), new Vec3(0, 0, 2 * h.Z), Vec3.UnitY);
        Quad(new Vec3(-h.X, -h.Y, h.Z), new Vec3(2 * h.X, 0, 0), new Vec3(0, 0, -2 * h.Z), -Vec3.UnitY);
    }

    // The part of a sphere of radius r between the polar angles phi0 and phi1 (0 is the top), raised by shift;
    // a whole sphere is 0..pi, a capsule's ends are its two halves pushed apart.
    private void SphereBand(float r, float phi0, float phi1, float shift, int segments, int rings)
    {
        var start = Positions.Count;
        for (var ring = 0; ring <= rings; ring++)
        {
            var phi = phi0 + ((phi1 - phi0) * ring / rings);
            var y = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            for (var seg = 0; seg <= segments; seg++)
            {
                var u = (float)seg / segments;
                var theta = u * MathF.Tau;
                var n = new Vec3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                Vertex((n * r) + new Vec3(0, shift, 0), n, new Vec2(u, 1f - (phi / MathF.PI)));
            }
        }

        var stride = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var seg = 0; seg < segments; seg++)
            {
                var a = (ushort)(start + (ring * stride) + seg);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + stride);
                var d = (ushort)(c + 1);

                // At a pole one of the two triangles has no area; it is skipped.
                if (ring != 0 || phi0 > 0)
                {
                    Add(a, b, d);
                }

                if (ring != rings - 1 || phi1 < MathF.PI)
                {
                    Add(a, d, c);
                }
            }
        }
    }

    // The side of a cylinder or cone from y0 (radius r0) to y1 (radius r1).
    private void Tube(float r0, float r1, float y0, float y1)
    {
        var slope = (r0 - r1) / (y1 - y0);
        for (var seg = 0; seg < segments; seg++)
        {
            var t0 = (float)seg / segments * MathF.Tau;
            var t1 = (float)(seg + 1) / segments * MathF.Tau;
            var mid = (t0 + t1) / 2;
            Vec3 N(float t) => Vec3.Normalize(new Vec3(MathF.Cos(t), slope, MathF.Sin(t)));
            var n0 = N(t0);
            var n1 = N(t1);
            var u0 = (float)seg / segments;
            var u1 = (float)(seg + 1) / segments;
            var a = Vertex(new Vec3(r0 * MathF.Cos(t0), y0, r0 * MathF.Sin(t0)), n0, new Vec2(u0, 0));
            var b = Vertex(new Vec3(r0 * MathF.Cos(t1), y0, r0 * MathF.Sin(t1)), n1, new Vec2(u1, 0));
            var c = Vertex(new Vec3(r1 * MathF.Cos(t1), y1, r1 * MathF.Sin(t1)), r1 == 0 ? N(mid) : n1, new Vec2(u1, 1));
            var d = Vertex(new Vec3(r1 * MathF.Cos(t0), y1, r1 * MathF.Sin(t0)), r1 == 0 ? N(mid) : n0, new Vec2(u0, 1));
            Add(a, b, c);
            if (r1 != 0)
            {
                Add(a, c, d);
            }
        }
    }

    private void Disc(float r, float y, bool up)
    {
        var n = up ? Vec3.UnitY : -Vec3.UnitY;
        var centre = Vertex(new Vec3(0, y, 0), n, new Vec2(0.5f, 0.5f));
        var first = Positions.Count;
        for (var seg = 0; seg <= segments; seg++)
        {
            var t = (float)seg / segments * MathF.Tau;
            Vertex(new Vec3(r * MathF.Cos(t), y, r * MathF.Sin(t)), n, new Vec2(0.5f + (0.5f * MathF.Cos(t)), 0.5f + (0.5f * MathF.Sin(t))));
        }

        for (var seg = 0; seg < segments; seg++)
        {
            Add(centre, (ushort)(first + seg), (ushort)(first + seg + 1));
        }
    }

    private void Diamond()
    {
        // A brilliant cut reduced to what reads at game size: a flat table, a crown of kite facets and a pointed
        // pavilion, every facet flat-shaded so the gem sparkles as it turns.
        const int facets = 8;
        const float girdle = 0.5f;
        const float tableRadius = 0.3f;
        const float crownHeight = 0.3f;
        const float tip = -0.5f;
        for (var i = 0; i < facets; i++)
        {
            var t0 = (float)i / facets * MathF.Tau;
            var t1 = (float)(i + 1) / facets * MathF.Tau;
            var g0 = new Vec3(girdle * MathF.Cos(t0), 0, girdle * MathF.Sin(t0));
            var g1 = new Vec3(girdle * MathF.Cos(t1), 0, girdle * MathF.Sin(t1));
            var k0 = new Vec3(tableRadius * MathF.Cos(t0), crownHeight, tableRadius * MathF.Sin(t0));
            var k1 = new Vec3(tableRadius * MathF.Cos(t1), crownHeight, tableRadius * MathF.Sin(t1));
            Facet(g0, g1, k1, k0);
            Facet(g1, g0, new Vec3(0, tip, 0));
            Facet(k0, k1, new Vec3(0, crownHeight, 0));
        }
    }

    private void Facet(Vec3 a, Vec3 b, Vec3 c)
    {
        var n = Vec3.Normalize(Vec3.Cross(b - a, c - a));
        if (Vec3.Dot(n, a + b + c) < 0)
        {
            n = -n;
        }

        Add(Vertex(a, n, new Vec2(0, 0)), Vertex(b, n, new Vec2(1, 0)), Vertex(c, n, new Vec2(0.5f, 1)));
    }

    private void Facet(Vec3 a, Vec3 b, Vec3 c, Vec3 d)
    {
        var n = Vec3.Normalize(Vec3.Cross(b - a, c - a));
        if (Vec3.Dot(n, a + b + c + d) < 0)
        {
            n = -n;
        }

        var ia = Vertex(a, n, new Vec2(0, 0));
        var ib = Vertex(b, n, new Vec2(1, 0));
        var ic = Vertex(c, n, new Vec2(1, 1));
        var id = Vertex(d, n, new Vec2(0, 1));
        Add(ia, ib, ic);
        Add(ia, ic, id);
    }

    private void Torus(float major, float minor, int segments, int sides)
    {
        var start = Positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var u = (float)i / segments;
            var t = u * MathF.Tau;
            var centre = new Vec3(major * MathF.Cos(t), 0, major * MathF.Sin(t));
            var outward = new Vec3(MathF.Cos(t), 0, MathF.Sin(t));
            for (var j = 0; j <= sides; j++)
            {
                var v = (float)j / sides;
                var p = v * MathF.Tau;
                var n = (outward * MathF.Cos(p)) + new Vec3(0, MathF.Sin(p), 0);
                Vertex(centre + (n * minor), n, new Vec2(u, v));
            }
        }

        var stride = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = (ushort)(start + (i * stride) + j);
                var b = (ushort)(a + stride);
                var c = (ushort)(b + 1);
                var d = (ushort)(a + 1);
                Add(a, b, c);
                Add(a, c, d);
            }
        }
    }
}
