/*
 * Checks that the 3D pass keeps full size up to 1080 x 1920 and shrinks beyond it: 1440 * 0.75 =
 * 1080.
 */
using Clearway.Desktop.Rendering;

namespace Clearway.Tests.Desktop;

public class SceneScaleTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1440, 2560, 0.75f)]
    [InlineData(2160, 3840, 0.5f)]
    public void Pictures_AboveTheBudget_DrawTheir3DPassSmaller(int width, int height, float scale)
    {
        Assert.Equal(scale, SceneScale.For(width, height), 3);
    }
}
