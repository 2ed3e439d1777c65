using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Matrix = System.Numerics.Matrix4x4;
using Vector4 = System.Numerics.Vector4;

namespace Clearway.Desktop.Rendering;

/// <summary>What a group of objects drawn in one instanced call has in common.</summary>
/// <remarks>The texture offset is not part of it: each object carries its own (see <see cref="RaylibMatrix.ToRaylibInstance"/>).</remarks>
internal readonly record struct BatchKey(PrimitiveMesh Mesh, Texture? Texture, Vec2 Scale, bool Unlit, bool DoubleSided, MeshDetail Detail = MeshDetail.Fine)
{
    /// <summary>The key for a shape drawn with a material, at a detail.</summary>
    public static BatchKey For(PrimitiveMesh mesh, Material m, MeshDetail detail) =>
        new(mesh, m.mainTexture, m.mainTextureScale, m.unlit, m.doubleSided, detail);

    /// <summary>The key for plain untextured shapes (particles), at a detail.</summary>
    public static BatchKey Plain(PrimitiveMesh mesh, MeshDetail detail) => new(mesh, null, Vec2.One, false, false, detail);

    /// <summary>Whether this is the key of plain shapes of a mesh at a detail; field by field, so no equality comparers are made.</summary>
    public bool MatchesPlain(PrimitiveMesh mesh, MeshDetail detail) =>
        Mesh == mesh && Detail == detail && Texture is null && Scale == Vec2.One && !Unlit && !DoubleSided;

    /// <summary>Whether a shape and material belong to this key; compared field by field, no copies.</summary>
    public bool Matches(PrimitiveMesh mesh, Material m, MeshDetail detail) =>
        Mesh == mesh
        && Detail == detail
        && ReferenceEquals(Texture, m.mainTexture)
        && Scale == m.mainTextureScale
        && Unlit == m.unlit
        && DoubleSided == m.doubleSided;
}

/// <summary>
/// The objects of one key gathered over a frame: model matrices already in raylib's layout with the colour and
/// texture offset in the bottom row, plus the plain colour and offset for the one-object case. The arrays only grow, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix[] transforms = new Matrix[64];
    private Vector4[] colors = new Vector4[64];
    private Vec2[] offsets = new Vec2[64];

    /// <summary>Creates a batch for a key.</summary>
    public InstanceBatch(BatchKey key) => Key = key;

    /// <summary>What the objects share.</summary>
    public BatchKey Key { get; set; }

    /// <summary>Objects gathered this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Frames in a row this batch was empty; long-empty batches are dropped.</summary>
    public int IdleFrames { get; set; }

    /// <summary>The gathered matrices (raylib layout, colour and texture offset in the bottom row).</summary>
    public Matrix[] Transforms => transforms;

    /// <summary>The gathered colours.</summary>
    public Vector4[] Colors => colors;

    /// <summary>The gathered texture offsets.</summary>
    public Vec2[] Offsets => offsets;

    /// <summary>Adds an object by its engine model matrix, colour and texture offset.</summary>
    public void Add(in Matrix model, Color color, Vec2 textureOffset = default)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, Count * 2);
            Array.Resize(ref colors, Count * 2);
            Array.Resize(ref offsets, Count * 2);
        }

        var c = new Vector4(color.r, color.g, color.b, color.a);
        transforms[Count] = RaylibMatrix.ToRaylibInstance(model, c, textureOffset);
        colors[Count] = c;
        offsets[Count] = textureOffset;
        Count++;
    }

    /// <summary>Empties the batch for the next frame, keeping its arrays.</summary>
    public void Reset() => Count = 0;

    /// <summary>Whether the scene load made room in it for its key: it then keeps its key while idle.</summary>
    public bool Reserved { get; set; }

    /// <summary>Makes room for at least this many instances, so filling the batch in play does not regrow it.</summary>
    public void Reserve(int instances)
    {
        Reserved = true;
        if (instances > transforms.Length)
        {
            Array.Resize(ref transforms, instances);
            Array.Resize(ref colors, instances);
            Array.Resize(ref offsets, instances);
        }
    }
}
