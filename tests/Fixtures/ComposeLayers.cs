using Engine.Rendering;
using Tavrel.Textures;

namespace Tavrel.Fixtures;

/// <summary>
/// The layers of a fully dressed character's skin atlas, made up: an opaque 1024 × 1024
/// skin and one overlay per blended slot in merge order, each in its atlas rectangle, with
/// an opaque painted area, a soft edge of partial alpha and transparency elsewhere, about
/// as much of each rectangle covered as the default pack's layers cover.
/// </summary>
public sealed class ComposeLayers
{
    private ComposeLayers(Color32[] basePixels, List<AtlasLayer> overlays, int[] batches)
    {
        Base = basePixels;
        Overlays = overlays;
        Batches = batches;
    }

    /// <summary>The skin: the base copied into the atlas first.</summary>
    public Color32[] Base { get; }

    /// <summary>The overlays in merge order (the cloak is not blended and not listed).</summary>
    internal List<AtlasLayer> Overlays { get; }

    /// <summary>How many overlays, in order, each frame of the merge blends before it pauses.</summary>
    public int[] Batches { get; }

    /// <summary>Every byte the compose moves: base plus overlays, in pixels.</summary>
    public long PixelCount => Base.Length + Overlays.Sum(l => (long)l.Pixels.Length);

    // Slot rectangles of the skin atlas in merge order with the share of each that is painted.
    private static readonly (int X, int Y, int W, int H, double Cover)[] Slots =
    {
        (384, 0, 640, 384, 0.05), // eyebrows
        (384, 0, 640, 384, 0.03), // scars
        (384, 0, 640, 384, 0.15), // beard
        (384, 0, 640, 384, 0.05), // face feature
        (384, 0, 640, 384, 0.35), // hair
        (960, 0, 64, 64, 0.50),   // eyes
        (384, 0, 640, 384, 0.25), // head cloth
        (0, 0, 512, 576, 0.70),   // pants
        (0, 512, 1024, 512, 0.60),// torso cloth
        (0, 0, 384, 448, 0.60),   // shoes
        (512, 384, 512, 448, 0.50),// gloves
        (0, 0, 512, 576, 0.75),   // long robe
        (0, 0, 512, 576, 0.55),   // short robe
        (0, 512, 512, 256, 0.40), // belt
    };

    /// <summary>Builds the layers from a seed (the same seed gives the same pixels).</summary>
    public static ComposeLayers FullCharacter(int seed)
    {
        var rng = new Random(seed);
        var skin = Noise(rng, 1024 * 1024, 1.0);
        // Each overlay carries its span index, as the merge keeps one with every cached pixel array.
        var overlays = Slots.Select(s =>
        {
            var px = Painted(rng, s.W, s.H, s.Cover);
            return new AtlasLayer(px, s.X, s.Y, s.W, s.H, LayerSpans.Build(px, s.W));
        }).ToList();
        return new ComposeLayers(skin, overlays, PauseSplits(overlays));
    }

    /// <summary>Layers from given pixels: a skin and the overlays in merge order, each with its span index.</summary>
    internal static ComposeLayers Of(Color32[] skin, IEnumerable<AtlasLayer> overlays)
    {
        var list = overlays.Select(l => l with { Spans = LayerSpans.Build(l.Pixels, l.Width) }).ToList();
        return new ComposeLayers(skin, list, PauseSplits(list));
    }

    /// <summary>Pixels of random colour, opaque with probability <paramref name="opaque"/> and transparent otherwise.</summary>
    public static Color32[] Noise(Random rng, int count, double opaque)
    {
        var px = new Color32[count];
        for (var i = 0; i < count; i++)
        {
            var roll = rng.NextDouble();
            var a = roll < opaque ? (byte)255 : roll < opaque + (1 - opaque) / 2 ? (byte)rng.Next(1, 255) : (byte)0;
            px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), a);
        }
        return px;
    }

    // An ellipse sized to cover about `cover` of the rectangle, opaque inside, fading to
    // transparent over a six-pixel edge, with a little partial-alpha shading inside.
    private static Color32[] Painted(Random rng, int w, int h, double cover)
    {
        var px = new Color32[w * h];
        var scale = Math.Sqrt(cover * 4 / Math.PI);
        double rx = w / 2.0 * scale, ry = h / 2.0 * scale, cx = w / 2.0, cy = h / 2.0;
        const double soft = 6;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var dx = (x + 0.5 - cx) / rx;
                var dy = (y + 0.5 - cy) / ry;
                var inside = (1 - Math.Sqrt(dx * dx + dy * dy)) * Math.Min(rx, ry) / soft;
                var a = Math.Clamp(inside, 0, 1);
                if (a >= 1 && rng.Next(20) == 0) a = 0.7;
                if (a <= 0) continue;
                px[y * w + x] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)(a * 255));
            }
        return px;
    }

    // The merge pauses after a slot once more than 500,000 source pixels were blended
    // since the last pause; these are the overlay counts of each frame's batch.
    private static int[] PauseSplits(List<AtlasLayer> overlays)
    {
        var sizes = new List<int>();
        int counter = 0, inBatch = 0;
        foreach (var l in overlays)
        {
            counter += l.Pixels.Length;
            inBatch++;
            if (counter <= 500_000) continue;
            sizes.Add(inBatch);
            counter = 0;
            inBatch = 0;
        }
        if (inBatch > 0) sizes.Add(inBatch);
        return sizes.ToArray();
    }
}
