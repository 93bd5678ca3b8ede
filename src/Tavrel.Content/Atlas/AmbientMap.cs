using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Atlas;

/// <summary>
/// Ambient occlusion and cavity of a race's body, baked from its fields into skin-atlas
/// space, for the skin painter to darken creases and light ridges. Both are 0..1 per atlas
/// pixel (row 0 at the bottom): occlusion 1 where the sky is open, less in armpits, between
/// fingers, around the nose and eyes; cavity 0.5 on flat skin, lower in creases (lips, knuckles,
/// finger gaps), higher on ridges. Pixels outside every body chart hold 1 and 0.5; gutters
/// carry their chart's edge values so mipmaps do not darken seams.
/// </summary>
public sealed class AmbientMap
{
    private const int Size = SkinAtlas.Size;
    private readonly float[] _occlusion;
    private readonly float[] _cavity;

    private AmbientMap(float[] occlusion, float[] cavity)
    {
        _occlusion = occlusion;
        _cavity = cavity;
    }

    /// <summary>The occlusion at an atlas pixel (x from the left, y from the bottom).</summary>
    public float OcclusionAt(int x, int y) => _occlusion[Index(x, y)];

    /// <summary>The cavity at an atlas pixel.</summary>
    public float CavityAt(int x, int y) => _cavity[Index(x, y)];

    /// <summary>The occlusion at (u, v) in a chart, as the painters address their pixels.</summary>
    public float OcclusionAt(ChartInfo chart, float u, float v) => OcclusionAt(X(chart, u), Y(chart, v));

    /// <summary>The cavity at (u, v) in a chart.</summary>
    public float CavityAt(ChartInfo chart, float u, float v) => CavityAt(X(chart, u), Y(chart, v));

    private static int X(ChartInfo c, float u) => c.Rect.X + (int)MathF.Min(c.Rect.Width - 1, MathF.Max(0, u * c.Rect.Width));

    private static int Y(ChartInfo c, float v) => c.Rect.Y + (int)MathF.Min(c.Rect.Height - 1, MathF.Max(0, v * c.Rect.Height));

    private static int Index(int x, int y) => Math.Clamp(y, 0, Size - 1) * Size + Math.Clamp(x, 0, Size - 1);

    /// <summary>Bakes the map of a body: its parts' grids are sampled at least twice as densely as the mesh, then spread over each chart.</summary>
    public static AmbientMap Bake(BodyModel body)
    {
        var occlusion = new float[Size * Size];
        var cavity = new float[Size * Size];
        Array.Fill(occlusion, 1f);
        Array.Fill(cavity, 0.5f);
        var parts = body.Body.Where(p => p.Region is not (BodyRegionKind.Eye or BodyRegionKind.Tusk)).ToArray();
        var grids = new (float[] Ao, float[] Cav, int Nu, int Nv)[parts.Length];
        Parallel.For(0, parts.Length, i => grids[i] = Sample(body, parts[i]));
        for (var i = 0; i < parts.Length; i++) Spread(parts[i].Chart, grids[i], occlusion, cavity);
        return new AmbientMap(occlusion, cavity);
    }

    private static (float[] Ao, float[] Cav, int Nu, int Nv) Sample(BodyModel body, SurfacePart part)
    {
        // At least one sample per four pixels, so creases where parts meet stay sharp on wide charts.
        int nu = Math.Max(part.SegmentsU * 2, part.Chart.Width / 4), nv = Math.Max(part.SegmentsV * 2, part.Chart.Height / 4);
        var ao = new float[(nu + 1) * (nv + 1)];
        var cav = new float[ao.Length];
        for (var j = 0; j <= nv; j++)
            for (var i = 0; i <= nu; i++)
            {
                var p = part.Surface((float)i / nu, (float)j / nv);
                var n = part.Normal?.Invoke(p) ?? SurfaceMarch.Normal(body.Distance, p);
                // Parts on the body's fields read the skin that is seen there, so where two of
                // them cross (the arm out of the shoulder) both carry the same values.
                if (part.Normal != null) (p, n) = body.SkinAt(p, n);
                ao[j * (nu + 1) + i] = Occlusion(body.Distance, p, n);
                cav[j * (nu + 1) + i] = Cavity(body.Distance, p);
            }
        return (ao, cav, nu, nv);
    }

    // Steps out along the normal: where the body comes closer than the step, something blocks the sky.
    private static float Occlusion(Func<Vector3, float> field, Vector3 p, Vector3 n)
    {
        var blocked = 0f;
        var weight = 1f;
        for (var i = 1; i <= 6; i++)
        {
            var d = 0.02f * i;
            blocked += weight * MathF.Max(0, d - field(p + n * d)) / d;
            weight *= 0.72f;
        }
        return Math.Clamp(1 - 0.6f * blocked, 0.15f, 1f);
    }

    // The field's Laplacian over a small stencil: positive on ridges, negative in creases.
    private static float Cavity(Func<Vector3, float> field, Vector3 p)
    {
        const float e = 0.004f;
        var c = field(p);
        var lap = field(p + new Vector3(e, 0, 0)) + field(p - new Vector3(e, 0, 0)) + field(p + new Vector3(0, e, 0))
            + field(p - new Vector3(0, e, 0)) + field(p + new Vector3(0, 0, e)) + field(p - new Vector3(0, 0, e)) - 6 * c;
        return Math.Clamp(0.5f + lap / (e * e) * 0.004f, 0f, 1f);
    }

    // Writes a part's sampled grid over its chart (bilinear), and stretches the edges into the gutter.
    private static void Spread(PixelRect chart, (float[] Ao, float[] Cav, int Nu, int Nv) g, float[] occlusion, float[] cavity)
    {
        var margin = SkinAtlas.Dilation;
        for (var y = chart.Y - margin; y < chart.Top + margin; y++)
        {
            if (y < 0 || y >= Size) continue;
            var v = Math.Clamp((y + 0.5f - chart.Y) / chart.Height, 0, 1) * g.Nv;
            var j = Math.Min((int)v, g.Nv - 1);
            var fy = v - j;
            for (var x = chart.X - margin; x < chart.Right + margin; x++)
            {
                if (x < 0 || x >= Size) continue;
                var u = Math.Clamp((x + 0.5f - chart.X) / chart.Width, 0, 1) * g.Nu;
                var i = Math.Min((int)u, g.Nu - 1);
                var fx = u - i;
                float At(float[] a) => (a[j * (g.Nu + 1) + i] * (1 - fx) + a[j * (g.Nu + 1) + i + 1] * fx) * (1 - fy)
                    + (a[(j + 1) * (g.Nu + 1) + i] * (1 - fx) + a[(j + 1) * (g.Nu + 1) + i + 1] * fx) * fy;
                occlusion[y * Size + x] = At(g.Ao);
                cavity[y * Size + x] = At(g.Cav);
            }
        }
    }
}
