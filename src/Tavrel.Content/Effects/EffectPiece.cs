using Tavrel.Content.Geometry;

namespace Tavrel.Content.Effects;

/// <summary>One effect mesh of a race: asset name, effect slot, anchor bone, its glow colour (RGBA; the alpha weighs the light it adds) and its parts in character space.</summary>
public sealed record EffectPiece(string Name, FXType Slot, string Anchor, (float R, float G, float B, float A) Color, IReadOnlyList<SurfacePart> Parts);
