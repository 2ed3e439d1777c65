using Raylib_cs;
using Matrix = System.Numerics.Matrix4x4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// Textured, coloured quads built on the CPU in world space and drawn with one call per texture: every glyph
/// of the 3D texts, every particle dot. The vertex arrays and the GPU buffers are made once; a frame only
/// copies the quads it used.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>Most quads in one draw; 16-bit indices cap a mesh at 65536 corners.</summary>
    public const int Capacity = 16383;

    private readonly Vec3[] positions = new Vec3[Capacity * 4];
    private readonly Vec2[] texCoords = new Vec2[Capacity * 4];
    private readonly Color[] colors = new Color[Capacity * 4];
    private readonly Material material;
    private Mesh mesh;
    private int count;
    private Texture2D texture;

    /// <summary>Creates the buffers; quads are drawn with the given shader.</summary>
    public QuadBatch(Shader shader)
    {
        mesh = new Mesh(Capacity * 4, Capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;

            // Corners go top-left, top-right, bottom-right, bottom-left as seen: clockwise on screen, which is a
            // front face in the engine's view space (see RaylibMatrix); the quad passes draw both sides anyway.
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Quads waiting to be drawn.</summary>
    public int Count => count;

    /// <summary>
    /// Adds a quad with corners as seen: top-left, top-right, bottom-right, bottom-left, and the texture
    /// rectangle (in 0..1) it shows. A quad with another texture than the ones waiting draws those first.
    /// </summary>
    public void Add(Texture2D quadTexture, Vec3 topLeft, Vec3 topRight, Vec3 bottomRight, Vec3 bottomLeft, Vec2 uvMin, Vec2 uvMax, Color color)
    {
        if (count > 0 && quadTexture.Id != texture.Id)
        {
            Flush();
        }

        if (count == Capacity)
        {
            Flush();
        }

        texture = quadTexture;
        var v = count * 4;
        positions[v] = topLeft;
        positions[v + 1] = topRight;
        positions[v + 2] = bottomRight;
        positions[v + 3] = bottomLeft;
        texCoords[v] = uvMin;
        texCoords[v + 1] = new Vec2(uvMax.X, uvMin.Y);
        texCoords[v + 2] = uvMax;
        texCoords[v + 3] = new Vec2(uvMin.X, uvMax.Y);
        colors[v] = color;
        colors[v + 1] = color;
        colors[v + 2] = color;
        colors[v + 3] = color;
        count++;
    }

    /// <summary>Draws the waiting quads in one call.</summary>
    public unsafe void Flush()
    {
        if (count == 0)
        {
            return;
        }

        var corners = count * 4;
        Raylib.UpdateMeshBuffer(mesh, 0, positions.AsSpan(0, corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, texCoords.AsSpan(0, corners), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, colors.AsSpan(0, corners), 0);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var part = mesh;
        part.TriangleCount = count * 2;
        part.VertexCount = corners;
        Raylib.DrawMesh(part, material, Matrix.Identity);
        count = 0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
    }
}
