namespace Corsa.Desktop.Tests;

/// <summary>Which renderers the window takes for software rasterisers (and so goes without multisampling on by
/// default), from the names real drivers give.</summary>
public sealed class SoftwareRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("Gallium 0.4 on llvmpipe (LLVM 3.4, 128 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    // Mesa's hardware drivers name their LLVM too, and Mesa itself.
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49, 6.1.0-13-amd64)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("zink Vulkan 1.3(NVIDIA GeForce GTX 1080 (NVIDIA_PROPRIETARY))", false)]
    [InlineData("virgl (NVIDIA GeForce RTX 2070)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    public void SoftwareRasterisersAreToldFromHardware(string renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftware(renderer));
}
