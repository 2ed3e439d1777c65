using Clearway.Desktop.Rendering;
using Clearway.Engine.Rendering;

namespace Clearway.Tests.Desktop;

public class LevelOfDetailTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Torus, 0.5f, 5f, false)]
    [InlineData(PrimitiveMesh.Torus, 0.5f, 40f, true)]
    [InlineData(PrimitiveMesh.Sphere, 0.25f, 40f, true)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 10f, false)]
    [InlineData(PrimitiveMesh.Cube, 0.25f, 400f, false)]
    [InlineData(PrimitiveMesh.Diamond, 0.25f, 400f, false)]
    [InlineData(PrimitiveMesh.Sphere, 2f, 1.5f, false)]
    public void OnlyRoundShapes_DrawnSmallOnScreen_UseTheCoarseMesh(PrimitiveMesh shape, float radius, float distance, bool coarse)
    {
        // A 960-pixel-high picture with a 60 degree view: about 831 pixels per unit at one unit away.
        var pixelsPerUnit = LevelOfDetail.PixelsPerUnit(960f, 60f);

        Assert.Equal(coarse, LevelOfDetail.Coarse(shape, radius, distance, pixelsPerUnit));
    }

    [Theory]
    [InlineData(1.7f, 100f, 960f, true)] // a bonus number 100 units down the course: about 14 pixels
    [InlineData(1.7f, 800f, 960f, false)] // far down the bonus run: under 2 pixels
    [InlineData(1.7f, 800f, 1920f, true)] // the same text on a picture twice the size: over 3 pixels
    [InlineData(0.28f, 120f, 960f, false)] // a block's label far away
    [InlineData(0.28f, 60f, 960f, true)] // the same label close enough to read
    [InlineData(0.01f, 0f, 960f, true)] // at the camera's plane: not judged by size
    [InlineData(0.01f, -5f, 960f, true)] // behind the camera: left to the frustum
    public void Texts_TooSmallOnScreenToRead_AreLeftOut(float capHeight, float depth, float pictureHeight, bool drawn)
    {
        var pixelsPerUnit = LevelOfDetail.PixelsPerUnit(pictureHeight, 60f);

        Assert.Equal(drawn, LevelOfDetail.Legible(capHeight, depth, pixelsPerUnit));
    }
}
