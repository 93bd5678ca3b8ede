using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// The scene's directional light (sun or key light): it shines along its object's forward
/// direction. It also carries the ambient light, a sky colour from above blended into a
/// ground colour from below. The first enabled light in the scene is used.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>A factor on the colour.</summary>
    public float Intensity { get; set; } = 1.2f;

    /// <summary>Ambient light arriving from above.</summary>
    public Color AmbientSky { get; set; } = new(0.36f, 0.4f, 0.48f);

    /// <summary>Ambient light arriving from below (light bounced off the ground).</summary>
    public Color AmbientGround { get; set; } = new(0.2f, 0.17f, 0.15f);
}
