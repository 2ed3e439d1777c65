/*
 * Checks the pixel side of textures, then the bounds and visibility of renderers. The texture
 * tests read single pixels of small generated pictures at places where the pattern should change,
 * and follow the version number that tells a reader the pixels are new. The renderer tests place
 * shapes in a world and compare the bounding sphere with worked radii, or ask a camera whether it
 * sees them.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Rendering;

public sealed class TextureAndBoundsTests
{
    [Fact]
    public void Every_pixel_change_bumps_the_version_so_the_window_uploads_again()
    {
        var t = new Texture(4, 2);
        var v0 = t.version;

        t.SetPixel(3, 1, Color.red);
        var v1 = t.version;
        t.Fill(Color.green);
        var v2 = t.version;
        // A direct write to the array goes around SetPixel and Fill, so the caller has to call
        // MarkChanged for the version to rise.
        t.pixels[0] = 7;
        t.MarkChanged();

        Assert.True(v0 < v1 && v1 < v2 && v2 < t.version);
        Assert.Equal(Color.green, t.GetPixel(3, 1));
        // The texture is 4 wide, so x = 4 is the first column outside it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.red));
    }

    [Fact]
    public void Checker_and_stripe_textures_alternate_their_colours_from_the_top_left()
    {
        var checker = Texture.Checker(8, 8, 2, Color.white, Color.black);
        var stripes = Texture.Stripes(8, 4, 3, Color.red, Color.green, vertical: true);

        // Checker cells are 2 pixels wide: (0, 3) lies in column 0, row 1, an odd sum and so
        // black, while (3, 3) lies in 1, 1 and is white. Stripes are 3 wide, so x = 2, 3 and 6
        // fall in stripes 0, 1 and 2.
        Assert.Equal(Color.white, checker.GetPixel(0, 0));
        Assert.Equal(Color.black, checker.GetPixel(2, 0));
        Assert.Equal(Color.black, checker.GetPixel(0, 3));
        Assert.Equal(Color.white, checker.GetPixel(3, 3));
        Assert.Equal(Color.red, stripes.GetPixel(2, 3));
        Assert.Equal(Color.green, stripes.GetPixel(3, 0));
        Assert.Equal(Color.red, stripes.GetPixel(6, 1));
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_wraps_without_a_seam()
    {
        var a = Texture.Noise(32, 32, Color.black, Color.white, seed: 5, cells: 4);
        var b = Texture.Noise(32, 32, Color.black, Color.white, seed: 5, cells: 4);
        var other = Texture.Noise(32, 32, Color.black, Color.white, seed: 6, cells: 4);

        Assert.Equal(a.pixels, b.pixels);
        Assert.NotEqual(a.pixels, other.pixels);

        // Neighbours across the wrap differ no more than neighbours inside the picture.
        var seam = 0f;
        var inside = 0f;
        for (var y = 0; y < 32; y++)
        {
            // Columns 31 and 0 meet when the picture is tiled; 15 and 16 meet in its middle and
            // give the measure of a normal step. Red is enough, as the colours run from black to
            // white.
            seam = MathF.Max(seam, MathF.Abs(a.GetPixel(31, y).r - a.GetPixel(0, y).r));
            inside = MathF.Max(inside, MathF.Abs(a.GetPixel(15, y).r - a.GetPixel(16, y).r));
        }

        Assert.True(seam <= inside + 0.05f, $"seam step {seam} against inner step {inside}");
    }

    /// <summary>
    /// Radii are the half diagonal times the largest scale: a unit cube has 0.866, and a scale of 4
    /// on one axis gives 3.464. The plane's 3.536 is half of 7.071, the half diagonal of a 10 by 10
    /// square.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1, 1, 1, 0.866)]
    [InlineData(PrimitiveMesh.Sphere, 2, 2, 2, 1)]
    [InlineData(PrimitiveMesh.Cube, 1, 4, 1, 3.464)]
    [InlineData(PrimitiveMesh.Plane, 0.5, 0.2, -0.5, 3.536)]
    public void The_bounding_sphere_holds_the_shape_at_its_largest_scale(PrimitiveMesh mesh, float sx, float sy, float sz, float radius)
    {
        using var w = new GameWorld();
        var parent = new GameObject("parent", w);
        parent.transform.position = new Vec3(0, 0, 30);
        var go = new GameObject("shape", w);
        go.transform.SetParent(parent.transform);
        go.transform.localPosition = new Vec3(1, 2, 3);
        go.transform.localScale = new Vec3(sx, sy, sz);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;

        var b = r.GetWorldBoundingSphere();

        // The centre is in world space: the parent's z of 30 plus the local 3 gives 33.
        Assert.Equal(new Vec3(1, 2, 33), b.center);
        Assert.Equal(radius, b.radius, 2);
    }

    [Fact]
    public void A_renderer_behind_the_camera_or_switched_off_is_not_visible()
    {
        using var w = new GameWorld();
        // The camera stays at the origin without a turn and looks along +z, so z = 10 is ahead and
        // z = -10 behind.
        var camera = new GameObject("camera", w).AddComponent<Camera>();
        var ahead = new GameObject("ahead", w).AddComponent<MeshRenderer>();
        ahead.transform.position = new Vec3(0, 0, 10);
        var behind = new GameObject("behind", w).AddComponent<MeshRenderer>();
        behind.transform.position = new Vec3(0, 0, -10);

        Assert.True(ahead.IsVisibleFrom(camera));
        Assert.False(behind.IsVisibleFrom(camera));
        ahead.enabled = false;
        Assert.False(ahead.IsVisibleFrom(camera));
    }
}
