using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Backend;

/// <summary>
/// Everything that decides how one UI draw looks: its kind, geometry, colours, text,
/// texture (GPU id and content version) and clip. Two frames whose keys are equal draw the
/// same pixels.
/// </summary>
internal readonly record struct UiPaintKey(
    UiPaintKind Kind, Vector4 Geometry, Vector4 Extra, Color32 Color, Color32 Color2,
    string? Text, uint Texture, int Version, ScreenRect? Clip);
