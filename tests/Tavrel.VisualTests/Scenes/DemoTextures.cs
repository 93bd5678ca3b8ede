using Engine.Rendering;

namespace Tavrel.VisualTests.Scenes;

/// <summary>Textures painted in code for the visual test scenes.</summary>
public static class DemoTextures
{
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
