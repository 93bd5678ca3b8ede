using System.Numerics;

namespace Tavrel.Mesh;

/// <summary>
/// One triangle of a surface that may cover the skin, in the body's bind space: its corners,
/// the side it is drawn from (<see cref="Facing"/>, unless drawn from both sides) and the
/// body bones it moves with.
/// </summary>
internal readonly record struct CoverTriangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Facing, bool DoubleSided, UInt128 Bones)
{
    /// <summary>The triangle's centre.</summary>
    public Vector3 Centre => (A + B + C) / 3f;

    /// <summary>
    /// The triangle with corners a, b, c (counter-clockwise seen from its drawn side, or
    /// clockwise when <paramref name="mirrored"/>: a mirroring transform turns the winding).
    /// </summary>
    public static CoverTriangle Of(Vector3 a, Vector3 b, Vector3 c, bool mirrored, bool doubleSided, UInt128 bones)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (mirrored) n = -n;
        return new CoverTriangle(a, b, c, n, doubleSided, bones);
    }
}
