using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// Places grid points on the zero set of a signed-distance field: from a point inside,
/// along a ray, to the first place the field reaches a level (0 the skin, a positive level
/// a shell that far outside). Normals are the field's gradient, so every part that shares
/// the field shades alike across seams.
/// </summary>
public static class SurfaceMarch
{
    private const int MinSteps = 48;
    private const int Bisections = 12;

    /// <summary>
    /// The distance along the unit ray from <paramref name="origin"/> to the first point where
    /// the field reaches <paramref name="level"/>, at most <paramref name="reach"/>; an origin
    /// already outside gives 0.
    /// </summary>
    public static float Distance(Func<Vector3, float> field, Vector3 origin, Vector3 dir, float reach, float level = 0)
    {
        var f = field(origin);
        if (f >= level) return 0;
        // Inside, the field's size is about the distance to the nearest skin in any direction,
        // so a step of most of it cannot jump over the first crossing; a floor keeps steps going.
        var floor = reach / MinSteps;
        var t0 = 0f;
        while (t0 < reach)
        {
            var t1 = MathF.Min(reach, t0 + MathF.Max((level - f) * 0.8f, floor));
            f = field(origin + dir * t1);
            if (f >= level)
            {
                for (var b = 0; b < Bisections; b++)
                {
                    var m = (t0 + t1) / 2;
                    if (field(origin + dir * m) >= level) t1 = m;
                    else t0 = m;
                }
                return (t0 + t1) / 2;
            }
            t0 = t1;
        }
        return reach;
    }

    /// <summary>
    /// The outward unit normal of the field at a point (central differences over
    /// <paramref name="e"/> metres either side: a wider step averages out small bumps).
    /// </summary>
    public static Vector3 Normal(Func<Vector3, float> field, Vector3 p, float e = 5e-4f)
    {
        var g = new Vector3(
            field(p + new Vector3(e, 0, 0)) - field(p - new Vector3(e, 0, 0)),
            field(p + new Vector3(0, e, 0)) - field(p - new Vector3(0, e, 0)),
            field(p + new Vector3(0, 0, e)) - field(p - new Vector3(0, 0, e)));
        return g.LengthSquared() > 1e-20f ? Vector3.Normalize(g) : Vector3.UnitY;
    }
}
