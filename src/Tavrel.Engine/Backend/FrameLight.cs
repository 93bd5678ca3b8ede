using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Backend;

/// <summary>
/// The light the surfaces of one camera's drawing are lit by, as the shaders take it:
/// the direction towards the light, its colour times intensity, and the sky and ground
/// ambient. Without a light a soft default key light and ambient stand in.
/// </summary>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground)
{
    private static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));

    /// <summary>The uniforms of a light, or the default ones for none.</summary>
    public static FrameLight Of(Light? light) => light == null
        ? new FrameLight(-DefaultDirection, new Vector3(1.15f, 1.1f, 1.03f), new Vector3(0.36f, 0.4f, 0.48f), new Vector3(0.2f, 0.17f, 0.15f))
        : new FrameLight(-Vector3.Normalize(light.Transform.Forward), ToVector3(light.Color) * light.Intensity,
            ToVector3(light.AmbientSky), ToVector3(light.AmbientGround));

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);
}
