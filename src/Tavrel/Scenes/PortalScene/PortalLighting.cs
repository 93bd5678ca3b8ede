using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel;

/// <summary>The one light both worlds share: a low warm sun from behind the room, with a sky ambient.</summary>
public static class PortalLighting
{
    /// <summary>Adds the sun.</summary>
    public static Light AddSun()
    {
        var obj = new SceneObject("Sun");
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f)
                                 * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.75f);
        return obj.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.9f, 0.76f);
            l.Intensity = 1.2f;
            l.AmbientSky = new Color(0.5f, 0.52f, 0.66f);
            l.AmbientGround = new Color(0.3f, 0.26f, 0.22f);
        });
    }
}
