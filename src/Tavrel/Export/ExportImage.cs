using Engine.Rendering;

namespace Tavrel;

/// <summary>
/// A texture taken for an export: a copy of its pixels (row 0 at the bottom) made on the frame
/// of the capture, so later edits of the atlases never reach the file being written.
/// </summary>
/// <param name="Name">The texture's name.</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="Pixels">The pixels, row-major from the bottom row.</param>
/// <param name="Smooth">Drawn with bilinear filtering (and mipmaps when <paramref name="MipMaps"/>).</param>
/// <param name="MipMaps">Drawn with mipmaps.</param>
public sealed record ExportImage(string Name, int Width, int Height, Color32[] Pixels, bool Smooth, bool MipMaps);
