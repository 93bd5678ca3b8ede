using Engine.Rendering;

namespace Tavrel;

/// <summary>A material of an export: what the renderer draws with, in plain values.</summary>
/// <param name="Name">The material's name.</param>
/// <param name="Family">The shader family.</param>
/// <param name="Image">Index of its main texture among the export's images, −1 for plain colour.</param>
/// <param name="Color">The tint multiplied with the texture.</param>
/// <param name="Transparent">Blended by alpha.</param>
/// <param name="DoubleSided">Both faces drawn.</param>
/// <param name="Emission">Added light, 0 for none.</param>
public sealed record ExportMaterial(string Name, ShaderFamily Family, int Image, Color Color, bool Transparent, bool DoubleSided, float Emission);
