using Clearway.Desktop.Window;

namespace Clearway.Tests.Desktop;

public class GameWindowTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("an unknown (software) renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void MultisamplingIsLeftOff_OnlyForRenderersThatRunOnTheCpu(string renderer, bool software)
    {
        Assert.Equal(software, GameWindow.IsSoftware(renderer));
    }
}
