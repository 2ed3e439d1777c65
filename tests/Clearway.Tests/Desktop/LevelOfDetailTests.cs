using Clearway.Desktop.Rendering;
using Clearway.Engine.Rendering;

namespace Clearway.Tests.Desktop;

public class LevelOfDetailTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Torus, 0.5f, 5f, MeshDetail.Fine)] // 166 pixels across
    [InlineData(PrimitiveMesh.Torus, 0.5f, 12f, MeshDetail.Fine)] // 69 pixels
    [InlineData(PrimitiveMesh.Torus, 0.5f, 20f, MeshDetail.Coarse)] // 42 pixels
    [InlineData(PrimitiveMesh.Torus, 0.5f, 40f, MeshDetail.Coarse)] // 20.8 pixels: just over the tiny step
    [InlineData(PrimitiveMesh.Torus, 0.5f, 45f, MeshDetail.Tiny)] // 18.5 pixels: a far ring of the bonus run
    [InlineData(PrimitiveMesh.Sphere, 0.25f, 40f, MeshDetail.Tiny)] // 10 pixels
    [InlineData(PrimitiveMesh.Sphere, 0.25f, 9f, MeshDetail.Coarse)] // 46 pixels
    [InlineData(PrimitiveMesh.Capsule, 1f, 10f, MeshDetail.Fine)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 60f, MeshDetail.Coarse)] // 28 pixels
    [InlineData(PrimitiveMesh.Cube, 0.25f, 400f, MeshDetail.Fine)] // flat sides look the same at any size
    [InlineData(PrimitiveMesh.Diamond, 0.25f, 400f, MeshDetail.Fine)]
    [InlineData(PrimitiveMesh.Sphere, 2f, 1.5f, MeshDetail.Fine)] // the camera inside its bounds
    public void RoundShapes_GetFewerSegments_TheSmallerTheyAreOnScreen(PrimitiveMesh shape, float radius, float distance, MeshDetail detail)
    {
        // A 960-pixel-high picture with a 60 degree view: about 831 pixels per unit at one unit away.
        var pixelsPerUnit = LevelOfDetail.PixelsPerUnit(960f, 60f);

        Assert.Equal(detail, LevelOfDetail.Detail(shape, radius, distance, pixelsPerUnit));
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
