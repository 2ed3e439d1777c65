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

public class WindowStartTests
{
    // raylib's own lines: a failure of the windowing library or of its window is the point after which
    // InitWindow would go on into OpenGL without a context; GLFW's error line carries the reason given to the player.
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :91", false, "X11: Failed to open display :91")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", false, "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Failed to initialize GLFW", true, null)]
    [InlineData("GLFW: Failed to initialize Window", true, null)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true, null)]
    [InlineData("SHADER: [ID 4] Failed to compile vertex shader code", false, null)]
    [InlineData("GLFW: Error: 65544 without a description", false, "GLFW: Error: 65544 without a description")]
    public void RaylibLines_AreReadAsAWindowThatDidNotComeUp_AndItsReason(string line, bool failure, string? reason)
    {
        Assert.Equal(failure, WindowStart.IsPlatformFailure(line));
        Assert.Equal(reason, WindowStart.GlfwErrorDescription(line));
    }
}
