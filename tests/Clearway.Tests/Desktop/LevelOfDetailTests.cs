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
}
