namespace Engine.Rendering;

/// <summary>The shading models the renderer provides, each with a skinned and a rigid variant.</summary>
public enum ShaderFamily
{
    /// <summary>Texture times colour, no lighting.</summary>
    Unlit = 0,
    /// <summary>Lambert diffuse plus ambient.</summary>
    Diffuse = 1,
    /// <summary>Diffuse with a specular highlight and a rim term.</summary>
    Standard = 2,
    /// <summary>Banded light with an ink outline.</summary>
    Toon = 3,
}
