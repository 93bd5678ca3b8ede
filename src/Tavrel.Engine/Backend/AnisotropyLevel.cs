using Engine.Services;

namespace Engine.Backend;

/// <summary>
/// Chooses the anisotropic filtering level of mipmapped textures from the OpenGL renderer
/// string. A GPU keeps 8×. A software rasteriser gets 1× (plain trilinear): Mesa's
/// llvmpipe filters anisotropically by visiting every texel inside the pixel's footprint
/// ellipse, at the mip level of the ellipse's short axis whatever level was asked for, so
/// a triangle seen edge-on or a surface at a grazing angle can make one pixel visit millions
/// of texels and hold a frame for over a minute (docs/rendering.md has the figures). Every
/// level above 1 takes that path; the other software rasterisers pay per texel too.
/// The environment variable <see cref="OverrideVariable"/> (1–16) overrides the choice.
/// </summary>
internal static class AnisotropyLevel
{
    /// <summary>The level on a GPU.</summary>
    public const int Hardware = 8;

    /// <summary>The level on a software rasteriser: anisotropic filtering off.</summary>
    public const int Software = 1;

    /// <summary>The highest level an override may ask for.</summary>
    public const int Highest = 16;

    /// <summary>The environment variable that overrides the choice.</summary>
    public const string OverrideVariable = "TAVREL_ANISOTROPY";

    // Parts of GL_RENDERER strings that name a rasteriser running on the CPU: Mesa's
    // (llvmpipe, also under zink or lavapipe; softpipe; the old swrast), SwiftShader (also
    // under ANGLE), WARP under Mesa's D3D12 driver, Windows' and macOS's fallbacks.
    // "llvmpipe", not "llvm": Mesa's GPU drivers name their LLVM version too.
    private static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe",
        "swiftshader", "microsoft basic render driver", "gdi generic", "apple software renderer",
    ];

    /// <summary>True when the renderer string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
        => SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The level for a renderer, or the override when it is a whole number from 1 to
    /// <see cref="Highest"/> (anything else gets a warning line and is ignored). An unknown
    /// renderer (no string) is treated as software: a softer texture beats a frozen frame.
    /// </summary>
    public static int Choose(string? renderer, string? overrideText)
    {
        if (!string.IsNullOrWhiteSpace(overrideText))
        {
            if (int.TryParse(overrideText.Trim(), out var asked) && asked is >= 1 and <= Highest) return asked;
            Log.Warning($"{OverrideVariable}={overrideText} is not a level from 1 to {Highest}; ignored.");
        }
        if (string.IsNullOrWhiteSpace(renderer)) return Software;
        return IsSoftware(renderer) ? Software : Hardware;
    }
}
