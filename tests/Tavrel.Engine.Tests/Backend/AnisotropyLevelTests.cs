/*
 * Checks how AnisotropyLevel.Choose turns a renderer string and an optional override into a
 * filtering level. Without an override the renderer decides: 1 for software rasterisers or a
 * missing name, 8 for GPUs. A valid override replaces that answer silently, while a bad one is
 * logged and leaves the choice to the renderer.
 */
using Engine.Backend;
using Engine.Services;

namespace Tavrel.Engine.Tests.Backend;

public class AnisotropyLevelTests
{
    /// <summary>
    /// The telling names stand at the start, deep inside brackets or in capitals, so the whole
    /// string has to be searched whatever its case. A bare "LLVM" must not count, or the Radeon row
    /// would drop to 1.
    /// </summary>
    [Theory]
    // Software rasterisers: filtering off.
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData("llvmpipe (LLVM 19.1.7, 128 bits)", 1)]
    [InlineData("softpipe", 1)]
    [InlineData("Software Rasterizer", 1)]
    [InlineData("Mesa X11 swrast", 1)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.7, 256 bits) (MESA_LLVMPIPE))", 1)]
    [InlineData("Google SwiftShader", 1)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", 1)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", 1)]
    [InlineData("GDI Generic", 1)]
    [InlineData("Apple Software Renderer", 1)]
    [InlineData("LLVMPIPE", 1)]
    // GPUs keep 8×, also those whose driver string names its LLVM.
    [InlineData("AMD Radeon RX 6800 XT (navi21, LLVM 15.0.7, DRM 3.49, 6.1.0-18-amd64)", 8)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 8)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 8)]
    [InlineData("ANGLE (NVIDIA, NVIDIA GeForce GTX 1080 Direct3D11 vs_5_0 ps_5_0, D3D11)", 8)]
    [InlineData("D3D12 (Intel(R) Iris(R) Xe Graphics)", 8)]
    [InlineData("Apple M1", 8)]
    [InlineData("virgl (NVIDIA GeForce GTX 1650)", 8)]
    // No string at all: treated as software.
    [InlineData(null, 1)]
    [InlineData("", 1)]
    public void The_level_follows_the_renderer(string? renderer, int level)
        => Assert.Equal(level, AnisotropyLevel.Choose(renderer, null));

    /// <summary>
    /// The " 16 " row shows that spaces around the number are accepted. An empty setting counts as
    /// none: llvmpipe stays at 1 and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "4", 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "1", 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", " 16 ", 16)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "", 1)]
    public void A_valid_override_wins_whatever_the_renderer(string renderer, string setting, int level)
    {
        using var capture = Log.Capture();
        Assert.Equal(level, AnisotropyLevel.Choose(renderer, setting));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// 0 and 17 lie just outside the accepted range, whose ends, 1 and 16, pass as valid overrides
    /// above.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("17")]
    [InlineData("-2")]
    [InlineData("eight")]
    [InlineData("2.5")]
    public void A_bad_override_is_logged_and_the_renderer_decides(string setting)
    {
        using var capture = Log.Capture();
        Assert.Equal(1, AnisotropyLevel.Choose("llvmpipe (LLVM 15.0.6, 256 bits)", setting));
        Assert.Equal(8, AnisotropyLevel.Choose("NVIDIA GeForce RTX 3060/PCIe/SSE2", setting));
        // Each call logs its own line, so the warning is not limited to the first time.
        Assert.Equal(2, capture.Lines.Count);
        Assert.All(capture.Lines, line => Assert.Contains($"TAVREL_ANISOTROPY={setting}", line));
    }
}
