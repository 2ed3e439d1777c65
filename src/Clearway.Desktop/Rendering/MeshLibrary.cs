using Clearway.Engine.Rendering;
using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>One GPU mesh per primitive shape, uploaded once and shared by every renderer that draws it.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes;

    /// <summary>Builds and uploads every shape.</summary>
    public MeshLibrary()
    {
        var shapes = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[shapes.Max(s => (int)s) + 1];
        foreach (var shape in shapes)
        {
            meshes[(int)shape] = Upload(MeshBuilder.For(shape));
        }
    }

    /// <summary>The GPU mesh of a shape (a cube for a shape this build does not know).</summary>
    public Mesh this[PrimitiveMesh shape] => (uint)shape < (uint)meshes.Length ? meshes[(int)shape] : meshes[0];

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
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
