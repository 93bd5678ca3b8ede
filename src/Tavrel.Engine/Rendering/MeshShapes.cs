using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Simple meshes built in code: spheres, discs, quads and a capsule skinned to a chain of
/// bones. Demo stages, tests and placeholders use them; texture coordinates run 0..1 with
/// v = 0 at the bottom, triangles are counter-clockwise seen from outside.
/// </summary>
public static class MeshShapes
{
    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 24, int segments = 40)
    {
        var builder = new ShapeBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var polar = MathF.PI * (1f - v);
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var azimuth = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                builder.Add(n * radius, n, new Vector2(u, v));
            }
        }
        builder.Grid(rings, segments, reverse: true);
        return builder.Build("Sphere");
    }

    /// <summary>A flat disc in the XZ plane facing +Y, with a planar mapping of its extent.</summary>
    public static Mesh Disc(float radius, int segments = 64)
    {
        var builder = new ShapeBuilder();
        builder.Add(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var a = s / (float)segments * MathF.Tau;
            var p = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            builder.Add(p * radius, Vector3.UnitY, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f));
        }
        for (var s = 0; s < segments; s++) builder.Triangle(0, s + 2, s + 1);
        return builder.Build("Disc");
    }

    /// <summary>A rectangle in the XY plane facing +Z, its bottom edge centred on the origin.</summary>
    public static Mesh Quad(float width, float height)
    {
        var builder = new ShapeBuilder();
        var h = width / 2f;
        builder.Add(new Vector3(-h, 0, 0), Vector3.UnitZ, new Vector2(0, 0));
        builder.Add(new Vector3(h, 0, 0), Vector3.UnitZ, new Vector2(1, 0));
        builder.Add(new Vector3(h, height, 0), Vector3.UnitZ, new Vector2(1, 1));
        builder.Add(new Vector3(-h, height, 0), Vector3.UnitZ, new Vector2(0, 1));
        builder.Triangle(0, 1, 2);
        builder.Triangle(0, 2, 3);
        return builder.Build("Quad");
    }

    /// <summary>A box centred on the origin with flat faces, each face mapped 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new ShapeBuilder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions across the face, chosen so that u × v points along the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0, 0) : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            var v = Vector3.Cross(n, u);
            var start = builder.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                builder.Add((n + u * a + v * b) * h, n, new Vector2((a + 1f) / 2f, (b + 1f) / 2f));
            builder.Triangle(start, start + 1, start + 2);
            builder.Triangle(start, start + 2, start + 3);
        }
        return builder.Build("Box");
    }

    /// <summary>
    /// A doorway outline facing +Z: a rectangle with a round arch on top, its sill centred on
    /// the origin. Used as the portal's mask surface.
    /// </summary>
    public static Mesh Arch(float width, float height, int archSegments = 24)
    {
        var builder = new ShapeBuilder();
        var half = width / 2f;
        var spring = MathF.Max(0f, height - half);
        builder.Add(new Vector3(0, spring * 0.5f, 0), Vector3.UnitZ, new Vector2(0.5f, spring * 0.5f / height));

        // The rim runs anticlockwise seen from the front: the sill left to right, then the
        // arch from the right jamb over the top to the left one.
        var rim = new List<Vector3> { new(-half, 0, 0), new(half, 0, 0) };
        for (var s = 0; s <= archSegments; s++)
        {
            var a = MathF.PI * s / archSegments;
            rim.Add(new Vector3(half * MathF.Cos(a), spring + half * MathF.Sin(a), 0));
        }
        foreach (var p in rim) builder.Add(p, Vector3.UnitZ, new Vector2(0.5f + p.X / width, p.Y / height));
        for (var i = 1; i <= rim.Count; i++) builder.Triangle(0, i, i % rim.Count + 1);
        return builder.Build("Arch");
    }

    /// <summary>
    /// An upright capsule from y = 0 to y = <paramref name="height"/>, skinned to a chain of
    /// <paramref name="boneCount"/> bones placed evenly up its axis (bone i at y = i × height /
    /// boneCount, unrotated); each ring blends between its two nearest bones.
    /// </summary>
    public static Mesh SkinnedCapsule(float radius, float height, int boneCount, int rings = 32, int segments = 36)
    {
        if (boneCount < 1) throw new ArgumentOutOfRangeException(nameof(boneCount), "a skinned capsule needs at least one bone");
        var builder = new ShapeBuilder();
        var cylinder = MathF.Max(0f, height - 2f * radius);
        var capRings = rings / 4;
        var bodyRings = rings - 2 * capRings;
        var spacing = height / boneCount;
        for (var r = 0; r <= rings; r++)
        {
            float y, ringRadius, ny;
            if (r <= capRings)
            {
                var a = MathF.PI / 2f * (1f - r / (float)capRings);
                y = radius - radius * MathF.Sin(a);
                ringRadius = radius * MathF.Cos(a);
                ny = -MathF.Sin(a);
            }
            else if (r < capRings + bodyRings)
            {
                y = radius + cylinder * (r - capRings) / bodyRings;
                ringRadius = radius;
                ny = 0;
            }
            else
            {
                var a = MathF.PI / 2f * ((r - capRings - bodyRings) / (float)capRings);
                y = radius + cylinder + radius * MathF.Sin(a);
                ringRadius = radius * MathF.Cos(a);
                ny = MathF.Sin(a);
            }
            var weight = RingWeight(y / spacing, boneCount);
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var azimuth = u * MathF.Tau;
                var dir = new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth));
                var n = Vector3.Normalize(dir * MathF.Sqrt(MathF.Max(0f, 1f - ny * ny)) + new Vector3(0, ny, 0));
                builder.Add(new Vector3(dir.X * ringRadius, y, dir.Z * ringRadius), n, new Vector2(u, y / height), weight);
            }
        }
        builder.Grid(rings, segments, reverse: true);
        var mesh = builder.Build("Capsule");
        mesh.BindPoses = new Matrix4x4[boneCount];
        for (var i = 0; i < boneCount; i++) mesh.BindPoses[i] = Matrix4x4.CreateTranslation(0, -i * spacing, 0);
        return mesh;
    }

    // Rings below the first bone follow it alone; above, each ring blends its two nearest bones.
    private static BoneWeight4 RingWeight(float bonePosition, int boneCount)
    {
        var lower = Math.Clamp((int)MathF.Floor(bonePosition), 0, boneCount - 1);
        var upper = Math.Min(lower + 1, boneCount - 1);
        if (upper == lower) return BoneWeight4.Single(lower);
        var t = Math.Clamp(bonePosition - lower, 0f, 1f);
        var blend = t * t * (3f - 2f * t);
        return BoneWeight4.Two(lower, upper, blend);
    }

    private sealed class ShapeBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<BoneWeight4> _weights = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv, BoneWeight4? weight = null)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            if (weight != null) _weights.Add(weight.Value);
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        // Quads between consecutive rings of (segments + 1) vertices.
        public void Grid(int rings, int segments, bool reverse)
        {
            var stride = segments + 1;
            for (var r = 0; r < rings; r++)
                for (var s = 0; s < segments; s++)
                {
                    int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                    if (reverse)
                    {
                        Triangle(a, c, b);
                        Triangle(b, c, d);
                    }
                    else
                    {
                        Triangle(a, b, c);
                        Triangle(b, d, c);
                    }
                }
        }

        public Mesh Build(string name) => new()
        {
            Name = name,
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
            BoneWeights = _weights.Count == _positions.Count ? _weights.ToArray() : Array.Empty<BoneWeight4>(),
        };
    }
}
