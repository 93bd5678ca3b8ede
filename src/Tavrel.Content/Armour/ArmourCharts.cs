using Tavrel.Content.Geometry;

namespace Tavrel.Content.Armour;

/// <summary>
/// The layout every 512 × 512 armour texture shares: a large main chart for the body of a
/// piece and a band chart for its trims and rims. Pieces map several parts onto the same
/// chart where the material may repeat.
/// </summary>
public static class ArmourCharts
{
    /// <summary>The armour texture edge length.</summary>
    public const int Size = 512;
    /// <summary>The main surface.</summary>
    public static readonly PixelRect Main = new(8, 136, 496, 368);
    /// <summary>Trims, rims and straps.</summary>
    public static readonly PixelRect Band = new(8, 8, 496, 120);
}
