namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader family, a main texture and a tint colour. Renderers
/// share a material until their own copy is asked for (see <see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    /// <summary>Creates a material of a family.</summary>
    public Material(ShaderFamily family = ShaderFamily.Diffuse, string name = "Material")
    {
        Family = family;
        Name = name;
    }

    /// <summary>Creates a copy of another material (same texture reference, same settings).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Family = other.Family;
        MainTexture = other.MainTexture;
        Color = other.Color;
        IsMask = other.IsMask;
        Transparent = other.Transparent;
        FadeIntoSky = other.FadeIntoSky;
        DoubleSided = other.DoubleSided;
        Emission = other.Emission;
        OutlineWidth = other.OutlineWidth;
        Additive = other.Additive;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>The shading model.</summary>
    public ShaderFamily Family { get; set; }

    /// <summary>The main texture, or null for plain colour.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>The tint multiplied with the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Surfaces with a mask material mark where masked layers may be drawn (portal doorways).</summary>
    public bool IsMask { get; set; }

    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A surface that fades into the camera's sky by its alpha (a ground that ends in a soft
    /// rim): drawn opaque with the opaque surfaces, each pixel mixed with the sky colour at
    /// its place on the screen, which is what blending it over the sky shows, without reading
    /// the picture back or drawing the sky under it. Under a camera that draws no sky it is
    /// drawn as a transparent surface.
    /// </summary>
    public bool FadeIntoSky { get; set; }

    /// <summary>
    /// With <see cref="Transparent"/>: the surface's colour, weighted by its alpha, is added
    /// to what lies behind it instead of covering it, so glows and sparks brighten the picture
    /// and soft sprites leave no dark fringe.
    /// </summary>
    public bool Additive { get; set; }

    /// <summary>Both faces are drawn (cloaks, robes).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Added light (effects such as glows), 0 for none.</summary>
    public float Emission { get; set; }

    /// <summary>Ink outline width for the toon family, in world units.</summary>
    public float OutlineWidth { get; set; } = 0.006f;
}
