/*
 * Checks that a renderer string is classed as software by the rasteriser's own name.
 */
namespace Desktop.Tests;

/// <summary>Which GL renderers are software rasterisers (those open the window without multisampling).</summary>
public sealed class GlInfoTests
{
    /// <summary>
    /// The AMD row mentions LLVM yet is hardware, so matching "LLVM" alone would be wrong. A null
    /// name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) => Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
