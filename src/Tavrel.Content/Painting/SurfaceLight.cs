using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;

namespace Tavrel.Content.Painting;

/// <summary>
/// Light painted into a figure's textures, baked once per figure from its surfaces in the
/// rest pose: ambient occlusion from the nearby surface (armpits, the neck under the jaw,
/// between the legs, round the eyes), cavity and edge wear from the surface's bend, a soft
/// key light from above the front, a sky term and a top-down gradient over the figure's
/// height. So a texture shown without any lighting (the unlit family) already looks shaded.
/// Painters read it per chart point; the grid is coarse and interpolated in between.
/// </summary>
public sealed class SurfaceLight
{
    private const int Grid = 32;
    // Cloth has folds in its shape: its light is baked finely enough to follow them.
    private const int ClothGrid = 96;
    private const int OccluderGrid = 18;
    private const float Reach = 0.17f;
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(0.3f, 0.78f, 0.55f));
    private static readonly Lazy<SurfaceLight> LazyReference = new(() => Of(new BodyModel(RaceShape.Human)), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, (Sample[] Samples, int Size)> _grids;

    private SurfaceLight(Dictionary<string, (Sample[] Samples, int Size)> grids) => _grids = grids;

    /// <summary>One baked point: how much light reaches it, how much an edge catches, and its occlusion alone.</summary>
    public readonly record struct Sample(float Light, float Rim, float Occlusion)
    {
        /// <summary>Unlit: light 1, no rim, no occlusion.</summary>
        public static readonly Sample None = new(1, 0, 1);

        /// <summary>
        /// A colour with this light painted in: darkened in shade and warmed or cooled there
        /// by <paramref name="shadowTint"/>, a cool sky rim on edges that face up and away.
        /// </summary>
        public Rgba Apply(Rgba col, Rgba shadowTint, float amount = 1f)
        {
            var light = 1 + (Light - 1) * amount;
            var shade = Math.Clamp(1 - light, 0, 1);
            var c = col.Shade(light);
            c = new Rgba(c.R * (1 + (shadowTint.R - 1) * shade), c.G * (1 + (shadowTint.G - 1) * shade), c.B * (1 + (shadowTint.B - 1) * shade), col.A);
            var rim = Rim * amount;
            return new Rgba(c.R + 0.55f * rim, c.G + 0.62f * rim, c.B + 0.75f * rim, c.A);
        }
    }

    /// <summary>The light of a human figure: the shared overlay layers are painted with it, since they fit every race's charts.</summary>
    public static SurfaceLight Reference => LazyReference.Value;

    /// <summary>
    /// Bakes the light of a figure's body, robes and cloak (each occluded by the body and by
    /// itself). With <paramref name="bodyOcclusion"/> false the body's charts get no occlusion
    /// or cavity here, for a painter that takes them, finer, from the body's own
    /// <see cref="Atlas.AmbientMap"/>.
    /// </summary>
    public static SurfaceLight Of(BodyModel body, bool bodyOcclusion = true)
    {
        var bodyCloud = new OccluderCloud(body.Body);
        var grids = new Dictionary<string, (Sample[] Samples, int Size)>();
        var (minY, maxY) = (0f, body.HeadCenter.Y + 0.12f * body.Shape.HeadSize);
        void AddGroup(IEnumerable<SurfacePart> parts, OccluderCloud[]? clouds, Func<Vector3, Vector3, (Vector3, Vector3)>? skinAt = null)
        {
            foreach (var group in parts.GroupBy(p => SkinPainter.ChartKeyOf(p.Name)))
            {
                if (grids.ContainsKey(group.Key)) continue;
                // The face's hollows are small: only what is near shades them.
                var reach = group.Key is "Head" or "Ear.L" or "Ear.R" or "Neck" or "Tusks" ? 0.06f : Reach;
                var part = group.First();
                var size = part.Region is BodyRegionKind.Robe or BodyRegionKind.Cloak ? ClothGrid : Grid;
                grids[group.Key] = (Bake(part, size, clouds, minY, maxY, reach, part.Normal != null ? skinAt : null), size);
            }
        }
        AddGroup(body.Body, bodyOcclusion ? new[] { bodyCloud } : null, body.SkinAt);
        AddGroup(body.ShortRobe, new[] { bodyCloud, new OccluderCloud(body.ShortRobe) });
        AddGroup(body.LongRobe, new[] { bodyCloud, new OccluderCloud(body.LongRobe) });
        AddGroup(body.Cloak.Take(1), new[] { bodyCloud, new OccluderCloud(body.Cloak.Take(1)) });
        return new SurfaceLight(grids);
    }

    /// <summary>The baked light at a chart's (u, v); charts without a surface are unlit.</summary>
    public Sample At(string chart, float u, float v)
    {
        if (!_grids.TryGetValue(chart, out var grid)) return Sample.None;
        var (g, size) = grid;
        var x = Math.Clamp(u, 0, 1) * size;
        var y = Math.Clamp(v, 0, 1) * size;
        var i = Math.Min((int)x, size - 1);
        var j = Math.Min((int)y, size - 1);
        float fx = x - i, fy = y - j;
        Sample L(Sample a, Sample b, float t) => new(a.Light + (b.Light - a.Light) * t, a.Rim + (b.Rim - a.Rim) * t, a.Occlusion + (b.Occlusion - a.Occlusion) * t);
        var s0 = L(g[j * (size + 1) + i], g[j * (size + 1) + i + 1], fx);
        var s1 = L(g[(j + 1) * (size + 1) + i], g[(j + 1) * (size + 1) + i + 1], fx);
        return L(s0, s1, fy);
    }

    // Points of the body's fields are lit as the skin seen there, with the body's normal (see BodyModel.SkinAt).
    private static Sample[] Bake(SurfacePart part, int grid, OccluderCloud[]? clouds, float minY, float maxY, float reach, Func<Vector3, Vector3, (Vector3, Vector3)>? skinAt)
    {
        var n = grid + 1;
        var points = new Vector3[n * n];
        var normals = new Vector3[n * n];
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                points[j * n + i] = part.Surface((float)i / grid, (float)j / grid);
        var inside = part.Inside ?? points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Length;
        var score = 0f;
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var (du, dv) = Tangents(points, grid, i, j);
                var nn = Vector3.Cross(du, dv);
                var p = points[j * n + i];
                var outward = part.FrontDirection?.Invoke((float)i / grid, (float)j / grid) ?? p - inside;
                if (nn.LengthSquared() < 1e-14f) nn = outward;
                normals[j * n + i] = nn.LengthSquared() > 1e-14f ? Vector3.Normalize(nn) : Vector3.UnitY;
                score += Vector3.Dot(normals[j * n + i], outward);
            }
        if (score < 0)
            for (var k = 0; k < normals.Length; k++) normals[k] = -normals[k];

        var samples = new Sample[n * n];
        Parallel.For(0, n, j =>
        {
            for (var i = 0; i < n; i++)
            {
                var k = j * n + i;
                var (p, nrm) = skinAt?.Invoke(points[k], normals[k]) ?? (points[k], normals[k]);
                var occluded = 0f;
                foreach (var cloud in clouds ?? Array.Empty<OccluderCloud>()) occluded += cloud.Occlusion(p, nrm, reach);
                var ao = 1 - 0.62f * (1 - MathF.Exp(-1.6f * occluded));
                var bend = clouds == null ? 0 : Bend(points, normals, grid, i, j);
                var cavity = 1 - 0.14f * Shapes.Smooth(0.05f, 0.8f, bend) + 0.06f * Shapes.Smooth(-0.05f, -0.6f, bend);
                var wrap = Math.Clamp((Vector3.Dot(nrm, Key) + 0.55f) / 1.55f, 0, 1);
                var sky = 0.5f + 0.5f * nrm.Y;
                var height = Math.Clamp((p.Y - minY) / (maxY - minY), 0, 1);
                var gradient = 0.84f + 0.2f * height;
                var light = (0.74f + 0.22f * wrap + 0.1f * sky) * gradient * ao * cavity;
                var edge = 1 - MathF.Abs(nrm.Z);
                var rim = 0.09f * edge * edge * edge * Shapes.Smooth(-0.3f, 0.7f, nrm.Y) * ao;
                samples[k] = new Sample(light, rim, ao);
            }
        });
        return samples;
    }

    private static (Vector3 U, Vector3 V) Tangents(Vector3[] points, int grid, int i, int j)
    {
        var n = grid + 1;
        int i0 = Math.Max(i - 1, 0), i1 = Math.Min(i + 1, grid), j0 = Math.Max(j - 1, 0), j1 = Math.Min(j + 1, grid);
        return (points[j * n + i1] - points[j * n + i0], points[j1 * n + i] - points[j0 * n + i]);
    }

    // How far the surface bends away from its normal round a point: positive in hollows and
    // creases, negative on ridges and edges, as a fraction of the grid step.
    private static float Bend(Vector3[] points, Vector3[] normals, int grid, int i, int j)
    {
        var n = grid + 1;
        if (i == 0 || j == 0 || i == grid || j == grid) return 0;
        var p = points[j * n + i];
        var lap = points[j * n + i - 1] + points[j * n + i + 1] + points[(j - 1) * n + i] + points[(j + 1) * n + i] - 4 * p;
        var step = ((points[j * n + i + 1] - points[j * n + i - 1]).Length() + (points[(j + 1) * n + i] - points[(j - 1) * n + i]).Length()) / 4;
        return step < 1e-6f ? 0 : Vector3.Dot(lap, normals[j * n + i]) / step;
    }

    // Surface samples with their areas, hashed by position, that shade the points in front of them.
    private sealed class OccluderCloud
    {
        private readonly Dictionary<(int, int, int), List<(Vector3 P, float Area)>> _cells = new();

        public OccluderCloud(IEnumerable<SurfacePart> parts)
        {
            const int g = OccluderGrid;
            foreach (var part in parts)
                for (var j = 0; j < g; j++)
                    for (var i = 0; i < g; i++)
                    {
                        float u0 = (float)i / g, u1 = (i + 1f) / g, v0 = (float)j / g, v1 = (j + 1f) / g;
                        var p = part.Surface((u0 + u1) / 2, (v0 + v1) / 2);
                        var du = part.Surface(u1, (v0 + v1) / 2) - part.Surface(u0, (v0 + v1) / 2);
                        var dv = part.Surface((u0 + u1) / 2, v1) - part.Surface((u0 + u1) / 2, v0);
                        var area = Vector3.Cross(du, dv).Length();
                        if (area < 1e-9f) continue;
                        var key = Cell(p);
                        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
                        list.Add((p, area));
                    }
        }

        private static (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / Reach), (int)MathF.Floor(p.Y / Reach), (int)MathF.Floor(p.Z / Reach));

        // The summed form factors of the samples above the point's tangent plane, within reach.
        public float Occlusion(Vector3 p, Vector3 normal, float reach)
        {
            var (cx, cy, cz) = Cell(p);
            var sum = 0f;
            for (var x = cx - 1; x <= cx + 1; x++)
                for (var y = cy - 1; y <= cy + 1; y++)
                    for (var z = cz - 1; z <= cz + 1; z++)
                    {
                        if (!_cells.TryGetValue((x, y, z), out var list)) continue;
                        foreach (var (q, area) in list)
                        {
                            var d = q - p;
                            var dist2 = d.LengthSquared();
                            if (dist2 < 1e-4f || dist2 > reach * reach) continue;
                            var dist = MathF.Sqrt(dist2);
                            var cos = Vector3.Dot(d, normal) / dist;
                            if (cos < 0.1f) continue;
                            var fade = 1 - dist / reach;
                            sum += area * cos * fade / (MathF.PI * dist2 + area);
                        }
                    }
            return sum;
        }
    }
}
