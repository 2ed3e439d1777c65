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

    // Frames a 3D text may go undrawn before its layout is handed back for another text.
    private const int TextLayoutKeepFrames = 120;

    // Batches made ahead: more than the kinds of shape, material and detail a level shows at once.
    private const int SpareBatches = 48;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderSet shaders;
    private readonly MeshLibrary meshes;
    private readonly TextureCache textures;
    private readonly FontAtlas font;
    private readonly QuadBatch quads;
    private readonly UiRenderer ui;
    private readonly WaterPass water;
    private readonly SceneScale reduced = new();
    private readonly Texture2D dot;
    private readonly List<InstanceBatch> batches = new(SpareBatches);

    // A key first met in play (a piece's material at a detail it had not been drawn at) takes one of these
    // rather than making a batch in the middle of a level.
    private readonly Stack<InstanceBatch> spareBatches = new(Enumerable.Range(0, SpareBatches).Select(_ => new InstanceBatch(default)));
    private readonly List<SeeThrough> seeThrough = [];
    private readonly Dictionary<PrimitiveMesh, int> particleRoom = [];
    private readonly InstanceBatch seeThroughRun = new(default);
    private readonly Dictionary<TextMesh3D, TextGlyphs> textLayouts = [];
    private readonly Stack<TextGlyphs> spareLayouts = new();
    private int seenLoad = -1;
    private RlMaterial litMaterial;
    private RlMaterial instancedMaterial;
    private Frustum frustum;
    private float pixelsPerUnit;
    private long frameIndex;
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
        water = new WaterPass(shaders.Water, meshes, textures, wavePixels);
        dot = GeneratedTextures.Dot();
        litMaterial = MakeMaterial(shaders.Lit.Shader);
        instancedMaterial = MakeMaterial(shaders.LitInstanced.Shader);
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
        frameIndex++;
        var framebufferHeight = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);

        // The texts of a scene just gone hand their layouts back first, so the new scene's texts, those shown at
        // once and those shown later in the level, take them instead of new ones.
        if (world.sceneLoadCount != seenLoad)
        {
            seenLoad = world.sceneLoadCount;
            SweepTextLayouts(sceneChanged: true);
            ReserveFor(world);
        }

        var camera = Camera.MainOf(world);
        var sky = Skybox.MainOf(world);
        var top = sky?.topColor ?? camera?.backgroundColor ?? Color.black;
        var bottom = sky?.bottomColor ?? camera?.backgroundColor ?? Color.black;
        var scale = SceneScale.For(box.Width, box.Height);
        if (camera is not null && scale < 1f)
        {
            var height = reduced.Begin(box.Width, box.Height, scale);
            Draw3D(world, camera, top, bottom, height);
            SceneScale.End();
            Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);
            SetPictureOrtho(box);
            Rlgl.DisableBackfaceCulling();
            reduced.Present(box.Width, box.Height);
        }
        else if (camera is not null)
        {
            Draw3D(world, camera, top, bottom, box.Height);
        }
        else
        {
            SkyPass.DrawAlone(shaders.Flat, top, bottom);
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
        reduced.Dispose();
        quads.Dispose();
        font.Dispose();
        textures.Dispose();
        water.Dispose();
        meshes.Dispose();
        Raylib.UnloadTexture(dot);
        shaders.Dispose();
    }

    private static RlMaterial MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    private static float MaxScale(in Matrix m)
    {
        var sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void Draw3D(GameWorld world, Camera camera, Color skyTop, Color skyBottom, float pictureHeight)
    {
        cameraPosition = camera.transform.position;
        cameraRotation = camera.transform.rotation;
        var near = MathF.Max(0.01f, camera.nearClipPlane);
        var far = MathF.Max(near + 1f, camera.farClipPlane);
        var view = RaylibMatrix.View(cameraPosition, cameraRotation);
        var projection = RaylibMatrix.Perspective(camera.fieldOfView, camera.aspect, near, far);
        frustum = Frustum.From(view * projection);
        pixelsPerUnit = LevelOfDetail.PixelsPerUnit(pictureHeight, camera.fieldOfView);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        foreach (var lit in (ReadOnlySpan<LitShader>)[shaders.Lit, shaders.LitInstanced, shaders.LitPlain, shaders.LitInstancedPlain])
        {
            ShaderSet.Set(lit.Shader, lit.CameraPosition, cameraPosition);
        }

        GatherShapes(world);
        GatherMeshParticles(world);
        DrawBatches();
        DriverFlush.Now();
        water.Draw(world, skyBottom, cameraPosition);
        SkyPass.DrawBehind(shaders.Flat, skyTop, skyBottom, SkyPass.HorizonHeight(cameraRotation, view * projection), view, projection);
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

    // A load may allocate and play should not: the lists a frame fills are made as big as the new scene can
    // fill them, counting its objects live or not (waiting on an inactive page or prepared in a pool). A text
    // layout for every text; a see-through entry for every see-through slot; room in the particle batches for
    // every mesh particle; a place in the UI's draw list for every graphic.
    private void ReserveFor(GameWorld world)
    {
        ui.Reserve(world.ComponentsOfType(typeof(Engine.UI.UiGraphic)).Count);
        var texts = world.ComponentsOfType(typeof(TextMesh3D)).Count;
        while (spareLayouts.Count + textLayouts.Count < texts)
        {
            spareLayouts.Push(new TextGlyphs());
        }

        var renderers = world.ComponentsOfType(typeof(MeshRenderer));
        var clear = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            foreach (var m in ((MeshRenderer)renderers[i]).sharedMaterials)
            {
                if (m is { transparent: true })
                {
                    clear++;
                }
            }
        }

        seeThrough.EnsureCapacity(clear);
        seeThroughRun.Reserve(clear);

        var systems = world.ComponentsOfType(typeof(ParticleSystem));
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is ParticleSystem { renderMode: ParticleRenderMode.Mesh } ps)
            {
                particleRoom.TryGetValue(ps.mesh, out var room);
                particleRoom[ps.mesh] = room + ps.maxParticles;
            }
        }

        foreach (var b in batches)
        {
            b.Reserved = false;
        }

        foreach (var (mesh, room) in particleRoom)
        {
            BatchFor(mesh, null, ParticleDetail(mesh)).Reserve(room);
        }

        particleRoom.Clear();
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
            var distance = Vec3.Distance(center, cameraPosition);
            var detail = LevelOfDetail.Detail(r.mesh, radius, distance, pixelsPerUnit);
            for (var s = 0; s < slots.Length; s++)
            {
                var m = slots[s];
                if (m is null)
                {
                    continue;
                }

                if (m.transparent)
                {
                    seeThrough.Add(new SeeThrough(r.mesh, detail, m, model, distance * distance));
                    continue;
                }

                BatchFor(r.mesh, m, detail).Add(model, m.color, m.mainTextureOffset);
            }
        }

        DrawnObjects = drawn;
    }

    // Mesh particles are small and many: round ones are always drawn coarse.
    private static MeshDetail ParticleDetail(PrimitiveMesh mesh) => LevelOfDetail.IsRound(mesh) ? MeshDetail.Coarse : MeshDetail.Fine;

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

            var batch = BatchFor(ps.mesh, null, ParticleDetail(ps.mesh));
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

    private InstanceBatch BatchFor(PrimitiveMesh mesh, Material? material, MeshDetail detail)
    {
        InstanceBatch? idle = null;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (material is null
                ? b.Key.MatchesPlain(mesh, detail)
                : b.Key.Matches(mesh, material, detail))
            {
                return b;
            }

            if (b.Count == 0 && b.IdleFrames > 1 && !b.Reserved)
            {
                idle = b;
            }
        }

        var key = material is null ? BatchKey.Plain(mesh, detail) : BatchKey.For(mesh, material, detail);
        if (idle is not null)
        {
            // Reuse a batch whose key went unused (a gone texture, a changed tiling): a key that changes every
            // frame then cycles two batches instead of making one per frame.
            idle.Key = key;
            idle.IdleFrames = 0;
            return idle;
        }

        var made = spareBatches.Count > 0 ? spareBatches.Pop() : new InstanceBatch(key);
        made.Key = key;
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
            DrawBatch(b);
            calls++;
        }

        ShapeDrawCalls = calls;
    }

    /// <summary>Draws a batch's objects in the order gathered: one plain call for one object, else one instanced call.</summary>
    private void DrawBatch(InstanceBatch b)
    {
        var k = b.Key;
        var texture = textures.Get(k.Texture);
        var surface = new Vector4(k.Unlit ? 1f : 0f, k.DoubleSided ? 1f : 0f, 0f, 0f);
        if (k.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var mesh = meshes[k.Mesh, k.Detail];
        var plain = k.Texture is null;
        if (b.Count == 1)
        {
            var lit = plain ? shaders.LitPlain : shaders.Lit;
            litMaterial.Shader = lit.Shader;
            var offset = b.Offsets[0];
            ShaderSet.Set(lit.Shader, lit.TextureTransform, new Vector4(k.Scale.X, k.Scale.Y, offset.X, offset.Y));
            ShaderSet.Set(lit.Shader, lit.Surface, surface);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            var c = b.Colors[0];
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(new Color(c.X, c.Y, c.Z, c.W));
            var m = b.Transforms[0];
            m.M41 = 0;
            m.M42 = 0;
            m.M43 = 0;
            m.M44 = 1;
            Raylib.DrawMesh(mesh, litMaterial, m);
        }
        else
        {
            var lit = plain ? shaders.LitInstancedPlain : shaders.LitInstanced;
            instancedMaterial.Shader = lit.Shader;
            ShaderSet.Set(lit.Shader, lit.TextureTransform, new Vector4(k.Scale.X, k.Scale.Y, 0f, 0f));
            ShaderSet.Set(lit.Shader, lit.Surface, surface);
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            fixed (Matrix* p = b.Transforms)
            {
                Raylib.DrawMeshInstanced(mesh, instancedMaterial, p, b.Count);
            }
        }

        if (k.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawSeeThrough()
    {
        if (seeThrough.Count == 0)
        {
            return;
        }

        // Sorted far to near once; then each run of neighbours that share a mesh and material look (the glass
        // boards of the bonus run, one behind the other) goes in one instanced call, which draws its instances
        // in order, so the blending still goes far to near. Sorting the span with a cached comparison allocates
        // nothing; List.Sort with a comparer wraps it anew.
        var items = CollectionsMarshal.AsSpan(seeThrough);
        items.Sort(FarToNear);
        Rlgl.DisableDepthMask();
        var calls = 0;
        var run = seeThroughRun;
        for (var i = 0; i < items.Length;)
        {
            ref readonly var first = ref items[i];
            run.Reset();
            run.Key = BatchKey.For(first.Mesh, first.Material, first.Detail);
            var j = i;
            while (j < items.Length && run.Key.Matches(items[j].Mesh, items[j].Material, items[j].Detail))
            {
                run.Add(items[j].Model, items[j].Material.color, items[j].Material.mainTextureOffset);
                j++;
            }

            DrawBatch(run);
            calls++;
            i = j;
        }

        Rlgl.EnableDepthMask();
        ShapeDrawCalls += calls;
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
        var atlas = font.Texture;
        var forward = Vec3.Transform(Vec3.UnitZ, cameraRotation);
        var drawn = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = (TextMesh3D)texts[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.a <= 0f || t.characterSize <= 0f)
            {
                continue;
            }

            var glyphs = LayoutOf(t);
            var position = t.transform.position;
            var scale = t.transform.lossyScale;
            var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!frustum.Intersects(position, glyphs.Reach * maxScale)
                || !LevelOfDetail.Legible(t.characterSize * maxScale, Vec3.Dot(position - cameraPosition, forward), pixelsPerUnit))
            {
                continue;
            }

            drawn++;
            var rotation = t.faceCamera ? cameraRotation : t.transform.rotation;
            var model = Matrix.CreateScale(scale) * Matrix.CreateFromQuaternion(rotation) * Matrix.CreateTranslation(position);
            var color = RaylibColors.From(t.color);

            // The plane's two axes and origin in the world: each corner is then two multiply-adds.
            var right = new Vec3(model.M11, model.M12, model.M13);
            var up = new Vec3(model.M21, model.M22, model.M23);
            var origin = model.Translation;
            foreach (ref readonly var q in glyphs.Quads)
            {
                var left = origin + (right * q.X0);
                var rightEdge = origin + (right * q.X1);
                var top = up * q.Y0;
                var bottom = up * q.Y1;
                quads.Add(atlas, left + top, rightEdge + top, rightEdge + bottom, left + bottom, q.UvMin, q.UvMax, color);
            }
        }

        TextsDrawn = drawn;
        if (frameIndex % TextLayoutKeepFrames == 0)
        {
            SweepTextLayouts(sceneChanged: false);
        }
    }

    private TextGlyphs LayoutOf(TextMesh3D t)
    {
        if (!textLayouts.TryGetValue(t, out var glyphs))
        {
            glyphs = spareLayouts.Count > 0 ? spareLayouts.Pop() : new TextGlyphs();
            textLayouts.Add(t, glyphs);
        }

        if (!glyphs.Matches(t))
        {
            glyphs.Build(t, font);
        }

        glyphs.LastUsed = frameIndex;
        return glyphs;
    }

    // Texts of a scene that is gone (or long hidden) hand their layouts back; removing while enumerating a
    // dictionary is allowed and allocates nothing.
    private void SweepTextLayouts(bool sceneChanged)
    {
        foreach (var (t, glyphs) in textLayouts)
        {
            if (frameIndex - glyphs.LastUsed > TextLayoutKeepFrames || (sceneChanged && t.gameObject.destroyed))
            {
                textLayouts.Remove(t);
                glyphs.Clear();
                spareLayouts.Push(glyphs);
            }
        }
    }

    private readonly record struct SeeThrough(PrimitiveMesh Mesh, MeshDetail Detail, Material Material, Matrix Model, float DistanceSquared);
}
