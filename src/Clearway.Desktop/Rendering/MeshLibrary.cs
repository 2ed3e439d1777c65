using Clearway.Engine.Rendering;
using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// GPU meshes per primitive shape, uploaded once and shared by every renderer that draws it: round shapes in a
/// fine and a coarse version (see <see cref="LevelOfDetail"/>), flat shapes once.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] fine;
    private readonly Mesh[] coarse;

    /// <summary>Builds and uploads every shape.</summary>
    public MeshLibrary()
    {
        var shapes = Enum.GetValues<PrimitiveMesh>();
        fine = new Mesh[shapes.Max(s => (int)s) + 1];
        coarse = new Mesh[fine.Length];
        foreach (var shape in shapes)
        {
            fine[(int)shape] = Upload(MeshBuilder.For(shape));
            coarse[(int)shape] = LevelOfDetail.IsRound(shape) ? Upload(MeshBuilder.For(shape, coarse: true)) : fine[(int)shape];
        }
    }

    /// <summary>The fine GPU mesh of a shape (a cube for a shape this build does not know).</summary>
    public Mesh this[PrimitiveMesh shape] => this[shape, false];

    /// <summary>The GPU mesh of a shape at a detail (a cube for a shape this build does not know).</summary>
    public Mesh this[PrimitiveMesh shape, bool coarseDetail]
    {
        get
        {
            var set = coarseDetail ? coarse : fine;
            return (uint)shape < (uint)set.Length ? set[(int)shape] : set[0];
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        for (var i = 0; i < fine.Length; i++)
        {
            Raylib.UnloadMesh(fine[i]);
            if (coarse[i].VaoId != fine[i].VaoId)
            {
                Raylib.UnloadMesh(coarse[i]);
            }
        }
    }

    private static Mesh Upload(MeshBuilder b)
    {
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vec3>();
        var normals = mesh.NormalsAs<Vec3>();
        var uvs = mesh.TexCoordsAs<Vec2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < b.Positions.Count; i++)
        {
            positions[i] = b.Positions[i];
            normals[i] = Vec3.Normalize(b.Normals[i]);
            uvs[i] = b.TexCoords[i];
        }

        for (var i = 0; i < b.Indices.Count; i++)
        {
            indices[i] = b.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
