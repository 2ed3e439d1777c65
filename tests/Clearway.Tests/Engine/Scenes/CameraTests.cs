/*
 * Checks the camera's conversions between screen pixels, viewport fractions and world points. The
 * tests use one camera from MakeCamera, raised and tilted down over a portrait screen, so that a
 * mix-up of axes or signs shows. Screen points carry their depth in z, which lets a pixel be
 * turned into a world point and back.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Scenes;

public sealed class CameraTests
{
    [Theory]
    [InlineData(270, 480, 15)]
    [InlineData(10, 900, 20)]
    [InlineData(530, 20, 15)]
    [InlineData(100, 700, 20)]
    public void Screen_to_world_and_back_returns_the_same_pixel_at_the_same_depth(float x, float y, float depth)
    {
        var camera = MakeCamera();

        var world = camera.ScreenToWorldPoint(new Vec3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);

        SceneObjectTests.AssertNear(new Vec3(x, y, depth), back, 1e-2f);
    }

    [Fact]
    public void Screen_y_grows_upward_and_x_to_the_right_as_the_player_sees_it()
    {
        var camera = MakeCamera();
        // The three points share one depth, so they differ by their pixel alone. Pixel (270, 480)
        // is the middle of the 540 by 960 screen.
        var centre = camera.ScreenToWorldPoint(new Vec3(270, 480, 20));
        var up = camera.ScreenToWorldPoint(new Vec3(270, 900, 20));
        var right = camera.ScreenToWorldPoint(new Vec3(530, 480, 20));

        Assert.True(up.Y > centre.Y + 1, $"a pixel near the top should map higher: {up} vs {centre}");
        Assert.True(right.X > centre.X + 1, $"a pixel near the right edge should map to +x: {right} vs {centre}");
    }

    [Fact]
    public void Two_depths_on_one_pixel_lie_on_one_ray_from_the_camera()
    {
        var camera = MakeCamera();
        var near = camera.ScreenToWorldPoint(new Vec3(100, 300, 15));
        var far = camera.ScreenToWorldPoint(new Vec3(100, 300, 20));

        var fromCamera = Vec3.Normalize(near - camera.transform.position);
        SceneObjectTests.AssertNear(fromCamera, Vec3.Normalize(far - near));
        // Depth is measured along the view direction, not along the ray. Depths 15 and 20 are
        // therefore 5 apart on the forward axis, though off the centre the points themselves lie
        // further apart.
        Assert.Equal(5f, Vec3.Dot(far - near, camera.transform.forward), 3);
    }

    [Fact]
    public void Viewport_points_scale_to_pixels_and_aspect_follows_the_screen()
    {
        var camera = MakeCamera();

        // Fractions are multiplied by the screen size, 0.5 * 540 = 270 and 1 * 960 = 960, and the
        // depth of 7 passes through unchanged.
        SceneObjectTests.AssertNear(new Vec3(270, 960, 7), camera.ViewportToScreenPoint(new Vec3(0.5f, 1f, 7)));
        Assert.Equal(540f / 960f, camera.aspect, 5);
    }

    /// <summary>
    /// The expected pixels and the aspect in the tests rest on the 540 by 960 screen set here.
    /// </summary>
    private static Camera MakeCamera()
    {
        using var w = new GameWorld { screenSize = new Vec2(540, 960) };
        var go = new GameObject("cam", w);
        go.transform.position = new Vec3(0, 9, -12);
        go.transform.rotation = Rotations.Euler(25, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60;
        return cam;
    }
}
