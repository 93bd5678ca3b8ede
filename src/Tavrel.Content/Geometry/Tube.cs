using System.Numerics;

namespace Tavrel.Content.Geometry;

/// <summary>
/// Surfaces swept along a straight or curved axis: a centre line, a side axis, a front
/// axis and a cross-section, all functions of v. The shapes of bodies, cloth and armour
/// are written with these.
/// </summary>
public static class Tube
{
    /// <summary>A tube around a centre line with fixed side and front axes.</summary>
    public static Func<float, float, Vector3> Straight(Func<float, Vector3> center, Vector3 side, Vector3 front, Func<float, CrossSection> section)
        => (u, v) => center(v) + section(v).Offset(u, side, front);

    /// <summary>
    /// A tube whose frame turns with its centre line: side stays fixed, the front axis is
    /// the tangent crossed with the side (so a foot swept down then forward keeps its top up).
    /// </summary>
    public static Func<float, float, Vector3> Swept(Func<float, Vector3> center, Vector3 side, Func<float, CrossSection> section)
        => (u, v) =>
        {
            const float h = 1e-3f;
            var t = center(MathF.Min(v + h, 1)) - center(MathF.Max(v - h, 0));
            t = t.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(t);
            var front = Vector3.Normalize(Vector3.Cross(t, side));
            return center(v) + section(v).Offset(u, side, front);
        };

    /// <summary>A straight line from a to b.</summary>
    public static Func<float, Vector3> Line(Vector3 a, Vector3 b) => v => Vector3.Lerp(a, b, v);

    /// <summary>A quadratic curve from a through control c to b.</summary>
    public static Func<float, Vector3> Bend(Vector3 a, Vector3 c, Vector3 b)
        => v => (1 - v) * (1 - v) * a + 2 * (1 - v) * v * c + v * v * b;

    /// <summary>Cross-sections from three profiles (side, front, back) and a boxiness.</summary>
    public static Func<float, CrossSection> Sections(Profile side, Profile front, Profile back, float exponent = 2f)
        => v => new CrossSection(side[v], front[v], back[v], exponent);

    /// <summary>A fraction that eases a radius to zero at the very end of a tube, closing it with a round cap.</summary>
    public static float CapEnd(float v, float capStart)
    {
        if (v <= capStart) return 1f;
        var t = (v - capStart) / (1 - capStart);
        return MathF.Sqrt(MathF.Max(0, 1 - t * t));
    }

    /// <summary>The same, closing the start of a tube.</summary>
    public static float CapStart(float v, float capEnd) => CapEnd(1 - v, 1 - capEnd);
}
