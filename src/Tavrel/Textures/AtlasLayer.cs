using Engine.Rendering;

namespace Tavrel.Textures;

/// <summary>
/// One overlay to blend into the skin atlas: its pixels (rows bottom-up, exactly
/// <see cref="Width"/> × <see cref="Height"/>) and the rectangle they cover, given from the
/// atlas's left and bottom edges. With <see cref="Spans"/> the blend visits only the
/// parts of each row that are not transparent.
/// </summary>
internal readonly record struct AtlasLayer(Color32[] Pixels, int X, int Y, int Width, int Height, LayerSpans? Spans = null);
