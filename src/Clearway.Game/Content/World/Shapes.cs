using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.World;

/// <summary>The scene data's building block: a drawn primitive placed in its parent's local space.</summary>
internal static class Shapes
{
    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>, at a local place.</summary>
    public static GameObject Child(
        Transform parent,
        string name,
        PrimitiveMesh mesh,
        Material material,
        Vec3 position,
        Vec3 scale,
        Quat? rotation = null)
    {
        var go = new GameObject(name, parent.gameObject.world);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        if (rotation is Quat r)
        {
            go.transform.localRotation = r;
        }

        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return go;
    }
}
