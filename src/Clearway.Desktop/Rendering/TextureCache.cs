using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Clearway.Engine.Rendering.Texture;
using EngineTextureFilter = Clearway.Engine.Rendering.TextureFilter;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. A texture is uploaded the first time it is drawn and again only when
/// its version changes; in steady frames a look-up is all it costs. Copies not drawn for a while (textures of an
/// earlier scene) are released by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;

    // Entries are values in a table with room for more textures than a scene shows, so a texture first drawn in
    // play (a page's picture, the finished page's bar) is kept without an allocation.
    private readonly Dictionary<EngineTexture, Entry> entries = new(128, ReferenceEqualityComparer.Instance);
    private long frame;

    /// <summary>Creates the cache with raylib's 1x1 white texture for surfaces without one.</summary>
    public TextureCache()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // The first call into a native function binds it, which allocates; the first release comes in play, ten
        // seconds after a scene's textures were last drawn.
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.UnloadTexture), [typeof(Texture2D)])!);
    }

    /// <summary>Plain white, for surfaces without a texture.</summary>
    public Texture2D White { get; }

    /// <summary>The GPU texture for an engine texture, or white for none.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, texture);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != texture.version)
            {
                fixed (byte* p = texture.pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, p);
                }

                ApplySampling(entry.Gpu, texture);
                entry.Version = texture.version;
            }

            return entry.Gpu;
        }

        Texture2D gpu;
        fixed (byte* p = texture.pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        ApplySampling(gpu, texture);
        entries[texture] = new Entry { Gpu = gpu, Version = texture.version, LastUsed = frame };
        return gpu;
    }

    /// <summary>Counts a drawn frame and, now and then, releases copies that no frame has used for a while.</summary>
    public void Sweep()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease != 0)
        {
            return;
        }

        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                Raylib.UnloadTexture(entry.Gpu);
                entries.Remove(texture);
            }
        }
    }

    /// <summary>Releases every GPU copy.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }

        entries.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => Clear();

    private static void ApplySampling(Texture2D gpu, EngineTexture texture)
    {
        Raylib.SetTextureWrap(gpu, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.filter == EngineTextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    private struct Entry
    {
        public Texture2D Gpu;

        public ulong Version;

        public long LastUsed;
    }
}
