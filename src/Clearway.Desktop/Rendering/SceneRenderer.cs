using System.Runtime.InteropServices;
using Clearway.Desktop.Window;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Raylib_cs;
using Color = Clearway.Engine.Core.Color;
using Material = Clearway.Engine.Rendering.Material;
using Matrix = System.Numerics.Matrix4x4;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Vector4 = System.Numerics.Vector4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// Draws whatever scene the world holds, through its main camera, into the letterboxed picture: opaque shapes
/// batched by shape and texture (one instanced call per batch), the water, the sky behind what is left,
/// see-through shapes far to near, particles, 3D texts, then the UI on top. Walks the engine's component
/// indexes, never the whole scene, and allocates nothing in a steady frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Comparison<SeeThrough> FarToNear = static (x, y) => y.DistanceSquared.CompareTo(x.DistanceSquared);

    // Depth of the sky quad: just short of the far plane, so it fills only what nothing else covered.
    private const float SkyDepth = 0.99998f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderSet shaders;
    private readonly MeshLibrary meshes;
    private readonly TextureCache textures;
    private readonly FontAtlas font;
    private readonly QuadBatch quads;
    private readonly UiRenderer ui;
    private readonly Texture2D waves;
    private readonly Texture2D dot;
    private readonly List<InstanceBatch> batches = [];
    private readonly List<SeeThrough> seeThrough = [];
    private RlMaterial litMaterial;
    private RlMaterial instancedMaterial;
    private RlMaterial waterMaterial;
    private Frustum frustum;
    private Vec3 cameraPosition;
    private Quat cameraRotation;

    /// <summary>
    /// Compiles shaders, uploads meshes and puts the font and the wave pattern, made beforehand on the CPU, on
    /// the GPU.
    /// </summary>
    public SceneRenderer(RasterizedFont rasterizedFont, byte[] wavePixels)
    {
        shaders = new ShaderSet();
        meshes = new MeshLibrary();
        textures = new TextureCache();
        font = FontAtlas.Upload(rasterizedFont);
        quads = new QuadBatch(shaders.Quad);
        ui = new UiRenderer(font, textures);
        waves = GeneratedTextures.UploadWaves(wavePixels);
        dot = GeneratedTextures.Dot();
        litMaterial = MakeMaterial(shaders.Lit.Shader);
        instancedMaterial = MakeMaterial(shaders.LitInstanced.Shader);
        waterMaterial = MakeMaterial(shaders.Water.Shader);
    }

    /// <summary>The font, for anything else that writes on the picture.</summary>
    public FontAtlas Font => font;

    /// <summary>Objects drawn last frame (after culling), for the stats.</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Draw calls issued for shapes last frame.</summary>
    public int ShapeDrawCalls { get; private set; }

    /// <summary>3D texts drawn last frame (after culling).</summary>
    public int TextsDrawn { get; private set; }

    /// <summary>
    /// Draws one frame of the world into the picture. Call between BeginDrawing and EndDrawing, after the
    /// window has been cleared (the bars keep that colour).
    /// </summary>
    public void Draw(GameWorld world, Letterbox box)
    {
        var framebufferHeight = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);

        var camera = Camera.MainOf(world);
        var sky = Skybox.MainOf(world);
        var top = sky?.topColor ?? camera?.backgroundColor ?? Color.black;
        var bottom = sky?.bottomColor ?? camera?.backgroundColor ?? Color.black;
        if (camera is not null)
        {
            Draw3D(world, camera, top, bottom);
        }
        else
        {
            DrawSky(top, bottom);
        }

        // Flat 2D needs no culling, and a radial fill turns either way.
        SetPictureOrtho(box);
        Rlgl.DisableBackfaceCulling();
        ui.Draw(world, box);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), framebufferHeight);
        textures.Sweep();
    }

    /// <summary>Sets the 2D projection over the picture (pixels, y down from its top-left).</summary>
    public static void SetPictureOrtho(Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(RaylibMatrix.PictureOrtho(box.Width, box.Height)));
        Rlgl.SetMatrixModelView(Matrix.Identity);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        ui.Dispose();
        quads.Dispose();
        font.Dispose();
        textures.Dispose();
        meshes.Dispose();
        Raylib.UnloadTexture(waves);
        Raylib.UnloadTexture(dot);
        shaders.Dispose();
    }

    private static RlMaterial MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }


    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static float MaxScale(in Matrix m)
    {
        var sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void Draw3D(GameWorld world, Camera camera, Color skyTop, Color skyBottom)
    {
        cameraPosition = camera.transform.position;
        cameraRotation = camera.transform.rotation;
        var near = MathF.Max(0.01f, camera.nearClipPlane);
        var far = MathF.Max(near + 1f, camera.farClipPlane);
        var view = RaylibMatrix.View(cameraPosition, cameraRotation);
        var projection = RaylibMatrix.Perspective(camera.fieldOfView, camera.aspect, near, far);
        frustum = Frustum.From(view * projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        ShaderSet.Set(shaders.Lit.Shader, shaders.Lit.CameraPosition, cameraPosition);
        ShaderSet.Set(shaders.LitInstanced.Shader, shaders.LitInstanced.CameraPosition, cameraPosition);

        GatherShapes(world);
        GatherMeshParticles(world);
        DrawBatches();
        DrawWater(world, skyBottom);
        DrawSkyBehind(skyTop, skyBottom, HorizonHeight(view * projection), view, projection);
        DrawSeeThrough();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawBillboardParticles(world);
        DrawTexts(world);
        quads.Flush();
        Rlgl.EnableDepthMask();

        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    private void GatherShapes(GameWorld world)
    {
        foreach (var b in batches)
        {
            b.Reset();
        }

        seeThrough.Clear();
        var drawn = 0;
        var renderers = world.ComponentsOfType(typeof(MeshRenderer));
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (!r.isActiveAndEnabled)
            {
                continue;
            }

            var slots = r.sharedMaterials;
            if (slots.Length == 0)
            {
                continue;
            }

            var model = r.transform.localToWorldMatrix;
            var center = model.Translation;
            var radius = PrimitiveMeshes.BoundingRadius(r.mesh) * MaxScale(model);
            if (!frustum.Intersects(center, radius))
            {
                continue;
            }

            drawn++;
            for (var s = 0; s < slots.Length; s++)
            {
                var m = slots[s];
                if (m is null)
                {
                    continue;
                }

                if (m.transparent)
                {
                    seeThrough.Add(new SeeThrough(r.mesh, m, model, Vec3.DistanceSquared(center, cameraPosition)));
                    continue;
                }

                BatchFor(r.mesh, m).Add(model, m.color);
            }
        }

        DrawnObjects = drawn;
    }

    private void GatherMeshParticles(GameWorld world)
    {
        var systems = world.ComponentsOfType(typeof(ParticleSystem));
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = (ParticleSystem)systems[i];
            if (!ps.isActiveAndEnabled || ps.renderMode != ParticleRenderMode.Mesh || ps.particleCount == 0)
            {
                continue;
            }

            var batch = BatchFor(ps.mesh, null);
            var axis = Vec3.Normalize(new Vec3(1f, 1f, 0.3f));
            foreach (ref readonly var p in ps.particles)
            {
                if (p.size <= 0f || !frustum.Intersects(p.position, p.size))
                {
                    continue;
                }

                var spin = Quat.CreateFromAxisAngle(axis, (p.rotation + (p.age * 240f)) * (MathF.PI / 180f));
                var model = Matrix.CreateScale(p.size) * Matrix.CreateFromQuaternion(spin) * Matrix.CreateTranslation(p.position);
                batch.Add(model, p.color);
            }
        }
    }

    private InstanceBatch BatchFor(PrimitiveMesh mesh, Material? material)
    {
        InstanceBatch? idle = null;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (material is null
                ? b.Key == new BatchKey(mesh, null, Vec2.Zero, Vec2.One, false, false)
                : b.Key.Matches(mesh, material))
            {
                return b;
            }

            if (b.Count == 0 && b.IdleFrames > 1)
            {
                idle = b;
            }
        }

        var key = material is null ? new BatchKey(mesh, null, Vec2.Zero, Vec2.One, false, false) : BatchKey.For(mesh, material);
        if (idle is not null)
        {
            // Reuse a batch whose key went unused (a scrolled texture offset, a gone texture): a texture that
            // scrolls every frame then cycles two batches instead of making one per frame.
            idle.Key = key;
            idle.IdleFrames = 0;
            return idle;
        }

        var made = new InstanceBatch(key);
        batches.Add(made);
        return made;
    }

    private void DrawBatches()
    {
        var calls = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0)
            {
                b.IdleFrames++;
                continue;
            }

            b.IdleFrames = 0;
            var k = b.Key;
            var texture = textures.Get(k.Texture);
            var transform = new Vector4(k.Scale.X, k.Scale.Y, k.Offset.X, k.Offset.Y);
            var surface = new Vector4(k.Unlit ? 1f : 0f, k.DoubleSided ? 1f : 0f, 0f, 0f);
            if (k.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            if (b.Count == 1)
            {
                var lit = shaders.Lit;
                ShaderSet.Set(lit.Shader, lit.TextureTransform, transform);
                ShaderSet.Set(lit.Shader, lit.Surface, surface);
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                var c = b.Colors[0];
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(new Color(c.X, c.Y, c.Z, c.W));
                var m = b.Transforms[0];
                m.M41 = 0;
                m.M42 = 0;
                m.M43 = 0;
                m.M44 = 1;
                Raylib.DrawMesh(meshes[k.Mesh], litMaterial, m);
            }
            else
            {
                var lit = shaders.LitInstanced;
                ShaderSet.Set(lit.Shader, lit.TextureTransform, transform);
                ShaderSet.Set(lit.Shader, lit.Surface, surface);
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
                fixed (Matrix* p = b.Transforms)
                {
                    Raylib.DrawMeshInstanced(meshes[k.Mesh], instancedMaterial, p, b.Count);
                }
            }

            if (k.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }

            calls++;
        }

        ShapeDrawCalls = calls;
    }

    private void DrawSeeThrough()
    {
        if (seeThrough.Count == 0)
        {
            return;
        }

        // Sorting the span with a cached comparison allocates nothing; List.Sort with a comparer wraps it anew.
        CollectionsMarshal.AsSpan(seeThrough).Sort(FarToNear);
        Rlgl.DisableDepthMask();
        var lit = shaders.Lit;
        for (var i = 0; i < seeThrough.Count; i++)
        {
            var item = seeThrough[i];
            var m = item.Material;
            ShaderSet.Set(lit.Shader, lit.TextureTransform, new Vector4(m.mainTextureScale.X, m.mainTextureScale.Y, m.mainTextureOffset.X, m.mainTextureOffset.Y));
            ShaderSet.Set(lit.Shader, lit.Surface, new Vector4(m.unlit ? 1f : 0f, m.doubleSided ? 1f : 0f, 0f, 0f));
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.mainTexture);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(m.color);
            if (m.doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Raylib.DrawMesh(meshes[item.Mesh], litMaterial, RaylibMatrix.ToRaylib(item.Model));
            if (m.doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        Rlgl.EnableDepthMask();
        ShapeDrawCalls += seeThrough.Count;
    }

    private void DrawWater(GameWorld world, Color horizon)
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
            var water = shaders.Water;
            ShaderSet.Set(water.Shader, water.WaterColor, ToVector(w.waterColor));
            ShaderSet.Set(water.Shader, water.HorizonColor, ToVector(horizon));
            ShaderSet.Set(water.Shader, water.Visibility, w.textureVisibility);
            ShaderSet.Set(water.Shader, water.WaveMotion, new Vector4(w.waveSpeed.X, w.waveSpeed.Y, w.waveTiling, (float)(world.time.timeAsDouble % 10000.0)));
            ShaderSet.Set(water.Shader, water.CameraPosition, cameraPosition);
            waterMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = w.waveTexture is null ? waves : textures.Get(w.waveTexture);
            waterMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;

            // The plane mesh is 10 x 10 units; the surface spans its world scale.
            var model = Matrix.CreateScale(size.X / 10f, 1f, size.Y / 10f) * Matrix.CreateTranslation(position);
            var seeThroughWater = w.waterColor.a < 1f;
            if (seeThroughWater)
            {
                Rlgl.DisableDepthMask();
            }

            Raylib.DrawMesh(meshes[PrimitiveMesh.Plane], waterMaterial, RaylibMatrix.ToRaylib(model));
            if (seeThroughWater)
            {
                Rlgl.EnableDepthMask();
            }
        }
    }

    // Where the horizon of any level plane crosses the picture, from -1 (bottom) to 1 (top): the sky's
    // gradient runs from the top of the picture down to it, so the visible sky shows both colours.
    private float HorizonHeight(in Matrix viewProjection)
    {
        var forward = Vec3.Transform(Vec3.UnitZ, cameraRotation);
        var level = new Vec3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return forward.Y < 0 ? 1f : -1f;
        }

        var clip = Vector4.Transform(new Vector4(Vec3.Normalize(level), 0f), viewProjection);
        return clip.W <= 1e-6f ? -1f : Math.Clamp(clip.Y / clip.W, -1f, 1f);
    }

    private static void DrawSkyBehind(Color top, Color bottom, float horizon, in Matrix view, in Matrix projection)
    {
        // Drawn after the opaque scene at the back of the depth range, so it colours only the pixels nothing
        // else took: under software OpenGL a full-screen fill is the dearest thing in the frame.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix.Identity);
        Rlgl.SetMatrixModelView(Matrix.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        SkyQuad(top, bottom, SkyDepth, horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
    }

    private static void DrawSky(Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix.Identity);
        Rlgl.SetMatrixModelView(Matrix.Identity);
        Rlgl.DisableBackfaceCulling();
        SkyQuad(top, bottom, 0f, -1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A full-picture quad in clip space: the gradient from the top down to the horizon, plain below it.
    private static void SkyQuad(Color top, Color bottom, float depth, float horizon)
    {
        var t = RaylibColors.From(top);
        var b = RaylibColors.From(bottom);
        Rlgl.Begin(DrawMode.Quads);
        if (horizon < 1f)
        {
            Rlgl.Color4ub(t.R, t.G, t.B, 255);
            Rlgl.Vertex3f(-1f, 1f, depth);
            Rlgl.Color4ub(b.R, b.G, b.B, 255);
            Rlgl.Vertex3f(-1f, horizon, depth);
            Rlgl.Vertex3f(1f, horizon, depth);
            Rlgl.Color4ub(t.R, t.G, t.B, 255);
            Rlgl.Vertex3f(1f, 1f, depth);
        }

        if (horizon > -1f)
        {
            Rlgl.Color4ub(b.R, b.G, b.B, 255);
            Rlgl.Vertex3f(-1f, horizon, depth);
            Rlgl.Vertex3f(-1f, -1f, depth);
            Rlgl.Vertex3f(1f, -1f, depth);
            Rlgl.Vertex3f(1f, horizon, depth);
        }

        Rlgl.End();
    }

    private void DrawBillboardParticles(GameWorld world)
    {
        var right = Vec3.Transform(Vec3.UnitX, cameraRotation);
        var up = Vec3.Transform(Vec3.UnitY, cameraRotation);
        var systems = world.ComponentsOfType(typeof(ParticleSystem));
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = (ParticleSystem)systems[i];
            if (!ps.isActiveAndEnabled || ps.renderMode != ParticleRenderMode.Billboard || ps.particleCount == 0)
            {
                continue;
            }

            var texture = ps.texture is null ? dot : textures.Get(ps.texture);
            foreach (ref readonly var p in ps.particles)
            {
                var half = p.size * 0.5f;
                if (half <= 0f || p.color.a <= 0f || !frustum.Intersects(p.position, half))
                {
                    continue;
                }

                var r = right * half;
                var u = up * half;
                quads.Add(texture, p.position - r + u, p.position + r + u, p.position + r - u, p.position - r - u, Vec2.Zero, Vec2.One, RaylibColors.From(p.color));
            }
        }
    }

    private void DrawTexts(GameWorld world)
    {
        var texts = world.ComponentsOfType(typeof(TextMesh3D));
        if (texts.Count == 0)
        {
            TextsDrawn = 0;
            return;
        }

        var atlas = font.Texture;
        var invW = 1f / atlas.Width;
        var invH = 1f / atlas.Height;
        var drawn = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = (TextMesh3D)texts[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.a <= 0f || t.characterSize <= 0f)
            {
                continue;
            }

            var text = t.text.AsSpan();
            var position = t.transform.position;
            var scale = t.transform.lossyScale;
            var k = t.characterSize / font.CapHeight;
            var width = font.BlockWidth(text, 0f);
            var height = font.BlockHeight(FontAtlas.LineCount(text));
            var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var reach = (width + height) * k * maxScale;
            if (!frustum.Intersects(position, reach))
            {
                continue;
            }

            drawn++;
            var rotation = t.faceCamera ? cameraRotation : t.transform.rotation;
            var model = Matrix.CreateScale(scale) * Matrix.CreateFromQuaternion(rotation) * Matrix.CreateTranslation(position);
            var anchor = TextAnchors.Fraction(t.anchor);
            var ax = anchor.X * width;
            var ay = (1f - anchor.Y) * height;
            var color = RaylibColors.From(t.color);
            var layout = new GlyphLayout(font, text, 0f, anchor.X);
            while (layout.Next(out var dst, out var src))
            {
                var x0 = (dst.X - ax) * k;
                var x1 = (dst.X + dst.Width - ax) * k;
                var y0 = -(dst.Y - ay) * k;
                var y1 = -(dst.Y + dst.Height - ay) * k;
                quads.Add(
                    atlas,
                    Vec3.Transform(new Vec3(x0, y0, 0f), model),
                    Vec3.Transform(new Vec3(x1, y0, 0f), model),
                    Vec3.Transform(new Vec3(x1, y1, 0f), model),
                    Vec3.Transform(new Vec3(x0, y1, 0f), model),
                    new Vec2(src.X * invW, src.Y * invH),
                    new Vec2((src.X + src.Width) * invW, (src.Y + src.Height) * invH),
                    color);
            }
        }

        TextsDrawn = drawn;
    }

    private readonly record struct SeeThrough(PrimitiveMesh Mesh, Material Material, Matrix Model, float DistanceSquared);
}
