/*
 * Tests the geometry between the engine and raylib: camera matrices, instance matrices, batching,
 * frustum culling and generated meshes. The camera tests project points through one shared view
 * and projection and look at where they land. The batching tests change one property at a time to
 * see whether two shapes may still share a draw. The mesh tests go through shapes and detail
 * levels, checking winding, size and triangle counts against what culling and drawing rely on.
 */
using Clearway.Desktop.Rendering;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Matrix = System.Numerics.Matrix4x4;
using Vector4 = System.Numerics.Vector4;

namespace Clearway.Tests.Desktop;

public class SpaceAndMeshTests
{
    /// <summary>
    /// The camera stands 8 up and 10 back and is pitched 20 degrees down. System.Numerics
    /// multiplies row vectors from the left, so the view has to come before the projection.
    /// </summary>
    private static readonly Matrix ViewProjection =
        RaylibMatrix.View(new Vec3(0, 8, -10), Rotations.Euler(20, 0, 0)) * RaylibMatrix.Perspective(60, 9f / 16f, 0.3f, 1000f);

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(-3f, -1)]
    [InlineData(0.5f, 1)]
    public void PlusX_AppearsOnTheRight_AsTheCameraLooksAlongPlusZ(float x, int side)
    {
        var ndc = Ndc(new Vec3(x, 0, 10));

        Assert.Equal(side, Math.Sign(ndc.X));
    }

    [Fact]
    public void PlusY_AppearsHigher()
    {
        Assert.True(Ndc(new Vec3(0, 6, 10)).Y > Ndc(new Vec3(0, 2, 10)).Y);
    }

    private static Vec2 Ndc(Vec3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), ViewProjection);
        // W is the depth in front of the camera. For a point behind it W is negative, and the
        // division would flip the signs of X and Y and give a misleading result.
        Assert.True(clip.W > 0, "the point lies in front of the camera");
        return new Vec2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Depth_RunsFromTheNearPlaneToTheFarPlane(float distance, float ndcZ)
    {
        var p = RaylibMatrix.Perspective(60, 0.5625f, 0.3f, 1000f);

        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);

        // Depth runs from -1 to 1, as OpenGL expects, unlike the 0 to 1 of System.Numerics' own
        // projections. The distance is given as positive Z, since the camera looks along +Z.
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 1f, 1.75f, -0.5f)]
    [InlineData(0f, 1f, 0f, 0.5f, 0.25f, 3f)]
    public void RaylibMatrices_CarryTheTranslationInTheLastColumn_AndColourAndTextureOffsetRideInTheBottomRow(
        float r, float g, float b, float a, float offsetX, float offsetY)
    {
        var engine = Matrix.CreateScale(2) * Matrix.CreateTranslation(1, 2, 3);

        var m = RaylibMatrix.ToRaylibInstance(engine, new Vector4(r, g, b, a), new Vec2(offsetX, offsetY));

        // System.Numerics keeps the translation in M41 to M43. The conversion moves it to M14, M24
        // and M34, which frees the bottom row for colour and texture offset.
        Assert.Equal((1f, 2f, 3f), (m.M14, m.M24, m.M34));
        Assert.Equal(2f, m.M11);

        // Read back as the instanced shader does: two 8-bit channels to a float.
        var redGreen = (MathF.Floor(m.M41 / 256f), m.M41 - (MathF.Floor(m.M41 / 256f) * 256f));
        // Two channels share one float as first * 256 + second: blue and alpha both at 1 give 255
        // * 256 + 255 = 65535, which splits back into 255 and 255. A float holds whole numbers of
        // this size exactly.
        var blueAlpha = (MathF.Floor(m.M42 / 256f), m.M42 - (MathF.Floor(m.M42 / 256f) * 256f));
        Assert.Equal((MathF.Round(r * 255f), MathF.Round(g * 255f)), redGreen);
        Assert.Equal((MathF.Round(b * 255f), MathF.Round(a * 255f)), blueAlpha);
        Assert.Equal((offsetX, offsetY), (m.M43, m.M44));
    }

    [Theory]
    [InlineData("offset", true)]
    [InlineData("colour", true)]
    [InlineData("tiling", false)]
    [InlineData("unlit", false)]
    [InlineData("mesh", false)]
    public void Shapes_ShareADraw_UnlessTheirMeshOrMaterialLookDiffers(string change, bool shared)
    {
        var first = new Material("a", Color.red) { mainTextureOffset = new Vec2(0.5f, 0f) };
        // Equal to the first material in all but its name, so the names must not keep two shapes
        // from sharing a draw and only the change made below decides.
        var second = new Material("b", Color.red) { mainTextureOffset = new Vec2(0.5f, 0f) };
        var mesh = PrimitiveMesh.Cube;
        switch (change)
        {
            // Offset and colour travel with each instance, in the bottom row of its matrix, so
            // they may differ within a draw. Tiling, lighting and mesh belong to the draw as a
            // whole and split it.
            case "offset": second.mainTextureOffset = new Vec2(1.25f, 0f); break;
            case "colour": second.color = Color.green; break;
            case "tiling": second.mainTextureScale = new Vec2(2f, 1f); break;
            case "unlit": second.unlit = true; break;
            case "mesh": mesh = PrimitiveMesh.Sphere; break;
        }

        Assert.Equal(shared, BatchKey.For(PrimitiveMesh.Cube, first, MeshDetail.Fine).Matches(mesh, second, MeshDetail.Fine));
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("mesh", false)]
    [InlineData("detail", false)]
    [InlineData("texture", false)]
    [InlineData("tiling", false)]
    [InlineData("unlit", false)]
    [InlineData("double-sided", false)]
    public void Particles_ShareOnlyAPlainDraw_OfTheirMeshAndDetail(string batch, bool shared)
    {
        var plain = new Material("plain", Color.white);
        // The particles here are coarse spheres, and each arm but the default departs from their
        // plain key in one respect.
        var key = batch switch
        {
            "mesh" => BatchKey.Plain(PrimitiveMesh.Cube, MeshDetail.Coarse),
            "detail" => BatchKey.Plain(PrimitiveMesh.Sphere, MeshDetail.Fine),
            "texture" => BatchKey.For(PrimitiveMesh.Sphere, new Material("t", Color.white) { mainTexture = new Texture(2, 2) }, MeshDetail.Coarse),
            "tiling" => BatchKey.For(PrimitiveMesh.Sphere, new Material("s", Color.white) { mainTextureScale = new Vec2(2f, 1f) }, MeshDetail.Coarse),
            "unlit" => BatchKey.For(PrimitiveMesh.Sphere, new Material("u", Color.white) { unlit = true }, MeshDetail.Coarse),
            "double-sided" => BatchKey.For(PrimitiveMesh.Sphere, new Material("d", Color.white) { doubleSided = true }, MeshDetail.Coarse),
            _ => BatchKey.For(PrimitiveMesh.Sphere, plain, MeshDetail.Coarse),
        };

        Assert.Equal(shared, key.MatchesPlain(PrimitiveMesh.Sphere, MeshDetail.Coarse));
        // MatchesPlain has to give the same answer as building the plain key and comparing, so a
        // property added to the key must be taken into account there too.
        Assert.Equal(key == BatchKey.Plain(PrimitiveMesh.Sphere, MeshDetail.Coarse), key.MatchesPlain(PrimitiveMesh.Sphere, MeshDetail.Coarse));
    }

    [Theory]
    [InlineData(0, 0, 50, 1, true)]
    [InlineData(0, 0, -20, 1, false)]
    [InlineData(200, 0, 50, 1, false)]
    [InlineData(0, 0, 1500, 1, false)]
    [InlineData(0, 0, 995, 10, true)]
    [InlineData(-11, 0, 20, 3, true)]
    [InlineData(16, 0, 20, 3, false)]
    public void TheFrustum_KeepsWhatTheCameraSees_AndDropsTheRest(float x, float y, float z, float radius, bool seen)
    {
        // At (x, 0, 20) the view depth is about 30.9, and the view reaches 30.9 * tan 30° * 9/16,
        // about 10, to either side. A sphere of radius 3 at x = -11 has its centre outside but
        // still reaches in; at x = 16 it lies wholly outside.
        var frustum = Frustum.From(ViewProjection);

        Assert.Equal(seen, frustum.Intersects(new Vec3(x, y, z), radius));
    }

    public static TheoryData<PrimitiveMesh, MeshDetail> Shapes()
    {
        var data = new TheoryData<PrimitiveMesh, MeshDetail>();
        // Pairs come from the enums themselves, so a new shape or detail level is tested without a
        // change here.
        foreach (var m in Enum.GetValues<PrimitiveMesh>())
        {
            foreach (var detail in Enum.GetValues<MeshDetail>())
            {
                data.Add(m, detail);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryShape_AtEveryDetail_IsWoundOutward_AndFitsTheEnginesCullingSphere(PrimitiveMesh shape, MeshDetail detail)
    {
        var b = MeshBuilder.For(shape, detail);
        var radius = PrimitiveMeshes.BoundingRadius(shape);

        // Without this, a mesh with no triangles would pass, as the loop over them would have
        // nothing to check.
        Assert.NotEmpty(b.Indices);
        foreach (var p in b.Positions)
        {
            // Culling uses a sphere of this radius, so a vertex beyond it could vanish while still
            // in view. The small allowance covers rounding.
            Assert.True(p.Length() <= radius + 1e-4f, $"{shape}: vertex {p} lies outside the culling radius {radius}");
        }

        for (var i = 0; i < b.Indices.Count; i += 3)
        {
            var a = b.Positions[b.Indices[i]];
            // The cross product of two edges points to the side the winding faces: corners
            // (0,0,0), (1,0,0), (0,1,0) give (0,0,1), and swapping the last two gives (0,0,-1). It
            // has to agree with the summed vertex normals, and a triangle without area gives 0 and
            // fails too.
            var face = Vec3.Cross(b.Positions[b.Indices[i + 1]] - a, b.Positions[b.Indices[i + 2]] - a);
            var normal = b.Normals[b.Indices[i]] + b.Normals[b.Indices[i + 1]] + b.Normals[b.Indices[i + 2]];
            Assert.True(Vec3.Dot(face, normal) > 0, $"{shape}: triangle {i / 3} faces inward or has no area");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveMesh.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Diamond, 1f, 0.8f, 1f)]
    [InlineData(PrimitiveMesh.Torus, 1f, 0.2f, 1f)]
    public void EveryShape_AtEveryDetail_HasTheSizeTheEngineDocuments(PrimitiveMesh shape, float x, float y, float z)
    {
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            var b = MeshBuilder.For(shape, detail);
            // Taken per component, so min and max are the corners of the bounding box and need not
            // be vertices of the mesh.
            var min = b.Positions.Aggregate(Vec3.Min);
            var max = b.Positions.Aggregate(Vec3.Max);

            var size = max - min;

            // Coarse meshes have to reach the full size as well, which limits how rings are
            // divided: six points on a circle of diameter 1, starting on the X axis, span 1 in X
            // but only 0.866 in Z and would fail.
            Assert.True(Math.Abs(x - size.X) < 0.005f && Math.Abs(y - size.Y) < 0.005f && Math.Abs(z - size.Z) < 0.005f, $"{shape} at {detail} detail measures {size}");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Torus)]
    public void RoundShapes_HaveFewerTriangles_AtEachCoarserDetail(PrimitiveMesh shape)
    {
        // Three indices make a triangle, so comparing index counts compares triangle counts. Both
        // steps have to be strictly smaller; an equal count would mean a detail level that saves
        // nothing.
        var fine = MeshBuilder.For(shape, MeshDetail.Fine).Indices.Count;
        var coarse = MeshBuilder.For(shape, MeshDetail.Coarse).Indices.Count;
        var tiny = MeshBuilder.For(shape, MeshDetail.Tiny).Indices.Count;

        Assert.True(fine > coarse && coarse > tiny, $"{shape}: {fine / 3}, {coarse / 3} and {tiny / 3} triangles");
    }
}
