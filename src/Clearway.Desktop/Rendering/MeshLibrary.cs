using Clearway.Engine.Rendering;
using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// GPU meshes per primitive shape, uploaded once and shared by every renderer that draws it: round shapes at
/// each detail (see <see cref="LevelOfDetail"/>), flat shapes once.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    // Indexed by detail, then by shape; a flat shape's entries are all its one fine mesh.
    private readonly Mesh[][] details;

    /// <summary>Builds and uploads every shape.</summary>
    public MeshLibrary()
    {
        var shapes = Enum.GetValues<PrimitiveMesh>();
        var count = shapes.Max(s => (int)s) + 1;
        details = [.. Enum.GetValues<MeshDetail>().Select(_ => new Mesh[count])];
        foreach (var shape in shapes)
        {
            var fine = Upload(MeshBuilder.For(shape));
            foreach (var detail in Enum.GetValues<MeshDetail>())
            {
                details[(int)detail][(int)shape] = detail == MeshDetail.Fine || !LevelOfDetail.IsRound(shape) ? fine : Upload(MeshBuilder.For(shape, detail));
            }
        }
    }

    /// <summary>The fine GPU mesh of a shape (a cube for a shape this build does not know).</summary>
    public Mesh this[PrimitiveMesh shape] => this[shape, MeshDetail.Fine];

    /// <summary>The GPU mesh of a shape at a detail (a cube for a shape this build does not know).</summary>
    public Mesh this[PrimitiveMesh shape, MeshDetail detail]
    {
        get
        {
            var set = details[(int)detail];
            return (uint)shape < (uint)set.Length ? set[(int)shape] : set[0];
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var fine = details[(int)MeshDetail.Fine];
        for (var i = 0; i < fine.Length; i++)
        {
            Raylib.UnloadMesh(fine[i]);
            foreach (var set in details)
            {
                if (set != fine && set[i].VaoId != fine[i].VaoId)
                {
                    Raylib.UnloadMesh(set[i]);
                }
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
