/*
 * Checks how a 9:16 picture is fitted into a window and how pointer positions follow it.
 * Letterbox.Fit yields the box, TryMapPointer turns window positions into picture pixels, and
 * RaylibPointer queues presses for frames to sample.
 */
using Clearway.Desktop.Input;
using Clearway.Desktop.Window;

namespace Clearway.Tests.Desktop;

public class LetterboxTests
{
    /// <summary>
    /// At 800 x 700 the height limits: 700 * 9 / 16 = 393.75 rounds to 394, and (800 - 394) / 2 =
    /// 203 is the left bar.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 700, 203, 0, 394, 700)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(300, 960, 0, 213, 300, 533)]
    public void ThePicture_KeepsNineBySixteen_CentredWithBarsOnTheSpareSides(int fw, int fh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(fw, fh);

        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        // Whole-pixel rounding shifts the ratio slightly, so 300 / 533 passes only within a
        // tolerance.
        Assert.InRange((double)box.Width / box.Height, (9.0 / 16.0) - 0.01, (9.0 / 16.0) + 0.01);
    }

    /// <summary>
    /// With density 2, x 400 becomes 800 framebuffer pixels; less the 406 bar that leaves 394. Y is
    /// flipped: 1400 - 700 = 700.
    /// </summary>
    [Theory]
    [InlineData(800, 700, 1f, 203, 0, 0, 700)]
    [InlineData(800, 700, 1f, 596, 699, 393, 1)]
    [InlineData(800, 700, 1f, 400, 350, 197, 350)]
    [InlineData(1600, 1400, 2f, 400, 350, 394, 700)]
    [InlineData(540, 1200, 1f, 270, 600, 270, 480)]
    public void APointerPosition_MapsThroughTheSameTransform_ToScreenPixelsWithYUp(int fw, int fh, float density, float wx, float wy, float sx, float sy)
    {
        var box = Letterbox.Fit(fw, fh, density);

        Assert.True(box.TryMapPointer(new Vec2(wx, wy), out var screen));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Theory]
    [InlineData(100, 350)]
    [InlineData(700, 350)]
    [InlineData(202.5f, 10)]
    public void APressOnABar_LiesOutsideThePicture(float wx, float wy)
    {
        var box = Letterbox.Fit(800, 700);

        Assert.False(box.TryMapPointer(new Vec2(wx, wy), out _));
    }

    [Fact]
    public void LatchedPresses_ReachFramesOneAtATime_InOrder_AndTheOldestGoWhenTooMany()
    {
        var pointer = new RaylibPointer();
        for (var i = 0; i < 10; i++)
        {
            pointer.Enqueue(new Vec2(i, 0));
        }

        var seen = new List<float>();
        // Twelve frames outnumber the ten presses, so the last samples also run against an empty
        // queue.
        for (var frame = 0; frame < 12; frame++)
        {
            var s = pointer.Sample();
            if (s.Pressed)
            {
                seen.Add(s.Position.X);
            }
        }

        Assert.Equal([2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f], seen);
        Assert.False(pointer.Sample().Pressed);
    }
}
