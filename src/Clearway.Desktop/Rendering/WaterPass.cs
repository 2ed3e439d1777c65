using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Raylib_cs;
using Color = Clearway.Engine.Core.Color;
using Matrix = System.Numerics.Matrix4x4;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Vector4 = System.Numerics.Vector4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The water surfaces: one plane each with the wave shader, drawn after the opaque shapes so that the depth
/// test spares every pixel they already cover (under software OpenGL the water is the dearest fill).
/// </summary>
internal sealed unsafe class WaterPass : IDisposable
{
    private readonly WaterShader shader;
    private readonly MeshLibrary meshes;
    private readonly TextureCache textures;
    private readonly Texture2D waves;
    private RlMaterial material;

    /// <summary>Puts the wave pattern, made beforehand on the CPU, on the GPU.</summary>
    public WaterPass(WaterShader shader, MeshLibrary meshes, TextureCache textures, byte[] wavePixels)
    {
        this.shader = shader;
        this.meshes = meshes;
        this.textures = textures;
        waves = GeneratedTextures.UploadWaves(wavePixels);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws every live water surface; <paramref name="horizon"/> is the colour far water fades to.</summary>
    public void Draw(GameWorld world, Color horizon, Vec3 cameraPosition)
    {
        var surfaces = world.ComponentsOfType(typeof(WaterSurface));
        for (var i = 0; i < surfaces.Count; i++)
        {
            var w = (WaterSurface)surfaces[i];
            if (!w.isActiveAndEnabled)
            {
                continue;
            }

            var size = w.size;
            var position = w.transform.position;
            ShaderSet.Set(shader.Shader, shader.WaterColor, ToVector(w.waterColor));
            ShaderSet.Set(shader.Shader, shader.HorizonColor, ToVector(horizon));
            ShaderSet.Set(shader.Shader, shader.Visibility, w.textureVisibility);
            ShaderSet.Set(shader.Shader, shader.WaveMotion, new Vector4(w.waveSpeed.X, w.waveSpeed.Y, w.waveTiling, (float)(world.time.timeAsDouble % 10000.0)));
            ShaderSet.Set(shader.Shader, shader.CameraPosition, cameraPosition);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = w.waveTexture is null ? waves : textures.Get(w.waveTexture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;

            // The plane mesh is 10 x 10 units; the surface spans its world scale.
            var model = Matrix.CreateScale(size.X / 10f, 1f, size.Y / 10f) * Matrix.CreateTranslation(position);
            var seeThroughWater = w.waterColor.a < 1f;
            if (seeThroughWater)
            {
                Rlgl.DisableDepthMask();
            }

            Raylib.DrawMesh(meshes[PrimitiveMesh.Plane], material, RaylibMatrix.ToRaylib(model));
            if (seeThroughWater)
            {
                Rlgl.EnableDepthMask();
            }
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadTexture(waves);

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
