/*
 * Feeds OpenGL renderer names to GlFunctions.IsSoftware and checks which of them count as drawing
 * on the processor, judged from the string alone.
 */
using Railhorn.Desktop.Rendering.Screen;

namespace Railhorn.Desktop.Tests;

public class SoftwareRendererTests
{
    /// <summary>
    /// The empty name must give false, so a renderer that reports nothing is not taken for a
    /// software one.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    // a graphics card's driver may name the compiler it shares with the software renderer
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void The_world_is_flushed_in_parts_only_on_a_renderer_that_draws_on_the_processor(string renderer, bool software) =>
        Assert.Equal(software, GlFunctions.IsSoftware(renderer));
}
