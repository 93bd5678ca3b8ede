using Engine.Rendering;

namespace Tavrel.App.Scenes;

/// <summary>Textures painted in code for the demo stages.</summary>
public static class DemoTextures
{
    /// <summary>
    /// A ground disc: warm stone, lighter in the middle, fading out towards the rim so the
    /// stage blends into the sky instead of ending at an edge. Each spot (a point in 0..1
    /// texture space and a radius) darkens softly, a contact shadow under what stands there.
    /// </summary>
    public static Texture2D Ground(IReadOnlyList<(float U, float V, float Radius)> shadows, int size = 512)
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

    /// <summary>Soft diagonal stripes in two tones of white, so texturing shows under any tint.</summary>
    public static Texture2D Fabric(int size = 128)
    {
        var texture = new Texture2D(size, size, "Fabric");
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var stripe = ((x + y) / (size / 8)) % 2 == 0 ? 1f : 0.78f;
                var grain = 0.97f + 0.03f * MathF.Sin(x * 1.7f) * MathF.Sin(y * 2.3f);
                var v = stripe * grain;
                pixels[y * size + x] = new Color(v, v, v).ToColor32();
            }
        texture.Apply();
        return texture;
    }
}
