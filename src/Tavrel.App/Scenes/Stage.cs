using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Tavrel.App.Scenes;

/// <summary>
/// The pieces of a lit stage (the editor's, and the visual test scenes'): a camera, a warm
/// key light with a cool sky ambient, and a ground disc that fades into the sky.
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
            r.SharedMaterial = new Material(ShaderFamily.Diffuse, "Ground") { MainTexture = GroundTexture(shadows), FadeIntoSky = true };
        });
    }

    /// <summary>A rotation from pitch (down is positive) and yaw in degrees; forward is +Z at zero.</summary>
    public static Quaternion EulerRotation(float pitchDegrees, float yawDegrees)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);

    /// <summary>
    /// A ground disc: warm stone, lighter in the middle, fading out towards the rim so the
    /// stage blends into the sky instead of ending at an edge. Each spot (a point in 0..1
    /// texture space and a radius) darkens softly, a contact shadow under what stands there.
    /// </summary>
    private static Texture2D GroundTexture(IReadOnlyList<(float U, float V, float Radius)> shadows, int size = 512)
    {
        // Soft all over: anisotropic filtering would change nothing but its cost.
        var texture = new Texture2D(size, size, "Stage ground") { Anisotropic = false };
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var dx = u * 2f - 1f;
                var dy = v * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var shade = 0.95f - 0.2f * r * r;
                foreach (var (su, sv, radius) in shadows)
                {
                    var d = MathF.Sqrt((u - su) * (u - su) + (v - sv) * (v - sv)) / radius;
                    shade *= 1f - 0.5f * MathF.Exp(-d * d * 2.2f);
                }
                var alpha = Math.Clamp((1f - r) / 0.45f, 0f, 1f);
                alpha = alpha * alpha * (3f - 2f * alpha);
                pixels[y * size + x] = new Color(0.64f * shade, 0.6f * shade, 0.55f * shade, alpha).ToColor32();
            }
        texture.Apply();
        return texture;
    }
}
