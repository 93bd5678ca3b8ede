using System.Numerics;
using Engine.Rendering;

namespace Tavrel.Content.Geometry;

/// <summary>
/// One parametric patch of a generated mesh: a surface S(u, v) over the unit square,
/// sampled on a grid, with its UV chart in a texture. For tubes u runs once around
/// (u = 0.5 faces the front) and v along the tube.
/// </summary>
public sealed class SurfacePart
{
    /// <summary>The part's name (for diagnostics and the painters).</summary>
    public required string Name { get; init; }

    /// <summary>The body region the painters know the part by.</summary>
    public BodyRegionKind Region { get; init; }

    /// <summary>The surface: (u, v) in 0..1 to a position in character space.</summary>
    public required Func<float, float, Vector3> Surface { get; init; }

    /// <summary>The chart in texture pixels that the unit square maps to.</summary>
    public required PixelRect Chart { get; init; }

    /// <summary>The texture size the chart is measured in (square).</summary>
    public int TextureSize { get; init; } = 1024;

    /// <summary>Grid columns along u.</summary>
    public int SegmentsU { get; init; } = 16;

    /// <summary>Grid rows along v.</summary>
    public int SegmentsV { get; init; } = 16;

    /// <summary>
    /// Where grid row t (0..1) samples the surface's v (see <see cref="RowSpacing"/>); null:
    /// evenly. The texture coordinates follow the sampled v, so the chart's mapping is unchanged.
    /// </summary>
    public Func<float, float>? RowAt { get; init; }

    /// <summary>Bone influences of a surface point (u, v, position); null for rigid meshes.</summary>
    public Func<float, float, Vector3, BoneWeight4>? Weights { get; init; }

    /// <summary>
    /// A point that lies inside the surface, used to turn triangles to face outwards.
    /// Null: the centroid of the sampled points.
    /// </summary>
    public Vector3? Inside { get; init; }

    /// <summary>For open sheets: the direction the front face looks. Overrides <see cref="Inside"/>.</summary>
    public Func<float, float, Vector3>? FrontDirection { get; init; }

    /// <summary>
    /// The outward normal at a surface point, from the field the part lies on; null: normals
    /// are averaged from the triangles around each vertex.
    /// </summary>
    public Func<Vector3, Vector3>? Normal { get; init; }

    /// <summary>Texture coordinates of a parameter pair (v = 0 at the bottom of the texture).</summary>
    public Vector2 UvOf(float u, float v) => new(
        (Chart.X + u * Chart.Width) / TextureSize,
        (Chart.Y + v * Chart.Height) / TextureSize);

    /// <summary>The number of triangles this part adds to a mesh.</summary>
    public int TriangleCount => 2 * SegmentsU * SegmentsV;
}
