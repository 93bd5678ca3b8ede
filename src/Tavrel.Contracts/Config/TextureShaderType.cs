namespace Tavrel;

/// <summary>The shader family a character is drawn with; the names are shown in the shader selector.</summary>
public enum TextureShaderType
{
    /// <summary>No lighting.</summary>
    Unlit = 0,
    /// <summary>Diffuse lighting.</summary>
    Diffuse = 1,
    /// <summary>Standard lighting.</summary>
    Standard = 2,
    /// <summary>Banded light with an outline.</summary>
    Toon = 3,
}
