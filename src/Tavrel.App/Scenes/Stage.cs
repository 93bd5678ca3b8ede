using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// The pieces every demo stage shares: a camera, a warm key light with a cool sky ambient,
/// and a ground disc that fades into the sky.
/// </summary>
public static class Stage
{
    /// <summary>A camera at a position, looking at a point.</summary>
    public static Camera AddCamera(Vector3 position, Vector3 target, float fieldOfView = 40f)
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        return obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.SkyColor = new Color(0.33f, 0.42f, 0.56f);
            c.ClearColor = new Color(0.80f, 0.78f, 0.76f);
        });
    }

    /// <summary>The key light, from above left behind the camera.</summary>
    public static Light AddLight()
    {
        var obj = new SceneObject("Key Light");
        obj.Transform.Rotation = Quaternion.Normalize(EulerRotation(48f, -38f));
        return obj.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.95f, 0.88f);
            l.Intensity = 1.25f;
            l.AmbientSky = new Color(0.40f, 0.46f, 0.58f);
            l.AmbientGround = new Color(0.24f, 0.2f, 0.17f);
        });
    }

    /// <summary>A ground disc centred on a point, with soft contact shadows under the given spots.</summary>
    public static MeshRenderer AddGround(Vector3 centre, float radius, params Vector3[] shadowSpots)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.Position = centre;
        // The disc maps x to u and z to v over its diameter.
        var shadows = shadowSpots
            .Select(p => (0.5f + (p.X - centre.X) / (2f * radius), 0.5f + (p.Z - centre.Z) / (2f * radius), 0.45f / (2f * radius)))
            .ToArray();
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShapes.Disc(radius);
            r.SharedMaterial = new Material(ShaderFamily.Diffuse, "Ground") { MainTexture = DemoTextures.Ground(shadows), Transparent = true };
        });
    }

    /// <summary>A rotation from pitch (down is positive) and yaw in degrees; forward is +Z at zero.</summary>
    public static Quaternion EulerRotation(float pitchDegrees, float yawDegrees)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
}
