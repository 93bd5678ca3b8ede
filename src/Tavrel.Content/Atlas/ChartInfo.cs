using Tavrel.Content.Geometry;

namespace Tavrel.Content.Atlas;

/// <summary>A chart of the skin atlas: its body region, its pixel rectangle and its side (+1 left, −1 right, 0 centre).</summary>
public sealed record ChartInfo(string Name, BodyRegionKind Region, PixelRect Rect, int Side);
